using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Blocked;

/// <summary>
/// Every so often puts a block in the place of a random ordinary cell of the line and, a fixed
/// time later, gives the cell back (a new ordinary cell of the same rank). All timing is on game
/// time, so a paused game holds both the waits and the running blocks.
/// </summary>
/// <remarks>
/// The controller hears of every cell that leaves the board: a block that goes before its time
/// (a bomb's blast, the level being cleared) is forgotten at once, so its object, which the pool
/// may hand out again, is never touched again. A block is given back only while it stands in the
/// current line; one that is off the line at its time (rolled back past the entry, or passing the
/// end) is given back as soon as it stands in the line again, so a restored cell always lands on
/// the route.
/// </remarks>
public sealed partial class TemporarilyBlockedModifierController : LevelModifierController<TemporarilyBlockedModifier>, IGenerateModifier
{
    private readonly List<TemporarilyBlockedContainer> cellContainers = new();

    [Authored, Required] private BlockedCell blockedCellPrototype = null!;
    [Authored, Required] private CellGenerator generator = null!;
    [Authored, Required] private CellManager cellManager = null!;

    private float nextTime;

    public BlockedCell BlockedCellPrototype { get => blockedCellPrototype; set => blockedCellPrototype = value; }
    public CellGenerator Generator { get => generator; set => generator = value; }
    public CellManager CellManager { get => cellManager; set => cellManager = value; }

    /// <summary>Game time of the next block attempt.</summary>
    public float NextTime => nextTime;

    /// <summary>The running blocks.</summary>
    public IReadOnlyList<TemporarilyBlockedContainer> Containers => cellContainers;

    protected override void Processing(TemporarilyBlockedModifier modifier) =>
        nextTime = Clock.Time + modifier.StartDelay + RandomExtra(modifier);

    public override void Clear()
    {
        base.Clear();
        cellContainers.Clear();
    }

    public override bool Contains(Cell cell)
    {
        for (int i = 0; i < cellContainers.Count; i++)
            if (ReferenceEquals(cellContainers[i].DeactivatedCell, cell)) return true;
        return false;
    }

    public override void UpdateProcessing(ISystemInfo systemInfo)
    {
        if (!HasModifier || LastModifier == null) return;
        CheckActivateContainers(systemInfo);
        if (Clock.Time >= nextTime && SetBlockCell(systemInfo))
            nextTime = Clock.Time + LastModifier.NormalDelay + RandomExtra(LastModifier);
    }

    /// <summary>Blocks a random ordinary cell of the line; false when the board offers none.</summary>
    public bool SetBlockCell(ISystemInfo systemInfo)
    {
        if (systemInfo.Cells.Count == 0 || LastModifier == null) return false;
        if (systemInfo.CurrentRoute is not { } route) return false;
        if (!ModificationHandler.TryGetRandomSimpleCell(systemInfo, out var picked)) return false;

        int rank = picked.Rank;
        var block = generator.Generate(route.CellSize, Cell.EmptyRank, blockedCellPrototype);
        block.ShowHeld(rank);
        float now = Clock.Time;
        block.StartCountdown(now, LastModifier.DeactivateTime);
        cellContainers.Add(new TemporarilyBlockedContainer(now + LastModifier.DeactivateTime, rank, block));
        cellManager.SwapCell(picked, block);
        return true;
    }

    /// <summary>Gives back, newest first, every block whose time is up and that stands in the current line.</summary>
    public void CheckActivateContainers(ISystemInfo systemInfo)
    {
        if (cellContainers.Count == 0 || systemInfo.CurrentRoute is not { } route) return;
        float now = Clock.Time;
        for (int i = cellContainers.Count - 1; i >= 0; i--)
        {
            var container = cellContainers[i];
            if (now < container.ValidateTime || !InLine(systemInfo, container.DeactivatedCell)) continue;
            // Forgotten first: the swap reports the block as leaving the board.
            cellContainers.RemoveAt(i);
            var restored = generator.Generate(route.CellSize, container.ActivatedRank);
            cellManager.SwapCell(container.DeactivatedCell, restored);
        }
    }

    public void BeginProcessing(Cell cell) { }

    /// <summary>A block that leaves the board before its time is forgotten: nothing comes back for it.</summary>
    public void EndProcessing(Cell removedCell)
    {
        if (removedCell is not BlockedCell) return;
        for (int i = cellContainers.Count - 1; i >= 0; i--)
            if (ReferenceEquals(cellContainers[i].DeactivatedCell, removedCell)) cellContainers.RemoveAt(i);
    }

    private float RandomExtra(TemporarilyBlockedModifier modifier) => Scene!.Random.Range(0f, modifier.RandomInterval);

    private static bool InLine(ISystemInfo systemInfo, Cell cell)
    {
        var cells = systemInfo.Cells;
        for (int i = 0; i < cells.Count; i++)
            if (ReferenceEquals(cells[i], cell)) return true;
        return false;
    }
}
