using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>The look of one rank: its face sprite and the frames played when a cell of this rank is blown up.</summary>
public sealed class CellInfo
{
    private readonly Sprite sprite;
    private readonly EffectFrame[] frames;

    public CellInfo(Sprite sprite, IReadOnlyList<EffectFrame> frames)
    {
        this.sprite = sprite;
        this.frames = frames.ToArray();
    }

    public Sprite Sprite => sprite;

    /// <summary>The blow-up frames, in playing order.</summary>
    public IReadOnlyList<EffectFrame> Frame => frames;
}
