using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;
using Kalmora.PoolSystem;
using Kalmora.ScenarioSystem;

namespace Kalmora.TutorialSystem;

/// <summary>
/// Runs the drag hints, one shown at a time (others wait in line): the shade fades in while the
/// line slows to a stop, the cells are lifted above it, and the pointer sweeps from the cell to
/// drag to its target, pausing between sweeps, until the player merges that cell. Then the shade
/// and the pointer go back to the pool, the cells go back into the board and the line speeds up.
/// </summary>
public sealed partial class VisualDragScenarioStepController : ScenarioStepController<VisualDragScenarioStep>
{
    /// <summary>Seconds in which the line gets back to its normal speed after a hint.</summary>
    public const float TimeOfReturnToDefaultSpeed = 0.5f;

    /// <summary>Seconds of the fade-in, during which the line slows to a stop.</summary>
    public const float TimeToPause = 0.7f;

    /// <summary>Seconds between two sweeps of the pointer.</summary>
    public const float PointerHideTime = 0.3f;

    private readonly Dictionary<VisualDragScenarioStep, float> visualTimers = new(ReferenceEqualityComparer.Instance);
    private readonly List<VisualDragScenarioStep> waitingScenarioSteps = new();

    // Hints that could not be made, with the board's clear count then: each waits for a new game.
    private readonly Dictionary<VisualDragScenarioStep, int> postponedSteps = new(ReferenceEqualityComparer.Instance);

    [Authored] private AnimationCurve pointerCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [Authored] private AnimationCurve dragScaleCurve = AnimationCurve.Constant(1f);
    [Authored] private AnimationCurve targetScaleCurve = AnimationCurve.Constant(1f);
    [Authored] private Color blackScreenColor = new(0f, 0f, 0f, 0.6f);
    [Authored, Required] private Node pointerPrototype = null!;
    [Authored, Required] private Image blackScreenPrototype = null!;
    [Authored, Required] private Node uiContainer = null!;
    [Authored, Required] private CellManager cellManager = null!;
    [Authored, Required] private CellSpeedController speedController = null!;
    [Authored, Required] private PoolManager pool = null!;

    private Color startColor;
    private CellManager? subscribedManager;

    private bool hasScenarioStep;
    private VisualDragScenarioStep? activatedScenarioStep;
    private Cell? currentDragCell;
    private Cell? currentTargetCell;
    private bool hasBlackScreen;
    private Image? blackScreen;
    private Node? pointer;
    private Vector3 beginPosition;
    private Vector3 endPosition;
    private bool showEffect;
    private float pointTime;

    /// <summary>The pointer's progress (0 to 1) over the time of a sweep (0 to 1).</summary>
    public AnimationCurve PointerCurve { get => pointerCurve; set => pointerCurve = value; }

    /// <summary>The dragged cell's scale over the time of a sweep (0 to 1).</summary>
    public AnimationCurve DragScaleCurve { get => dragScaleCurve; set => dragScaleCurve = value; }

    /// <summary>The target cell's scale over the time of a sweep (0 to 1).</summary>
    public AnimationCurve TargetScaleCurve { get => targetScaleCurve; set => targetScaleCurve = value; }

    /// <summary>Colour of the shade once it has faded in.</summary>
    public Color BlackScreenColor { get => blackScreenColor; set => blackScreenColor = value; }

    /// <summary>The pointer, a UI rectangle whose pivot is the point that touches the cells.</summary>
    public Node PointerPrototype { get => pointerPrototype; set => pointerPrototype = value; }

    /// <summary>The shade, a UI image; a text inside it shows the hint's line.</summary>
    public Image BlackScreenPrototype { get => blackScreenPrototype; set => blackScreenPrototype = value; }

    /// <summary>The rectangle the shade covers.</summary>
    public Node UiContainer { get => uiContainer; set => uiContainer = value; }

    public CellManager CellManager { get => cellManager; set => cellManager = value; }
    public CellSpeedController SpeedController { get => speedController; set => speedController = value; }
    public PoolManager Pool { get => pool; set => pool = value; }

    // ---- what is shown ----------------------------------------------------------------------

    /// <summary>The hint being shown, if any.</summary>
    public VisualDragScenarioStep? ActivatedScenarioStep => activatedScenarioStep;

    public Cell? CurrentDragCell => currentDragCell;
    public Cell? CurrentTargetCell => currentTargetCell;

    /// <summary>The shade of the shown hint; none when no hint is shown.</summary>
    public Image? BlackScreen => hasBlackScreen ? blackScreen : null;

    /// <summary>The pointer of the shown hint; none when no hint is shown.</summary>
    public Node? Pointer => pointer;

    /// <summary>True during the fade-in.</summary>
    public bool ShowEffect => showEffect;

    /// <summary>Hints that wait for the shown one to end, in arrival order.</summary>
    public IReadOnlyList<VisualDragScenarioStep> WaitingScenarioSteps => waitingScenarioSteps;

    public bool IsActivated(VisualDragScenarioStep scenarioStep) => hasScenarioStep && ReferenceEquals(activatedScenarioStep, scenarioStep);

    /// <summary>Whether the step waits out its delay.</summary>
    public bool IsDelayed(VisualDragScenarioStep scenarioStep) => visualTimers.ContainsKey(scenarioStep);

    private float Now => Clock.Time;

    // ---- hooks ------------------------------------------------------------------------------

    protected internal override void OnCreated()
    {
        startColor = blackScreenColor.WithAlpha(0f);
        cellManager.OnDragMerge += DragMergeHandler;
        subscribedManager = cellManager;
    }

    protected internal override void OnDestroyed()
    {
        if (subscribedManager != null) subscribedManager.OnDragMerge -= DragMergeHandler;
        subscribedManager = null;
    }

    // ---- the step's operations --------------------------------------------------------------

    protected internal override void BeginProcessing(VisualDragScenarioStep scenarioStep)
    {
        if (scenarioStep.VisualDelay > 0f)
        {
            // A shown hint is ended only by its drag: dragging stays on for it.
            if (!hasScenarioStep) cellManager.CanDragProcess = false;
            visualTimers[scenarioStep] = Now + scenarioStep.VisualDelay;
            return;
        }
        if (hasScenarioStep) waitingScenarioSteps.Add(scenarioStep);
        else SetActivated(scenarioStep);
    }

    protected internal override void Processing(VisualDragScenarioStep scenarioStep)
    {
        if (postponedSteps.TryGetValue(scenarioStep, out int clears))
        {
            // A new game: the scenario starts over from its first step, whose cells come with that game.
            if (cellManager.ClearCount != clears) FailScenarioStep(IdOf(scenarioStep));
            return;
        }
        if (visualTimers.TryGetValue(scenarioStep, out float due))
        {
            if (Now <= due) return;
            visualTimers.Remove(scenarioStep);
            if (hasScenarioStep) waitingScenarioSteps.Add(scenarioStep);
            else SetActivated(scenarioStep);
        }
        else if (IsActivated(scenarioStep))
        {
            ProcessingActivatedScenarioStep(scenarioStep);
        }
    }

    protected internal override void EndProcessing(VisualDragScenarioStep scenarioStep)
    {
        visualTimers.Remove(scenarioStep);
        waitingScenarioSteps.Remove(scenarioStep);
        postponedSteps.Remove(scenarioStep);
        if (IsActivated(scenarioStep))
        {
            RemoveActivatedScenarioStep();
            if (waitingScenarioSteps.Count > 0)
            {
                var next = waitingScenarioSteps[0];
                waitingScenarioSteps.RemoveAt(0);
                SetActivated(next);
            }
        }
        // The board moves lifted cells back into its layers: not while a hint (perhaps the waiting
        // one just shown) has them above its shade. This end may be the second for the same step.
        if (!hasScenarioStep) cellManager.AutoLayout = true;
    }

    /// <summary>A merge by drag of the hint's cell, onto whatever target, completes the hint.</summary>
    public void DragMergeHandler(Cell mergedCell, Cell dragCell)
    {
        if (hasScenarioStep && ReferenceEquals(dragCell, currentDragCell)) CompleteScenarioStep(activatedScenarioStep!);
    }
}
