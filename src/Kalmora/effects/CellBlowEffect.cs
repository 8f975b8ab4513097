namespace Kalmora.EffectSystem;

/// <summary>A frame-by-frame burst over a cell that disappears; its creator sizes it to the cell.</summary>
public class CellBlowEffect : FramedEffect, ICustomizableEffect<float>
{
    /// <summary>"CellBlow": a framed burst sized to the cell that goes.</summary>
    public static new readonly EffectKind Kind = new("CellBlow", Read<CellBlowEffect>);

    /// <summary>Makes the burst size by size units.</summary>
    public virtual void Setup(float parameters)
    {
        Node.SetSize(0, parameters);
        Node.SetSize(1, parameters);
    }
}
