using System.Diagnostics.CodeAnalysis;
using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Blocked;

/// <summary>
/// Brings blocked cells into the line on a chance roll (or on request) and frees them: a merge
/// whose result lands right next to a blocked cell bursts it, without score. A merge that leaves no
/// result (a defused bomb) frees nothing.
/// </summary>
public sealed class BlockedUntilEventModifierController : LevelModifierController<BlockedUntilEventModifier>,
    ISpawnModifier, IMergeModifier, ICreateModifier<BlockedCell, BlockedCellParameter>
{
    /// <summary>The rank of a cell blocked until a merge next to it; no ordinary cell has it.</summary>
    public const int BlockedRank = -1;

    public const float DefaultEffectFactor = 2f;

    private readonly List<BlockedCell> cells = new();

    [Authored] private float effectFactor = DefaultEffectFactor;
    [Authored] private EffectFrame[] effectFrames = [];
    [Authored, Required] private BlockedCell cellPrototype = null!;
    [Authored, Required] private CellGenerator cellGenerator = null!;
    [Authored, Required] private CellManager cellManager = null!;
    [Authored, Required] private EffectManager effectManager = null!;

    private ISystemInfo? lastSystemInfo;
    private CellManager? subscribedManager;

    /// <summary>Size of the burst relative to the route's cell size.</summary>
    public float EffectFactor { get => effectFactor; set => effectFactor = value; }

    /// <summary>The frames of the burst of a freed cell; none plays the effect's own frames.</summary>
    public IReadOnlyList<EffectFrame> EffectFrames { get => effectFrames; set => effectFrames = [.. value]; }

    public BlockedCell CellPrototype { get => cellPrototype; set => cellPrototype = value; }
    public CellGenerator CellGenerator { get => cellGenerator; set => cellGenerator = value; }

    /// <summary>The board: its merges free blocked cells; set before the controller is created.</summary>
    public CellManager CellManager { get => cellManager; set => cellManager = value; }

    public EffectManager EffectManager { get => effectManager; set => effectManager = value; }

    /// <summary>The blocked cells made by this controller that have not left the board.</summary>
    public IReadOnlyList<BlockedCell> Cells => cells;

    // ---- hooks ------------------------------------------------------------------------------

    protected internal override void OnCreated()
    {
        cellManager.OnPostDragMerge += MergeHandler;
        subscribedManager = cellManager;
    }

    protected internal override void OnDestroyed()
    {
        if (subscribedManager != null) subscribedManager.OnPostDragMerge -= MergeHandler;
        subscribedManager = null;
    }

    // ---- the modifier -----------------------------------------------------------------------

    protected override void Processing(BlockedUntilEventModifier modifier) { }

    public override bool Contains(Cell cell) => cell is BlockedCell blocked && cells.Contains(blocked);

    public override void UpdateProcessing(ISystemInfo systemInfo) => lastSystemInfo = systemInfo;

    public bool TrySpawn(ISystemInfo systemInfo, [NotNullWhen(true)] out Cell? createdCell)
    {
        createdCell = null;
        if (!HasModifier || LastModifier == null) return false;
        if (!(Scene!.Random.Range(0f, 100f) < LastModifier.Probability)) return false;
        if (!TryCreate(systemInfo, default, out var blocked)) return false;
        createdCell = blocked;
        return true;
    }

    /// <summary>A blocked cell of rank -1 from the pool, sized for the current route; false only without a route.</summary>
    public bool TryCreate(ISystemInfo systemInfo, BlockedCellParameter param, [NotNullWhen(true)] out BlockedCell? createdCell)
    {
        createdCell = null;
        if (systemInfo.CurrentRoute is not { } route) return false;
        createdCell = cellGenerator.Generate(route.CellSize, BlockedRank, cellPrototype);
        cells.Add(createdCell);
        return true;
    }

    /// <summary>A blocked cell brings no rank along that the next automatic cell should avoid.</summary>
    public void BeginProcessing(Cell cell)
    {
        cellGenerator.IgnoredRankForAutogeneration = -1;
    }

    public void EndProcessing(Cell removedCell)
    {
        if (removedCell is BlockedCell blocked) cells.Remove(blocked);
    }

    /// <summary>A blocked cell cannot be merged onto: this controller never takes a merge over.</summary>
    public bool TryChangeMergeProcess(ISystemInfo systemInfo, Cell oneCell, Cell twoCell, out Cell? resultCell, out int score)
    {
        resultCell = null;
        score = 0;
        return false;
    }

    /// <summary>A merge left its result cell: the blocked cells right before and right after it burst, the one before first.</summary>
    public void MergeHandler(Cell resultCell)
    {
        if (cells.Count == 0 || lastSystemInfo == null) return;
        lastSystemInfo.GetAdjacentCells(resultCell, out var before, out var after);
        Free(before);
        Free(after);
    }

    private void Free(Cell? cell)
    {
        if (cell is not BlockedCell blocked || !cells.Contains(blocked)) return;
        if (lastSystemInfo?.CurrentRoute is { } route)
        {
            int id = effectManager.CreateUI(EffectType.CellBlow, blocked.Node.Position);
            if (effectFrames.Length > 0) effectManager.TrySetup<IReadOnlyList<EffectFrame>>(id, effectFrames);
            effectManager.TrySetup(id, effectFactor * route.CellSize);
        }
        cellManager.RemoveCell(blocked);
        cells.Remove(blocked);
    }
}
