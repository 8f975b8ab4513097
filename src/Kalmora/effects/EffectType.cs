namespace Kalmora.EffectSystem;

/// <summary>
/// The effects the game asks for; the effect database says which prototype plays each. The effects
/// demo shows every type in this order, with its use line.
/// </summary>
public enum EffectType
{
    /// <summary>Rising "+N" text for a normal score gain.</summary>
    [EffectUse("rising score text of a merge")]
    Score = 1,

    /// <summary>Rising "+N" text for a large score gain.</summary>
    [EffectUse("rising text of a large score")]
    SuperScore = 2,

    /// <summary>The call-out of a chain of combos ("Combo x2", "x3" …), over the chain's score text.</summary>
    [EffectUse("call-out of a chain of combos")]
    ComboCallout = 3,

    /// <summary>Frame-by-frame burst over a cell that disappears, sized to the cell.</summary>
    [EffectUse("frame-by-frame burst of a cell that goes")]
    CellBlow = 101,

    /// <summary>Glow that follows the finishing cell of a rank goal until removed.</summary>
    [EffectUse("follows the finishing cell until removed")]
    FinishGlow = 201,

    [EffectUse("one-off blast at a point")]
    Explosion = 202,

    /// <summary>Tail that follows a flying cell.</summary>
    [EffectUse("trails a flying cell")]
    StartTail = 203,

    [EffectUse("one-off flash at a point")]
    Spark = 204,

    /// <summary>Stars around a cell that has just been merged.</summary>
    [EffectUse("follows a cell that has just merged")]
    Stars = 205,
}
