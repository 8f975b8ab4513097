using System.Globalization;
using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// One numbered block of the line. It draws itself, holds its rank and records whether the
/// player's pointer holds it; the drag logic polls that record every frame and the board decides,
/// through CanDrag, whether it may be picked up at all. Cells are pooled clones: Setup resets
/// everything a previous life could leave behind.
/// </summary>
public class Cell : Component, IPointerDownHandler, IPointerUpHandler, IDragBeginHandler, IDragMoveHandler, IDragEndHandler
{
    /// <summary>The rank of cells that show no number.</summary>
    public const int EmptyRank = -100;

    // The face value texts, made once per rank so a pooled cell's Setup allocates nothing the second time.
    private static readonly Dictionary<int, string> faceTexts = new();

    [Authored] private Text? rankField;
    [Authored, Required] private Image image = null!;
    [Authored] private CellPalette? palette;
    [Authored] private float fontSizeFactor;

    private bool hasDrag;
    private PointerEvent? lastEventData;

    /// <summary>Shows the value; optional (placeholders and some special cells have none).</summary>
    public Text? RankField { get => rankField; set => rankField = value; }

    /// <summary>The face; its sprite is set per rank.</summary>
    public Image Image { get => image; set => image = value; }

    /// <summary>Gives the value text its colour per rank; without one the text keeps its colour.</summary>
    public CellPalette? Palette { get => palette; set => palette = value; }

    /// <summary>Font size of the value as a share of the cell's side; 0 leaves the font size alone.</summary>
    public float FontSizeFactor { get => fontSizeFactor; set => fontSizeFactor = value; }

    /// <summary>Written by the board: whether this cell may be picked up now.</summary>
    public bool CanDrag { get; set; }

    public int Rank { get; set; }

    // ---- pointer hooks ----------------------------------------------------------------------

    public virtual void OnDragBegin(PointerEvent pointer) => Hold(pointer);

    public virtual void OnDragMove(PointerEvent pointer)
    {
        if (hasDrag) lastEventData = pointer;
    }

    public virtual void OnDragEnd(PointerEvent pointer) => Drop(pointer);

    public virtual void OnPointerDown(PointerEvent pointer) => Hold(pointer);

    public virtual void OnPointerUp(PointerEvent pointer) => Drop(pointer);

    // The pointer's release never reaches an inactive cell: one that leaves the board while held (a
    // line ushered off its route into the next part's) would come back still held, and its drag
    // would never end.
    protected internal override void OnDisabled() => hasDrag = false;

    // ---- kinds ------------------------------------------------------------------------------

    /// <summary>Whether the combo search may merge this cell with a touching equal one.</summary>
    public virtual bool IsAutoMergable => true;

    /// <summary>Whether this cell matches a dropped cell of any rank.</summary>
    public virtual bool UniversalRank => false;

    /// <summary>Whether this kind of cell can ever be picked up.</summary>
    public virtual bool IsDragable => true;

    // ---- operations -------------------------------------------------------------------------

    /// <summary>Readies a handed-out cell: rank, value text (plain decimal), not held, size × size.</summary>
    public void Setup(float size, int rank)
    {
        Rank = rank;
        if (rankField != null)
        {
            rankField.Value = FaceText(rank);
            if (palette != null) rankField.Color = palette.TextColor(rank);
        }
        hasDrag = false;
        SetSize(size);
    }

    public void SetSize(float size)
    {
        Node.SetSize(0, size);
        Node.SetSize(1, size);
        if (rankField != null && fontSizeFactor > 0f) rankField.FontSize = size * fontSizeFactor;
    }

    public void SetMainSprite(Sprite? sprite)
    {
        image.Sprite = sprite;
    }

    /// <summary>Whether the pointer holds this cell, with the last pointer event seen for it (kept even when it is not held).</summary>
    public bool CheckDrag(out PointerEvent? eventData)
    {
        eventData = lastEventData;
        return hasDrag;
    }

    public void FinishDragging() => hasDrag = false;

    private void Hold(PointerEvent pointer)
    {
        hasDrag = IsDragable && CanDrag;
        lastEventData = pointer;
    }

    private void Drop(PointerEvent pointer)
    {
        if (!hasDrag) return;
        hasDrag = false;
        lastEventData = pointer;
    }

    private static string FaceText(int rank)
    {
        lock (faceTexts)
        {
            if (!faceTexts.TryGetValue(rank, out var text))
            {
                text = RankConverter.RankToValue(rank).ToString(CultureInfo.InvariantCulture);
                faceTexts.Add(rank, text);
            }
            return text;
        }
    }
}
