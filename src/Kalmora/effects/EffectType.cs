namespace Kalmora.EffectSystem;

/// <summary>The effects the game asks for; the effect database says which prototype plays each.</summary>
public enum EffectType
{
    /// <summary>Rising "+N" text for a normal score gain.</summary>
    Score = 1,

    /// <summary>Rising "+N" text for a large score gain.</summary>
    SuperScore = 2,

    /// <summary>Frame-by-frame burst over a cell that disappears, sized to the cell.</summary>
    CellBlow = 101,

    /// <summary>Glow that follows the finishing cell of a rank goal until removed.</summary>
    FinishGlow = 201,

    Explosion = 202,

    /// <summary>Tail that follows a flying cell.</summary>
    StartTail = 203,

    Spark = 204,

    /// <summary>Stars around a cell that has just been merged.</summary>
    Stars = 205,
}
