using Kalmora.ScenarioSystem;

namespace Kalmora.TutorialSystem;

/// <summary>
/// The drag hint: after a delay it darkens the board while the line slows to a stop, lifts the
/// cell to drag, its target and any extra cells above the shade, and sweeps a pointer from the
/// cell to the target until the player makes that drag. Positions count in the board list, head first.
/// </summary>
public sealed class VisualDragScenarioStep : BaseScenarioStep
{
    private readonly float visualDelay;
    private readonly int dragIndex;
    private readonly int targetIndex;
    private readonly float moveTime = 1f;
    private readonly int[] extraHighlighting = [];
    private readonly string hintText = "";

    /// <summary>Seconds to wait after the step begins before the hint shows; 0 or less shows it at once.</summary>
    public float VisualDelay { get => visualDelay; init => visualDelay = value; }

    /// <summary>Position in the board list of the cell to drag.</summary>
    public int DragIndex { get => dragIndex; init => dragIndex = value; }

    /// <summary>Position in the board list of the target cell.</summary>
    public int TargetIndex { get => targetIndex; init => targetIndex = value; }

    /// <summary>Seconds of one pointer sweep.</summary>
    public float MoveTime { get => moveTime; init => moveTime = value; }

    /// <summary>Positions in the board list of further cells to lift above the shade.</summary>
    public IReadOnlyList<int> ExtraHighlighting { get => extraHighlighting; init => extraHighlighting = [.. value]; }

    /// <summary>A short line shown on the shade while the hint is up; empty shows none.</summary>
    public string HintText { get => hintText; init => hintText = value ?? ""; }
}
