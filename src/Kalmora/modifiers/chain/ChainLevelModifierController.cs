using System.Diagnostics.CodeAnalysis;
using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Chain;

/// <summary>
/// Runs the chained cells of a level part. A chained cell may come in by chance; a cell of its rank
/// dropped onto it breaks the chain and makes a cell of its next rank (one or two ranks up), for no
/// score. Under a rank goal the draw of the next rank keeps it below the goal where it can.
/// </summary>
public sealed class ChainLevelModifierController : LevelModifierController<ChainLevelModifier>,
    ISpawnModifier, IMergeModifier, ICreateModifier<ChainCell, ChainCellParameter>
{
    /// <summary>Spawned chained cells draw their rank below this (ranks 0 to 4).</summary>
    public const int MaxRank = 5;

    /// <summary>The cap on the distance to the goal rank used in the draw of the added ranks.</summary>
    public const int MaxAddedSubRank = 3;

    private readonly Dictionary<Cell, int> nextRanks = new(ReferenceEqualityComparer.Instance);

    [Authored, Required] private ChainCell cellPrototype = null!;
    [Authored] private float effectFactor = 2f;
    [Authored] private EffectFrame[] effectFrames = [];
    [Authored, Required] private CellGenerator cellGenerator = null!;
    [Authored] private CellDatabase? cellDatabase;
    [Authored, Required] private EffectManager effectManager = null!;
    [Authored, Required] private ILevelGenerator levelGenerator = null!;

    public ChainCell CellPrototype { get => cellPrototype; set => cellPrototype = value; }

    /// <summary>Size of the burst as a multiple of the route's cell size.</summary>
    public float EffectFactor { get => effectFactor; set => effectFactor = value; }

    /// <summary>The frames of the burst when a chain breaks.</summary>
    public IReadOnlyList<EffectFrame> EffectFrames { get => effectFrames; set => effectFrames = value.ToArray(); }

    public CellGenerator CellGenerator { get => cellGenerator; set => cellGenerator = value; }
    public CellDatabase? CellDatabase { get => cellDatabase; set => cellDatabase = value; }
    public EffectManager EffectManager { get => effectManager; set => effectManager = value; }
    public ILevelGenerator LevelGenerator { get => levelGenerator; set => levelGenerator = value; }

    /// <summary>The next rank of a chained cell made here and still on the board (or waiting to enter it).</summary>
    public bool TryGetNextRank(Cell cell, out int nextRank) => nextRanks.TryGetValue(cell, out nextRank);

    /// <summary>How many chained cells made here are still about.</summary>
    public int Count => nextRanks.Count;

    protected override void Processing(ChainLevelModifier modifier) { }

    public override bool Contains(Cell cell) => nextRanks.ContainsKey(cell);

    /// <summary>A chained cell by chance: its rank from the generator, its next rank one or two above.</summary>
    public bool TrySpawn(ISystemInfo systemInfo, [NotNullWhen(true)] out Cell? createdCell)
    {
        createdCell = null;
        if (!HasModifier) return false;
        var random = Scene!.Random;
        if (!(random.Range(0f, 100f) < LastModifier!.Probability)) return false;

        int chainRank = cellGenerator.RandomRankWithMax(MaxRank, cellGenerator.IgnoredRankForAutogeneration);
        int added;
        if (levelGenerator.CurrentLevelSetting?.VictoryCondition is RankVictoryCondition goal)
        {
            int room = Math.Clamp(goal.DesiredRank - chainRank, 0, MaxAddedSubRank);
            added = room >= 2 ? random.Range(1, room) : 1;
        }
        else
        {
            added = random.Range(1, 3);
        }

        if (!TryCreate(systemInfo, new ChainCellParameter(chainRank, chainRank + added), out var chain)) return false;
        createdCell = chain;
        return true;
    }

    /// <summary>A chained cell of the chain rank wearing the next rank's face, sized for the route.</summary>
    public bool TryCreate(ISystemInfo systemInfo, ChainCellParameter param, [NotNullWhen(true)] out ChainCell? createdCell)
    {
        createdCell = null;
        var route = systemInfo.CurrentRoute;
        // Without a route there is no cell size to make the cell for.
        if (route == null) return false;

        var chain = cellGenerator.Generate(route.CellSize, param.ChainRank, cellPrototype);
        chain.ShowNextRank(param.NextRank, Database.GetDataWithRank(param.NextRank).Sprite);
        nextRanks[chain] = param.NextRank;
        createdCell = chain;
        return true;
    }

    /// <summary>A chained cell enters the route: the next automatic cell avoids its next rank.</summary>
    public void BeginProcessing(Cell cell)
    {
        if (cell is ChainCell && nextRanks.TryGetValue(cell, out int next)) cellGenerator.IgnoredRankForAutogeneration = next;
    }

    public void EndProcessing(Cell removedCell)
    {
        if (removedCell is ChainCell) nextRanks.Remove(removedCell);
    }

    /// <summary>A merge with a chained cell makes an ordinary cell of its next rank in its place, with a burst and no score.</summary>
    public bool TryChangeMergeProcess(ISystemInfo systemInfo, Cell oneCell, Cell twoCell, out Cell? resultCell, out int score)
    {
        resultCell = null;
        score = 0;
        Cell chain;
        if (oneCell is ChainCell && nextRanks.ContainsKey(oneCell)) chain = oneCell;
        else if (twoCell is ChainCell && nextRanks.ContainsKey(twoCell)) chain = twoCell;
        else return false;

        float cellSize = systemInfo.CurrentRoute?.CellSize ?? 0f;
        resultCell = cellGenerator.Generate(cellSize, nextRanks[chain]);
        int id = effectManager.CreateUI(EffectType.CellBlow, chain.Node.Position);
        effectManager.TrySetup<IReadOnlyList<EffectFrame>>(id, effectFrames);
        effectManager.TrySetup(id, effectFactor * cellSize);
        return true;
    }

    private CellDatabase Database => cellDatabase ?? cellGenerator.CellDatabase;
}
