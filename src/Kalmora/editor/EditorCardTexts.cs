using Kalmora.Platform;
using Kalmora.UI;

namespace Kalmora.Editor;

/// <summary>The editor's texts and switches that show the document: the route's values under the canvas and every row of the level card.</summary>
public sealed class EditorCardTexts
{
    public Text? CellSize;
    public Text? StartRange;
    public Button? Undo;
    public Button? Redo;

    /// <summary>One tab a part, up to the most parts a level has here.</summary>
    public SwitchButton[] Parts = [];
    public Text? Route;
    public SwitchButton? FlipHorizontally;
    public SwitchButton? FlipVertically;
    public SwitchButton? InverseMoving;
    public Text? BaseSpeed;
    public Text? MaxSpeed;
    public Text? MaxSpeedMoves;
    public Text? MoveLimits;
    public Text? GoalKind;
    public Text? Goal;

    /// <summary>One row a special-cell kind, in <see cref="LevelEdits.Kinds"/>' order: its switch and its values.</summary>
    public SwitchButton[] Specials = [];
    public Text[] SpecialValues = [];
    public Text[] SpecialSecondValues = [];
}
