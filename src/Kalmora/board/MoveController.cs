using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// Runs the line of cells on one route: lets waiting cells in at the first point as soon as there
/// is room, drives the tail at the speed of the current state while every other cell chases the
/// spot one spacing ahead of the cell behind it, pulls the cells in front of a gap back until it
/// closes, rewinds the line on a push back, lets the head leave at the end line and reports when the
/// head reaches the finish. A plain object: the cell manager creates it and calls UpdateProcessing
/// once per frame. Containers are recycled, so a container handed out must not be kept past the
/// frame.
/// </summary>
public sealed partial class MoveController
{
    /// <summary>A push back ends once the head has covered less than this fraction of the path.</summary>
    public const float RollbackPercent = 0.5f;

    /// <summary>How near the finish or end line a head cell must come, in cell sizes.</summary>
    public const float FinishDistanceFactor = 1.4f;

    /// <summary>Spacing of neighbouring cells in cell sizes, centre to centre.</summary>
    public static readonly float SpawnFactor = 1.05f * MathF.Sqrt(2f);

    private readonly float containerScale;
    private readonly float cellScale;
    private readonly CellSpeedController speedController;
    private readonly ICameraBorders visibleController;
    private readonly BridgeController bridgeController;
    private readonly float distanceBetweenCells;
    private readonly float finishDistance;
    private readonly List<Cell> waitingCells = new();
    private readonly List<Cell> removedCells = new();
    private readonly List<CellContainer> containers = new();
    private readonly List<ICellContainer> publicContainers = new();
    private readonly List<CellContainer> freeContainers = new();
    private readonly IDragCounter currentDragCounter;
    private readonly List<Func<MoveController, bool>> completionConditionsCollection = new();
    private Vector2 lastRoutePosition;
    private MoveType _moveState;
    private bool _autoLayout;
    // Set when a cell entered, left or was swapped, or stepped onto or off a bridge: the drawing layers need sorting.
    private bool layersChanged = true;
    private FrameClock? clock;

    public MoveController(float containerScale, float cellScale, CellSpeedController speedController, Route route,
        IDragCounter dragCounter, IDragState dragController, ICameraBorders visibleController)
    {
        this.containerScale = containerScale;
        this.cellScale = cellScale;
        this.speedController = speedController;
        this.visibleController = visibleController;
        currentDragCounter = dragCounter;
        Route = route;
        lastRoutePosition = RoutePosition;
        distanceBetweenCells = route.CellSize * SpawnFactor * containerScale;
        finishDistance = containerScale * route.CellSize * FinishDistanceFactor;
        MoveState = MoveType.Forward;
        bridgeController = new BridgeController(route.Bridges, route.CellContainer, dragController);
    }

    /// <summary>A waiting cell entered the route.</summary>
    public event Action<MoveController, Cell>? OnActivatedCell;

    /// <summary>A cell left the route, back through the entry or through the end line.</summary>
    public event Action<MoveController, Cell>? OnDeactivatedCell;

    public event Action<MoveController>? OnChangeState;

    /// <summary>The head reached the finish and every completion condition let it.</summary>
    public event Action<MoveController>? OnFinished;

    /// <summary>Conditions that must all hold before the line may finish; adding one already present does nothing.</summary>
    public event Func<MoveController, bool> CompletionConditions
    {
        add
        {
            if (!completionConditionsCollection.Contains(value)) completionConditionsCollection.Add(value);
        }
        remove => completionConditionsCollection.Remove(value);
    }

    public Route Route { get; }

    public MoveType MoveState
    {
        get => _moveState;
        set
        {
            if (_moveState == value) return;
            _moveState = value;
            OnChangeState?.Invoke(this);
        }
    }

    /// <summary>In the latest movement pass at least one cell moved against the line's direction.</summary>
    public bool HasCounterMovement { get; private set; }

    /// <summary>Inactive cells that passed the end line (or still waited when a Next line emptied), for the next route.</summary>
    public List<Cell> FinishedCells { get; } = new();

    /// <summary>When true the drawing layers are kept sorted, at the end of an update in which they can have changed.</summary>
    public bool AutoLayout
    {
        get => _autoLayout;
        set
        {
            // Switched back on (after the tutorial's own layout), the layers are sorted once whatever happened meanwhile.
            if (value && !_autoLayout) layersChanged = true;
            _autoLayout = value;
        }
    }

    /// <summary>A visible finish marker is in place: the head no longer finishes merely by leaving the screen.</summary>
    public bool HasFinishPoint { get; set; }

    /// <summary>The cells on the route, head first.</summary>
    public IReadOnlyList<ICellContainer> Containers => publicContainers;

    /// <summary>The cells queued at the entry; the first is the next to enter.</summary>
    public IReadOnlyList<Cell> WaitingCells => waitingCells;

    public bool WaitingCellsIsOver => waitingCells.Count == 0;

    private Vector2 RoutePosition
    {
        get
        {
            var position = Route.Node.Position;
            return new Vector2(position.X, position.Y);
        }
    }

    private FrameClock? Clock => clock ??= Route.Scene?.Clock;

    private float Now => Clock?.Time ?? 0f;

    private float DeltaTime => Clock?.DeltaTime ?? 0f;

    // ---- the frame ----------------------------------------------------------------------------

    public void UpdateProcessing()
    {
        StateProcessing();
        MoveProcess();
        WaitingProcessing();
        CheckFinish();
        CheckEnd();
        if (_autoLayout && layersChanged)
        {
            layersChanged = false;
            bridgeController.CheckLayer(publicContainers);
        }
    }

    private void StateProcessing()
    {
        switch (_moveState)
        {
            case MoveType.Start:
                if (DistanceCoveredPercentage() >= Route.StartRange) MoveState = MoveType.Forward;
                break;
            case MoveType.Next:
                if (containers.Count == 0)
                {
                    FinishedCells.AddRange(waitingCells);
                    waitingCells.Clear();
                    MoveState = MoveType.None;
                }
                break;
            case MoveType.Rollback:
                if (DistanceCoveredPercentage() < RollbackPercent) MoveState = MoveType.Forward;
                break;
        }
    }

    private void MoveProcess()
    {
        var routePosition = RoutePosition;
        if (containers.Count == 0)
        {
            // Nothing on the path to carry along: a slide of the route while it is empty must not
            // be applied to the first cell that enters afterwards.
            lastRoutePosition = routePosition;
            return;
        }
        float dt = DeltaTime;
        if (dt == 0f || _moveState == MoveType.None) return;

        var routeShift = routePosition - lastRoutePosition;
        lastRoutePosition = routePosition;

        Vector2 driver;
        int targetIndex;
        if (_moveState == MoveType.Rollback)
        {
            driver = Route.GetPoint(0);
            targetIndex = 0;
        }
        else
        {
            var tail = containers[^1];
            driver = tail.MovePosition;
            targetIndex = tail.CurrentRouteIndex;
        }

        float delta = GetSpeed(_moveState) * containerScale * dt;
        // The distances from the places to their target points are kept from one call to the next:
        // a cell's place is measured once a frame, where the spot of the cell ahead is worked out.
        var unknown = default(Route.PointDistance);
        var targetKnown = default(Route.PointDistance);
        var target = MovePoint(driver + routeShift, delta, ref targetIndex, ref unknown);
        float backStep = dt * containerScale * speedController.BackSpeed;
        HasCounterMovement = false;

        for (int i = containers.Count - 1; i >= 0; i--)
        {
            if (i >= containers.Count) continue;
            var container = containers[i];
            container.OffsetMove(routeShift);
            float gap = Route.Distance(container.MovePosition, target, container.CurrentRouteIndex, targetIndex,
                ref container.Known, ref targetKnown);
            float step;
            // The smaller of the two as MathF.Min gives it, save the sign of a zero step, which moves nothing
            // either way; the line waits on this for every cell, and MathF.Min takes three instructions.
            if (delta >= 0f && gap >= 0f) step = gap < delta ? gap : delta;
            else if (delta < 0f && gap <= 0f) step = MathF.Max(delta, gap);
            else
            {
                HasCounterMovement = true;
                step = -MathF.Min(backStep, -gap);
            }
            container.Move(Route, step);

            Vector2 reference;
            bool own;
            // Only a cell pushed back into the first segment leaves; a cell that has just entered an
            // empty route rests on point 0 with index 0 while the line stands, and stays there.
            if (container.CurrentRouteIndex == 0 && step < 0f)
            {
                var cell = container.Cell;
                cell.Node.SetActive(false);
                waitingCells.Insert(0, cell);
                RemoveContainerAt(i);
                OnDeactivatedCell?.Invoke(this, cell);
                reference = Route.GetPoint(0);
                targetIndex = 0;
                own = false;
            }
            else
            {
                reference = container.MovePosition;
                targetIndex = container.CurrentRouteIndex;
                own = true;
            }
            target = MovePoint(reference, distanceBetweenCells, ref targetIndex, ref own ? ref container.Known : ref unknown);
        }
    }

    private void WaitingProcessing()
    {
        while (_moveState != MoveType.None && _moveState != MoveType.Rollback && waitingCells.Count > 0)
        {
            float offset = 0f;
            if (containers.Count > 0)
            {
                offset = Vector2.Distance(containers[^1].MovePosition, Route.GetPoint(0)) - distanceBetweenCells;
                if (offset <= 0f) return;
            }

            var cell = waitingCells[0];
            cell.Node.SetActive(true);
            waitingCells.RemoveAt(0);
            var node = cell.Node;
            node.Position = new Vector3(Route.GetPoint(0), 0f);
            var local = node.LocalPosition;
            node.LocalPosition = new Vector3(local.X, local.Y, 0f);

            var container = TakeContainer(cell);
            container.Move(Route, offset);
            containers.Add(container);
            publicContainers.Add(container);
            layersChanged = true;
            OnActivatedCell?.Invoke(this, cell);
        }
    }

    /// <summary>
    /// How far the head has still to travel along the path to the finish point, in cell sizes, and
    /// the path distance from the first point to that finish; false with no cell on the route or no
    /// finish point. The head is judged finished a little before it, within the finish distance.
    /// </summary>
    public bool TryHeadToFinish(out float cells, out float finishArc)
    {
        cells = finishArc = 0f;
        if (containers.Count == 0 || !Route.TryCalculateFinishPoint(out var finish, cellScale)) return false;
        var head = containers[0];
        finishArc = Route.ArcOf(finish);
        float unit = Route.CellSize * containerScale;
        if (unit <= 0f) return false;
        cells = (finishArc - Route.DistanceFromStart(head.MovePosition, head.CurrentRouteIndex, ref head.Known)) / unit;
        return true;
    }

    private void CheckFinish()
    {
        if (containers.Count == 0) return;
        if (_moveState is MoveType.Next or MoveType.Finish or MoveType.Rollback) return;
        if (!IsAtFinish(containers[0])) return;
        for (int i = 0; i < completionConditionsCollection.Count; i++)
            if (!completionConditionsCollection[i](this)) return;
        MoveState = MoveType.Finish;
        OnFinished?.Invoke(this);
    }

    private bool IsAtFinish(CellContainer head)
    {
        if (head.CurrentRouteIndex > Route.PointsCount / 2 && !HasFinishPoint
            && !visibleController.InCameraBorders(head.Cell.Node))
            return true;
        return Route.TryCalculateFinishPoint(out var finish, cellScale)
            && Vector2.Distance(finish, head.MovePosition) < finishDistance;
    }

    /// <summary>At most one cell leaves through the end line per frame.</summary>
    private void CheckEnd()
    {
        if (containers.Count == 0) return;
        var head = containers[0];
        if (head.CurrentRouteIndex <= Route.PointsCount / 2) return;
        if (!Route.TryCalculateEndPoint(out var end) || Vector2.Distance(end, head.MovePosition) >= finishDistance) return;
        var cell = head.Cell;
        FinishedCells.Add(cell);
        cell.Node.SetActive(false);
        RemoveContainerAt(0);
        OnDeactivatedCell?.Invoke(this, cell);
    }

    // ---- commands -----------------------------------------------------------------------------

    /// <summary>Queues a cell at the entry; it may enter at once.</summary>
    public void AddCell(Cell cell)
    {
        waitingCells.Add(cell);
        WaitingProcessing();
    }

    /// <summary>
    /// Takes a cell off this controller without an event. Waiting and finished cells are always
    /// queued in the removed cells; a cell on the route only when destroy is true.
    /// </summary>
    public bool RemoveCell(Cell cell, bool destroy)
    {
        if (removedCells.Contains(cell)) return false;
        if (waitingCells.Remove(cell) || FinishedCells.Remove(cell))
        {
            removedCells.Add(cell);
            return true;
        }
        int index = IndexOf(cell);
        if (index < 0) return false;
        RemoveContainerAt(index);
        if (destroy) removedCells.Add(cell);
        return true;
    }

    /// <summary>Puts value in oldValue's place on the route, at its drawn position; the line does not notice.</summary>
    public bool SetCell(Cell oldValue, Cell value)
    {
        int index = IndexOf(oldValue);
        if (index < 0)
        {
            // A cell pushed back off the route waits at the start: the new one waits in its place, hidden
            // as waiting cells are (the drag's placeholder can be pushed back while its cell is held).
            int waiting = waitingCells.IndexOf(oldValue);
            if (waiting < 0) return false;
            waitingCells[waiting] = value;
            value.Node.SetActive(false);
            return true;
        }
        value.Node.Position = oldValue.Node.Position;
        containers[index].Cell = value;
        layersChanged = true;
        return true;
    }

    /// <summary>Lets the cell's drawn position follow its place (easing back onto it) or leaves it alone.</summary>
    public void SetMovable(Cell cell, bool value)
    {
        int index = IndexOf(cell);
        if (index >= 0) containers[index].SetMovable(value);
    }

    public bool TryGetContainer(Cell cell, [NotNullWhen(true)] out ICellContainer? container, out int index)
    {
        index = IndexOf(cell);
        container = index >= 0 ? containers[index] : null;
        return index >= 0;
    }

    /// <summary>Hands the cells that left for good to the caller's list and forgets them.</summary>
    public void GetRemovedCellsNonAlloc(List<Cell> list)
    {
        list.AddRange(removedCells);
        removedCells.Clear();
    }

    /// <summary>The rank a new cell will end up next to: the last waiting cell, else the tail; -1 when empty.</summary>
    public int GetLastCellRank()
    {
        if (waitingCells.Count > 0) return waitingCells[^1].Rank;
        if (containers.Count > 0) return containers[^1].Cell.Rank;
        return -1;
    }

    /// <summary>Deactivates every cell and queues it in the removed cells; the state stays.</summary>
    public void ClearAll()
    {
        for (int i = 0; i < waitingCells.Count; i++) Discard(waitingCells[i]);
        for (int i = 0; i < FinishedCells.Count; i++) Discard(FinishedCells[i]);
        for (int i = 0; i < containers.Count; i++)
        {
            Discard(containers[i].Cell);
            freeContainers.Add(containers[i]);
        }
        waitingCells.Clear();
        FinishedCells.Clear();
        containers.Clear();
        publicContainers.Clear();
        HasCounterMovement = false;
        layersChanged = true;
    }

    // ---- queries ------------------------------------------------------------------------------

    /// <summary>Fraction of the path from point 0 to the head's place; 0 with no cell on the route.</summary>
    public float DistanceCoveredPercentage()
    {
        if (containers.Count == 0) return 0f;
        var head = containers[0];
        return Route.DistanceFromStart(head.MovePosition, head.CurrentRouteIndex, ref head.Known) / Route.PathLength;
    }

    /// <summary>The line's speed in a state, in route units per second (negative when it retreats).</summary>
    public float GetSpeed(MoveType state) => state switch
    {
        MoveType.Forward => GetSpeedFactor() * speedController.GetForwardSpeed(currentDragCounter.SimpleDrags),
        MoveType.Start => speedController.StartSpeed,
        MoveType.Next => speedController.EndSpeed,
        MoveType.Rollback => -speedController.RollbackSpeed,
        _ => 0f,
    };

    /// <summary>The route's speed curve at the head's progress; 1 with no cell on the route.</summary>
    public float GetSpeedFactor() =>
        containers.Count == 0 ? 1f : Route.SpeedDependence.Evaluate(DistanceCoveredPercentage());

    // ---- helpers ------------------------------------------------------------------------------

    private Vector2 MovePoint(Vector2 from, float delta, ref int index, ref Route.PointDistance known)
    {
        var moved = Route.CalculateMovePoint(new Vector3(from, 0f), delta, ref index, ref known);
        return new Vector2(moved.X, moved.Y);
    }

    private int IndexOf(Cell cell)
    {
        for (int i = 0; i < containers.Count; i++)
            if (ReferenceEquals(containers[i].Cell, cell)) return i;
        return -1;
    }

    private CellContainer TakeContainer(Cell cell)
    {
        int last = freeContainers.Count - 1;
        if (last < 0) return new CellContainer(this, cell, 0);
        var container = freeContainers[last];
        freeContainers.RemoveAt(last);
        container.Setup(cell, 0);
        return container;
    }

    private void RemoveContainerAt(int index)
    {
        freeContainers.Add(containers[index]);
        containers.RemoveAt(index);
        publicContainers.RemoveAt(index);
        layersChanged = true;
    }

    /// <summary>A container's target index moved from one point to another; onto or off a bridge, the layers need sorting.</summary>
    private void TargetIndexChanged(int from, int to)
    {
        if (bridgeController.ChangesLayer(from, to)) layersChanged = true;
    }

    private void Discard(Cell cell)
    {
        removedCells.Add(cell);
        cell.Node.SetActive(false);
    }
}
