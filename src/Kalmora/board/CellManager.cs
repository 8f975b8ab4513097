using System.Diagnostics.CodeAnalysis;
using Kalmora.EffectSystem;
using Kalmora.LevelSystem;
using Kalmora.Platform;
using Kalmora.SoundSystem;
using Kalmora.VibrationSystem;

namespace Kalmora.CellSystem;

/// <summary>
/// The hub of the board. It owns the cells of the current route, one move controller per route
/// that still holds cells (the newest runs the current level part, older ones usher their last
/// cells off and hand them to the next route), the drag controller and the board view, and runs
/// them once per frame in a fixed order. It decides which cell enters next, keeps the drag
/// placeholder in the line while a cell is dragged, merges cells by drag and by combo, and tells
/// the game when the line has reached the finish and when the moves are over.
/// </summary>
public sealed partial class CellManager : Component
{
    /// <summary>Size of the dragged cell relative to a normal cell.</summary>
    public const float DragCellFactor = 1.1f;

    private readonly DragController dragController = new();
    private readonly List<int> comboIndexes = new();
    private readonly SystemInfo commonInfo = new();
    private readonly List<MoveController> routeMoveControllers = new();
    private readonly List<Cell> cellForRemove = new();
    private readonly List<Func<bool>> completionConditionsCollection = new();
    private readonly List<Cell> addedCellList = new();
    private readonly Dictionary<Cell, float> animationDictionary = new();
    private readonly HashSet<Cell> removedAnimationCells = new();

    [Authored] private bool manualMergeCondition;
    [Authored] private AnimationCurve scaleCurve = AnimationCurve.Constant(1f);
    [Authored, Required] private Node dragArea = null!;
    [Authored, Required] private DragCounter dragCounter = null!;
    [Authored, Required] private CellSpeedController speedController = null!;
    [Authored, Required] private CellGenerator cellGenerator = null!;
    [Authored, Required] private EffectManager effectManager = null!;
    [Authored, Required] private ILevelGenerator levelGenerator = null!;
    [Authored, Required] private ISpecialCells modifierManager = null!;
    [Authored, Required] private SoundManager soundManager = null!;
    [Authored, Required] private VibrationManager vibrationManager = null!;
    [Authored, Required] private VisibleController visibleController = null!;

    private bool hasMoveController;
    private MoveController? currentMoveController;
    private float mergeValidateTime;
    private bool dragsAreOverIndicator;
    private bool hasCombo;
    private bool comboSearchedSinceMerge = true;
    private bool _autoLayout = true;
    private bool _canDragProcess = true;

    private readonly LevelPartSubscription levelParts;

    public CellManager() => levelParts = new LevelPartSubscription(SetLevelParameters, RemoveLevelParameters);
    private DragCounter? subscribedCounter;

    /// <summary>The line of the current part has reached the finish.</summary>
    public event Action? OnFinished;

    /// <summary>The move limit is reached and the board has settled (no gap closing, no combo pending).</summary>
    public event Action? MovesAreOver;

    /// <summary>The board is emptied between games.</summary>
    public event Action? OnCleared;

    /// <summary>Conditions that must all hold before the line may finish; adding one already present does nothing.</summary>
    public event Func<bool> CompletionConditions
    {
        add
        {
            if (value != null && !completionConditionsCollection.Contains(value)) completionConditionsCollection.Add(value);
        }
        remove => completionConditionsCollection.Remove(value);
    }

    // ---- authored references ----------------------------------------------------------------

    /// <summary>True: a merge is tested only when the finger is lifted; false: while dragging too.</summary>
    public bool ManualMergeCondition { get => manualMergeCondition; set => manualMergeCondition = value; }

    /// <summary>Size of a popping merge result relative to its normal size, over progress 0 to 1; ends at 1.</summary>
    public AnimationCurve ScaleCurve { get => scaleCurve; set => scaleCurve = value; }

    /// <summary>The layer above the board that holds the dragged cell.</summary>
    public Node DragArea { get => dragArea; set => dragArea = value; }

    public DragCounter DragCounter { get => dragCounter; set => dragCounter = value; }
    public CellSpeedController SpeedController { get => speedController; set => speedController = value; }
    public CellGenerator CellGenerator { get => cellGenerator; set => cellGenerator = value; }
    public EffectManager EffectManager { get => effectManager; set => effectManager = value; }
    public ILevelGenerator LevelGenerator { get => levelGenerator; set => levelGenerator = value; }
    public ISpecialCells ModifierManager { get => modifierManager; set => modifierManager = value; }
    public SoundManager SoundManager { get => soundManager; set => soundManager = value; }
    public VibrationManager VibrationManager { get => vibrationManager; set => vibrationManager = value; }
    public VisibleController VisibleController { get => visibleController; set => visibleController = value; }

    // ---- the board's state ------------------------------------------------------------------

    /// <summary>The read-only view of the board.</summary>
    public ISystemInfo Info => commonInfo;

    /// <summary>The drag controller the manager owns.</summary>
    public DragController DragController => dragController;

    /// <summary>How many times the board has been emptied between games: a new game has begun when it changes.</summary>
    public int ClearCount { get; private set; }

    /// <summary>The newest line is moving: a move controller exists and its state is none of None, Finish, NoForward.</summary>
    public bool HasMovement =>
        hasMoveController && currentMoveController!.MoveState is not (MoveType.None or MoveType.Finish or MoveType.NoForward);

    /// <summary>Cells in front of a gap in the newest line are drifting back.</summary>
    public bool HasCounterMovement => hasMoveController && currentMoveController!.HasCounterMovement;

    /// <summary>When true the bridge layering runs and the dragged cell is moved to the drag area.</summary>
    public bool AutoLayout
    {
        get => _autoLayout;
        set
        {
            _autoLayout = value;
            dragController.AutoLayout = value;
            for (int i = 0; i < routeMoveControllers.Count; i++) routeMoveControllers[i].AutoLayout = value;
        }
    }

    /// <summary>Whether the board allows dragging at all (the tutorial switches it off and on).</summary>
    public bool CanDragProcess
    {
        get => _canDragProcess;
        set
        {
            _canDragProcess = value;
            dragController.CanDragProcess = value && (!hasMoveController || currentMoveController!.MoveState == MoveType.Forward);
            UpdateCanDragStatus();
        }
    }

    /// <summary>The newest move controller, if one was ever made.</summary>
    /// <summary>Every line on the board, the current one last; lines of parts left behind still run off their routes.</summary>
    internal IReadOnlyList<MoveController> MoveControllers => routeMoveControllers;

    public bool TryCurrentMoveControllers([NotNullWhen(true)] out MoveController? moveController)
    {
        moveController = currentMoveController;
        return hasMoveController && moveController != null;
    }

    // ---- commands ---------------------------------------------------------------------------

    /// <summary>Only a visible finish marker counts as the finish of the newest line from now on.</summary>
    public void ActivateFinishPoint()
    {
        if (hasMoveController) currentMoveController!.HasFinishPoint = true;
    }

    public void StopForwardMoving()
    {
        if (hasMoveController) currentMoveController!.MoveState = MoveType.NoForward;
    }

    /// <summary>Rolls the newest line back (the second chance) with dragging off until it runs forward again.</summary>
    public void PushBack()
    {
        if (!hasMoveController) return;
        currentMoveController!.MoveState = MoveType.Rollback;
        dragController.CanDragProcess = false;
    }

    /// <summary>Sends every line off the end of its route.</summary>
    public void PushForward()
    {
        for (int i = 0; i < routeMoveControllers.Count; i++) routeMoveControllers[i].MoveState = MoveType.Next;
        dragController.CanDragProcess = false;
    }

    /// <summary>Queues a cell to be the next to enter, before any random or special cell.</summary>
    public void AddSpawnCell(Cell cell) => addedCellList.Add(cell);

    /// <summary>Puts value in oldValue's place and gives oldValue back to the pool.</summary>
    public void SwapCell(Cell oldValue, Cell value)
    {
        SwapCellWithoutRemove(oldValue, value);
        RemoveCell(oldValue);
        if (hasMoveController) cellGenerator.IgnoredRankForAutogeneration = currentMoveController!.GetLastCellRank();
    }

    /// <summary>Puts value in oldValue's place on its route and in the cell list; oldValue is left to the caller.</summary>
    public void SwapCellWithoutRemove(Cell oldValue, Cell value)
    {
        value.CanDrag = oldValue.CanDrag;
        for (int i = 0; i < routeMoveControllers.Count; i++)
            if (routeMoveControllers[i].SetCell(oldValue, value)) break;
        var cells = commonInfo.Cells;
        int index = IndexOf(cells, oldValue);
        if (index >= 0) cells[index] = value;
    }

    /// <summary>
    /// Takes a cell off the board; it goes back to the pool exactly once. The placeholder stands for
    /// the dragged cell: the drag ends and the dragged cell itself goes, on the next frame.
    /// </summary>
    public void RemoveCell(Cell removeCell)
    {
        if (commonInfo.EmptyCell != null && ReferenceEquals(removeCell, commonInfo.EmptyCell))
        {
            RemoveControl(removeCell, destroy: true);
            return;
        }
        RemoveControl(removeCell, destroy: false);
        cellGenerator.Remove(removeCell);
    }

    /// <summary>Takes a cell off the board without pooling it; it stays active under the generator's cell container and belongs to the caller.</summary>
    public void GiveUpControl(Cell cell)
    {
        RemoveControl(cell, destroy: false);
        cell.Node.SetParent(cellGenerator.CellContainer ?? Scene!.Root, worldPositionStays: true);
    }

    /// <summary>Forgets a cell everywhere on the board; with destroy its move controller pools it on the next frame.</summary>
    public void RemoveControl(Cell cell, bool destroy)
    {
        if (commonInfo.EmptyCell != null && ReferenceEquals(cell, commonInfo.EmptyCell) && commonInfo.DragableCell != null)
            cell = commonInfo.DragableCell;
        modifierManager.EndProcessing(cell);
        if (dragController.IsDrag(cell))
        {
            FinishDrag();
            dragController.Reset();
            UpdateCanDragStatus();
        }
        for (int i = 0; i < routeMoveControllers.Count; i++)
            if (routeMoveControllers[i].RemoveCell(cell, destroy)) break;
        animationDictionary.Remove(cell);
        var cells = commonInfo.Cells;
        int index = IndexOf(cells, cell);
        if (index >= 0) cells.RemoveAt(index);
    }

    /// <summary>Empties the board between games.</summary>
    public void ClearAll()
    {
        ClearCount++;
        ComboChain = 0;
        OnCleared?.Invoke();
        cellGenerator.ResetMaxAvailableRank();
        FinishDrag();
        for (int i = 0; i < routeMoveControllers.Count; i++)
        {
            var controller = routeMoveControllers[i];
            controller.ClearAll();
            controller.GetRemovedCellsNonAlloc(cellForRemove);
            for (int j = 0; j < cellForRemove.Count; j++)
            {
                modifierManager.EndProcessing(cellForRemove[j]);
                cellGenerator.Remove(cellForRemove[j]);
            }
            cellForRemove.Clear();
        }
        animationDictionary.Clear();
        routeMoveControllers.Clear();
        dragController.Reset();
        dragController.CanDragProcess = false;
        dragCounter.MaxDrags = 0;
        mergeValidateTime = 0f;
        dragsAreOverIndicator = false;
        AutoLayout = true;
        dragCounter.ResetValues();
        // Queued cells were handed out for this board and nobody else holds them: back to the pool.
        for (int i = 0; i < addedCellList.Count; i++)
        {
            modifierManager.EndProcessing(addedCellList[i]);
            cellGenerator.Remove(addedCellList[i]);
        }
        addedCellList.Clear();
    }

    public void ResetCells() => ClearAll();

    // ---- hooks ------------------------------------------------------------------------------

    protected internal override void OnStarted()
    {
        dragController.Setup(visibleController, modifierManager, dragArea, manualMergeCondition, cellGenerator.ContainerScale);
        dragController.AutoLayout = _autoLayout;
        dragController.OnMerge += DragMergeHandler;
        dragController.OnBeginDrag += BeginDragHandler;
        dragController.OnEndDrag += EndDragHandler;
        dragCounter.OnDragsAreOver += DragsAreOverHandler;
        subscribedCounter = dragCounter;

        SetLevelParameters(levelGenerator.CurrentLevelSetting, levelGenerator.CurrentRoute);
        levelParts.Attach(levelGenerator);
    }

    protected internal override void OnDestroyed()
    {
        if (subscribedCounter != null) subscribedCounter.OnDragsAreOver -= DragsAreOverHandler;
        subscribedCounter = null;
        levelParts.Detach();
    }

    /// <summary>The board's frame: settle check, drag, pop animations, lines, combo search, special cells.</summary>
    protected internal override void OnFrame()
    {
        if (!hasMoveController || currentMoveController!.MoveState == MoveType.None) return;
        var route = commonInfo.CurrentRoute;
        if (route == null || !route.IsCalculated || Clock.TimeScale == 0f) return;

        CheckDragsAreOver();
        if (!dragCounter.DragsAreOver) dragController.CheckDrag(commonInfo, commonInfo.Cells);
        AnimationUpdate();
        ProcessingMoveControllers();
        if (Clock.Time > mergeValidateTime && CheckCombo()) MergeCombo();
        modifierManager.UpdateProcessing(commonInfo);
    }

    private static int IndexOf(List<Cell> cells, Cell cell)
    {
        for (int i = 0; i < cells.Count; i++)
            if (ReferenceEquals(cells[i], cell)) return i;
        return -1;
    }
}
