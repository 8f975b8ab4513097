using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.UI;

/// <summary>
/// The remaining-moves counter: the moves left in a level part with a move limit, nothing in a
/// part without one. The text is only rewritten when the number changes.
/// </summary>
public sealed class PlayerMovesIndicator : Component
{
    [Authored, Required] private Text indicatorField = null!;
    [Authored, Required] private DragCounter dragCounter = null!;
    [Authored] private Node? caption;

    public Text IndicatorField { get => indicatorField; set => indicatorField = value; }
    public DragCounter DragCounter { get => dragCounter; set => dragCounter = value; }

    /// <summary>A label beside the number ("Moves"), shown only while there is a number to label.</summary>
    public Node? Caption { get => caption; set => caption = value; }

    protected internal override void OnFrame()
    {
        bool limited = dragCounter.IsValidated;
        if (limited) indicatorField.SetNumber(dragCounter.RemainingDrags);
        else if (indicatorField.Value.Length != 0) indicatorField.Value = "";
        if (caption != null && caption.ActiveSelf != limited) caption.SetActive(limited);
    }
}
