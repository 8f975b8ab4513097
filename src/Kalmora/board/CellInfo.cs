using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// The look of one rank: its face sprite and the frames played when a cell of this rank is blown up.
/// A rank with a mark has a second face that wears it; Sprite is the marked one while the look shows marks.
/// </summary>
public sealed class CellInfo
{
    private readonly Sprite sprite;
    private readonly Sprite? markedSprite;
    private readonly EffectFrame[] frames;

    public CellInfo(Sprite sprite, IReadOnlyList<EffectFrame> frames, Sprite? markedSprite = null)
    {
        this.sprite = sprite;
        this.markedSprite = markedSprite;
        this.frames = frames.ToArray();
    }

    /// <summary>The face cells of this rank wear now.</summary>
    public Sprite Sprite => ShowsMark && markedSprite != null ? markedSprite : sprite;

    /// <summary>The face without a mark.</summary>
    public Sprite PlainSprite => sprite;

    /// <summary>The face with the rank's mark, if the rank has one.</summary>
    public Sprite? MarkedSprite => markedSprite;

    /// <summary>Whether Sprite is the marked face (set through the cell look).</summary>
    public bool ShowsMark { get; internal set; }

    /// <summary>The blow-up frames, in playing order.</summary>
    public IReadOnlyList<EffectFrame> Frame => frames;
}
