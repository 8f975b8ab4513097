using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.Platform;
using Kalmora.SoundSystem;

namespace Kalmora.LevelSystem.VictoryConditionSystem;

/// <summary>
/// The goal of building a cell of at least DesiredRank. The first such cell on the board leaves the
/// line, grows, turns and hovers, glows, flies into the large finish cell waiting at the end of the
/// route and bursts there; the rest of the line is pushed off, and the part is won once the board
/// is empty. It also shows a small cell of the goal rank in each progress indicator, and keeps a
/// finish cell on every rank part's finish point while the routes slide. All timing is game time.
/// </summary>
public sealed class RankVictoryConditionController : VictoryConditionController<RankVictoryCondition>
{
    public const float SelectFinishCellTime = 1.2f;
    public const float SelectFinishCellDelta = 100f;
    public const float VictoryTimeBetweenProcessTime = 0.5f;
    public const float VictoryProcessMoveTime = 0.3f;
    public const float FinishCellFactor = 1.7f;
    public const float DesiredCellFactor = 0.5f;

    /// <summary>Size of a goal picture, as a share of the indicator's smaller side.</summary>
    public const float PictureFactor = 0.8f;

    [Authored] private AnimationCurve selectAngleCurve = new();
    [Authored] private AnimationCurve selectScaleCurve = new();
    [Authored] private AnimationCurve selectDistanceCurve = new();
    [Authored] private AnimationCurve moveRotationCurve = new();
    [Authored] private AnimationCurve moveDistanceCurve = new();
    [Authored, Required] private Cell finishCellPrototype = null!;
    [Authored, Required] private VictoryCellContainer cellContainerPrototype = null!;
    [Authored] private EffectFrame[] finishBlowEffectFrames = [];
    [Authored, Required] private CellDatabase cellDatabase = null!;
    [Authored, Required] private CellManager cellManager = null!;
    [Authored, Required] private CellGenerator cellGenerator = null!;
    [Authored, Required] private EffectManager effectManager = null!;
    [Authored, Required] private LevelGenerator levelGenerator = null!;
    [Authored, Required] private SoundManager soundManager = null!;

    private readonly VisualCellsContainer visualCellsContainer = new();
    private readonly Dictionary<(RankVictoryCondition, ProgressIndicator), int> visualIds = new();
    private readonly Dictionary<RankVictoryCondition, Cell> finishedCells = new();

    // Goals whose route had no finish point yet when the display was drawn (a route is laid out on its first frame).
    private readonly Dictionary<RankVictoryCondition, ILevelSetting> pendingFinishCells = new();
    private RankVictoryState state;
    private Cell? desiredCell;
    private float beginVictoryProcessTime;
    private Vector3 selectPosition;
    private Vector3 beginCellPosition;
    private int starsEffectId = -1;
    private int tailEffectId = -1;

    public AnimationCurve SelectAngleCurve { get => selectAngleCurve; set => selectAngleCurve = value; }
    public AnimationCurve SelectScaleCurve { get => selectScaleCurve; set => selectScaleCurve = value; }
    public AnimationCurve SelectDistanceCurve { get => selectDistanceCurve; set => selectDistanceCurve = value; }
    public AnimationCurve MoveRotationCurve { get => moveRotationCurve; set => moveRotationCurve = value; }
    public AnimationCurve MoveDistanceCurve { get => moveDistanceCurve; set => moveDistanceCurve = value; }
    public Cell FinishCellPrototype { get => finishCellPrototype; set => finishCellPrototype = value; }
    public VictoryCellContainer CellContainerPrototype { get => cellContainerPrototype; set => cellContainerPrototype = value; }
    public EffectFrame[] FinishBlowEffectFrames { get => finishBlowEffectFrames; set => finishBlowEffectFrames = value ?? []; }
    public CellDatabase CellDatabase { get => cellDatabase; set => cellDatabase = value; }
    public CellManager CellManager { get => cellManager; set => cellManager = value; }
    public CellGenerator CellGenerator { get => cellGenerator; set => cellGenerator = value; }
    public EffectManager EffectManager { get => effectManager; set => effectManager = value; }
    public LevelGenerator LevelGenerator { get => levelGenerator; set => levelGenerator = value; }
    public SoundManager SoundManager { get => soundManager; set => soundManager = value; }

    public RankVictoryState State => state;

    /// <summary>A cell of the goal rank was built: from then on the part is won once the sequence has run.</summary>
    public override bool IsFinishing => state is not (RankVictoryState.None or RankVictoryState.Processing);

    /// <summary>The winning cell while it is animated.</summary>
    public Cell? DesiredCell => desiredCell;

    /// <summary>True for a cell that shows a goal at the finish of its part's route.</summary>
    public bool IsFinishCell(Cell cell) => finishedCells.ContainsValue(cell);

    /// <summary>The goal pictures of the progress indicators.</summary>
    public VisualCellsContainer VisualCells => visualCellsContainer;

    public bool TryGetFinishCell(RankVictoryCondition condition, out Cell? cell) => finishedCells.TryGetValue(condition, out cell);

    public int FinishCellCount => finishedCells.Count;

    public override void Processing(out bool victory)
    {
        victory = false;
        switch (state)
        {
            case RankVictoryState.Processing:
                CreatePendingFinishCells();
                FindWinningCell();
                break;
            case RankVictoryState.SelectFinishCell:
                SelectPhase();
                break;
            case RankVictoryState.VictoryTimeBetweenProcess:
                PausePhase();
                break;
            case RankVictoryState.VictoryProcessMove:
                FlightPhase();
                break;
            case RankVictoryState.WaitingCells:
                if (cellManager!.Info.Cells.Count == 0) state = RankVictoryState.VictoryFinish;
                break;
            case RankVictoryState.VictoryFinish:
                victory = true;
                break;
        }
    }

    /// <summary>Ends the goal; a finishing sequence cut short (the player left for the menu) gives back the winning cell and its effects.</summary>
    public override void EndProcessing()
    {
        base.EndProcessing();
        state = RankVictoryState.None;
        RemoveSequenceEffect(ref starsEffectId);
        RemoveSequenceEffect(ref tailEffectId);
        if (desiredCell != null) cellGenerator!.Remove(desiredCell);
        desiredCell = null;
    }

    protected override void BeginProcessing(RankVictoryCondition condition) => state = RankVictoryState.Processing;

    protected override void AddTotalVisual(IReadOnlyList<VictoryAdapter<RankVictoryCondition>> victoryAdapters, ProgressIndicator progressIndicator)
    {
        for (int i = 0; i < victoryAdapters.Count; i++)
        {
            var adapter = victoryAdapters[i];
            var key = (adapter.VictoryCondition, progressIndicator);
            if (visualIds.ContainsKey(key)) continue;
            progressIndicator.SetText("");
            var container = progressIndicator.Container;
            var size = container.Size;
            visualCellsContainer.Setup(cellDatabase, container, MathF.Min(size.X, size.Y) * PictureFactor, cellContainerPrototype);
            visualIds[key] = visualCellsContainer.Add(adapter.VictoryCondition.DesiredRank);
        }
    }

    /// <summary>A finish cell on every rank part's finish point, shown or not in an indicator.</summary>
    protected override void AddLevelVisual(IReadOnlyList<VictoryAdapter<RankVictoryCondition>> victoryAdapters)
    {
        for (int i = 0; i < victoryAdapters.Count; i++) CreateFinishCell(victoryAdapters[i].LevelSetting, victoryAdapters[i].VictoryCondition);
    }

    protected override void RemoveLevelVisual(IReadOnlyList<VictoryAdapter<RankVictoryCondition>> victoryAdapters)
    {
        for (int i = 0; i < victoryAdapters.Count; i++) RemoveFinishCell(victoryAdapters[i].VictoryCondition);
    }

    protected override void CompleteTotalVisual(IReadOnlyList<VictoryAdapter<RankVictoryCondition>> victoryAdapters, ProgressIndicator progressIndicator, bool value)
    {
        for (int i = 0; i < victoryAdapters.Count; i++)
        {
            var goal = victoryAdapters[i].VictoryCondition;
            if (visualIds.TryGetValue((goal, progressIndicator), out int id)) visualCellsContainer.SetComplete(id, value);
        }
    }

    protected override void RemoveTotalVisual(IReadOnlyList<VictoryAdapter<RankVictoryCondition>> victoryAdapters, ProgressIndicator progressIndicator)
    {
        for (int i = 0; i < victoryAdapters.Count; i++)
        {
            var goal = victoryAdapters[i].VictoryCondition;
            if (visualIds.Remove((goal, progressIndicator), out int id)) visualCellsContainer.Remove(id);
        }
    }

    /// <summary>
    /// Keeps each finish cell on its part's finish point while the strip slides, and shows it only
    /// while its part is the one being played: the goal of a part still to come waits off the board.
    /// </summary>
    protected internal override void OnFrame()
    {
        if (finishedCells.Count == 0 || levelGenerator.CurrentLevelSettingContainer is not { } level) return;
        var parts = level.LevelSettings;
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i].VictoryCondition is not RankVictoryCondition goal || !finishedCells.TryGetValue(goal, out var cell)) continue;
            bool current = ReferenceEquals(parts[i], levelGenerator.CurrentLevelSetting);
            if (cell.Node.ActiveSelf != current) cell.Node.SetActive(current);
            if (!current || !levelGenerator.HasMove || !levelGenerator.TryGetCreatedRoute(parts[i], out var route)) continue;
            if (route.TryCalculateFinishPoint(out var point, cellGenerator!.CellScale)) cell.Node.Position = new Vector3(point, 0f);
        }
    }

    private void FindWinningCell()
    {
        if (!HasCondition) return;
        var cells = cellManager!.Info.Cells;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (cell.Rank < LastCondition!.DesiredRank) continue;
            desiredCell = cell;
            cell.SetSize(RouteCellSize * (1f + DesiredCellFactor) * cellGenerator!.CellScale);
            cellManager.GiveUpControl(cell);
            cellManager.StopForwardMoving();
            beginVictoryProcessTime = Clock.Time;
            beginCellPosition = cell.Node.Position;
            var towards = (cell.Node.Parent?.Position ?? beginCellPosition) - beginCellPosition;
            var direction = towards.LengthSquared() > 0f ? Vector3.Normalize(towards) : Vector3.Zero;
            selectPosition = beginCellPosition + direction * (SelectFinishCellDelta * cellGenerator.ContainerScale);
            effectManager.CreateUI(EffectType.Spark, beginCellPosition);
            state = RankVictoryState.SelectFinishCell;
            return;
        }
    }

    private void SelectPhase()
    {
        var cell = desiredCell!;
        float t = (Clock.Time - beginVictoryProcessTime) / SelectFinishCellTime;
        cell.SetSize((selectScaleCurve.Evaluate(t) * DesiredCellFactor + 1f) * RouteCellSize * cellGenerator!.CellScale);
        cell.Node.Rotation = ScreenRotation(selectAngleCurve.Evaluate(t));
        if (t < 1f)
        {
            cell.Node.Position = Vector3.Lerp(beginCellPosition, selectPosition, Math.Clamp(selectDistanceCurve.Evaluate(t), 0f, 1f));
            return;
        }
        cell.Node.Position = selectPosition;
        beginCellPosition = selectPosition;
        beginVictoryProcessTime = Clock.Time;
        starsEffectId = effectManager.CreateUI(EffectType.FinishGlow, cell.Node);
        state = RankVictoryState.VictoryTimeBetweenProcess;
    }

    private void PausePhase()
    {
        if (Clock.Time - beginVictoryProcessTime <= VictoryTimeBetweenProcessTime) return;
        beginCellPosition = desiredCell!.Node.Position;
        beginVictoryProcessTime = Clock.Time;
        state = RankVictoryState.VictoryProcessMove;
        tailEffectId = effectManager.CreateUI(EffectType.StartTail, desiredCell.Node);
    }

    private void FlightPhase()
    {
        var cell = desiredCell!;
        float t = (Clock.Time - beginVictoryProcessTime) / VictoryProcessMoveTime;
        cell.Node.Rotation = ScreenRotation(moveRotationCurve.Evaluate(t));
        if (LastCondition != null && finishedCells.TryGetValue(LastCondition, out var finish))
            cell.Node.Position = Vector3.Lerp(beginCellPosition, finish.Node.Position, Math.Clamp(moveDistanceCurve.Evaluate(t), 0f, 1f));
        if (t <= 1f) return;

        state = RankVictoryState.WaitingCells;
        var position = cell.Node.Position;
        effectManager.CreateUI(EffectType.Explosion, position);
        soundManager.Play(SoundType.Explosion, 1f);
        int blow = effectManager.CreateUI(EffectType.CellBlow, position);
        effectManager.TrySetup<IReadOnlyList<EffectFrame>>(blow, finishBlowEffectFrames);
        effectManager.TrySetup(blow, RouteCellSize * FinishCellFactor);
        if (LastCondition != null) RemoveFinishCell(LastCondition);
        cellGenerator!.Remove(cell);
        RemoveSequenceEffect(ref starsEffectId);
        // The tail fades out by itself.
        tailEffectId = -1;
        cellManager!.PushForward();
        desiredCell = null;
    }

    /// <summary>Places the goal's finish cell on the part's finish point; true when the goal has one afterwards.</summary>
    private bool CreateFinishCell(ILevelSetting part, RankVictoryCondition goal)
    {
        if (finishedCells.ContainsKey(goal)) return true;
        if (!levelGenerator.TryGetCreatedRoute(part, out var route)) return false;
        if (!route.TryCalculateFinishPoint(out var point, cellGenerator.CellScale))
        {
            pendingFinishCells.TryAdd(goal, part);
            return false;
        }
        // Sized by the part's own route: the board may not have made that part current yet.
        var cell = cellGenerator.Generate(route.CellSize * FinishCellFactor, goal.DesiredRank, finishCellPrototype);
        // A pooled cell keeps the face of its last use; the finish cell wears the goal rank's.
        cell.SetMainSprite(cellDatabase.GetDataWithRank(goal.DesiredRank).Sprite);
        cell.Node.Position = new Vector3(point, 0f);
        cellManager.ActivateFinishPoint();
        finishedCells[goal] = cell;
        return true;
    }

    private void CreatePendingFinishCells()
    {
        if (pendingFinishCells.Count == 0) return;
        foreach (var (goal, part) in pendingFinishCells)
        {
            if (!CreateFinishCell(part, goal)) continue;
            pendingFinishCells.Remove(goal);
            return;
        }
    }

    private void RemoveFinishCell(RankVictoryCondition goal)
    {
        pendingFinishCells.Remove(goal);
        if (finishedCells.Remove(goal, out var cell)) cellGenerator!.Remove(cell);
    }

    private void RemoveSequenceEffect(ref int id)
    {
        if (id >= 0) effectManager.Remove(id);
        id = -1;
    }

    private float RouteCellSize => cellManager.Info.CurrentRoute?.CellSize ?? 0f;

    private static Quaternion ScreenRotation(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
}
