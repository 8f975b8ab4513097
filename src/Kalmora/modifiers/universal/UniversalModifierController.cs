using System.Diagnostics.CodeAnalysis;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Universal;

/// <summary>
/// Makes the wild cell on request (the HUD's button) and puts it straight into the line, in the
/// place of the free ordinary cell of lowest rank, where the player can pick it up at once.
/// Dragged onto an ordinary cell it gives that cell's rank + 1; an ordinary cell dragged onto it
/// gives the dragged cell's rank + 1 in its place. It never merges with a special cell.
/// </summary>
/// <remarks>
/// No level asset belongs to this controller; it takes part in the spawn list without ever
/// spawning, and keeps its cells across level parts (they leave the board one by one, and each
/// removal is reported).
/// </remarks>
public sealed class UniversalModifierController : LevelModifierController,
    ISpawnModifier, IValidateDragMergeModifier, IMergeModifier
{
    private static readonly Func<Cell, float> smallestRank = SmallestRankMatchingFunction;

    private readonly List<UniversalCell> cells = new();

    [Authored, Required] private UniversalCell universalCellPrototype = null!;
    [Authored, Required] private CellGenerator cellGenerator = null!;
    [Authored, Required] private CellManager cellManager = null!;

    private ISystemInfo? lastSystemInfo;

    public UniversalCell UniversalCellPrototype { get => universalCellPrototype; set => universalCellPrototype = value; }
    public CellGenerator CellGenerator { get => cellGenerator; set => cellGenerator = value; }
    public CellManager CellManager { get => cellManager; set => cellManager = value; }

    /// <summary>The universal cells made and not yet removed.</summary>
    public IReadOnlyList<UniversalCell> Cells => cells;

    /// <summary>
    /// Makes a universal cell and puts it into the line in the place of the free ordinary cell of
    /// lowest rank. False, with the board unchanged, before the board has run or when no ordinary
    /// cell is free (the cell made goes straight back to the pool).
    /// </summary>
    public bool Create()
    {
        if (lastSystemInfo?.CurrentRoute is not { } route) return false;
        var cell = cellGenerator.Generate(route.CellSize, Cell.EmptyRank, universalCellPrototype);
        cells.Add(cell);
        if (TryPlace(cell)) return true;
        cells.Remove(cell);
        cellGenerator.Remove(cell);
        return false;
    }

    /// <summary>Puts a universal cell into the line in the place of the free ordinary cell of lowest rank (the first of equals).</summary>
    public void BeginProcessing(Cell cell)
    {
        if (cell is UniversalCell universal) TryPlace(universal);
    }

    public void EndProcessing(Cell removedCell)
    {
        if (removedCell is UniversalCell universal) cells.Remove(universal);
    }

    public override bool Contains(Cell cell) => cell is UniversalCell universal && cells.Contains(universal);

    public override void UpdateProcessing(ISystemInfo systemInfo) => lastSystemInfo = systemInfo;

    /// <summary>The universal cell never comes in by chance.</summary>
    public bool TrySpawn(ISystemInfo systemInfo, [NotNullWhen(true)] out Cell? createdCell)
    {
        createdCell = null;
        return false;
    }

    /// <summary>
    /// A dragged universal cell may only go onto an ordinary cell: one that no modifier owns and
    /// that has a rank (so never onto a bomb, a chain, a block, another universal cell or the drag
    /// placeholder). Every other drag is left to the rank test.
    /// </summary>
    public bool ValidateDragMerge(Cell dragCell, Cell mergedCell)
    {
        if (dragCell is not UniversalCell universal || !cells.Contains(universal)) return true;
        return mergedCell.Rank >= 0 && !ModificationHandler.CheckCellForModification(mergedCell);
    }

    /// <summary>
    /// An ordinary cell dropped on a universal cell (oneCell, the target) makes a cell of the
    /// dropped cell's rank + 1 in the universal cell's place, scored at its value. A universal cell
    /// dropped on an ordinary cell is left to the board's own merge (the target's rank + 1).
    /// </summary>
    public bool TryChangeMergeProcess(ISystemInfo systemInfo, Cell oneCell, Cell twoCell, out Cell? resultCell, out int score)
    {
        resultCell = null;
        score = 0;
        if (oneCell is not UniversalCell universal || !cells.Contains(universal) || twoCell.Rank < 0) return false;
        if (systemInfo.CurrentRoute is not { } route) return false;
        resultCell = cellGenerator.Generate(route.CellSize, twoCell.Rank + 1);
        score = RankConverter.RankToValue(resultCell.Rank);
        return true;
    }

    /// <summary>The search for the cell a universal cell replaces: the lowest rank wins.</summary>
    public static float SmallestRankMatchingFunction(Cell cell) => cell.Rank;

    private bool TryPlace(UniversalCell cell)
    {
        if (lastSystemInfo == null) return false;
        if (!ModificationHandler.TryGetSuitableSimpleCell(lastSystemInfo, smallestRank, out var found)) return false;
        cellManager.SwapCell(found, cell);
        return true;
    }
}
