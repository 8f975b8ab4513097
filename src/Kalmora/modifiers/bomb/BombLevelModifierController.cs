using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.Platform;
using Kalmora.SoundSystem;

namespace Kalmora.ModifySystem.Bomb;

/// <summary>
/// Runs the bombs of a level part. A bomb may come in by chance while none is counting down; from
/// the moment it enters the route it has a fixed time, and when that is up (and the line is not
/// drifting back) it blows up with the cells within its radius along the line, for no score. A cell
/// of its rank dropped onto it defuses it: both go and the bomb's value is scored.
/// </summary>
public sealed partial class BombLevelModifierController : LevelModifierController<BombLevelModifier>,
    ISpawnModifier, IMergeModifier, ICreateModifier<BombCell, int>
{
    /// <summary>Spawned bombs draw their rank below this (ranks 0 to 4).</summary>
    public const int MaxRank = 5;
    public const int DefaultExtraLives = 0;
    public const int DefaultBombRadius = 2;
    public const float DefaultBombTime = 12f;

    private readonly List<BombCell> bombCells = new();
    private readonly List<BombContainer> bombContainers = new();
    private readonly List<BombCell> removedCells = new();
    private readonly List<Cell> adjacentCells = new();

    [Authored, Required] private BombCell cellPrototype = null!;
    [Authored] private float bombEffectFactor = 2.5f;
    [Authored] private EffectFrame[] bombEffectFrames = [];
    [Authored, Required] private CellGenerator cellGenerator = null!;
    [Authored] private CellDatabase? cellDatabase;
    [Authored, Required] private CellManager cellManager = null!;
    [Authored, Required] private EffectManager effectManager = null!;
    [Authored, Required] private SoundManager soundManager = null!;

    public BombCell CellPrototype { get => cellPrototype; set => cellPrototype = value; }

    /// <summary>Size of the bomb's own blast as a multiple of the route's cell size.</summary>
    public float BombEffectFactor { get => bombEffectFactor; set => bombEffectFactor = value; }

    /// <summary>The frames of the bomb's own blast.</summary>
    public IReadOnlyList<EffectFrame> BombEffectFrames { get => bombEffectFrames; set => bombEffectFrames = value.ToArray(); }

    public CellGenerator CellGenerator { get => cellGenerator; set => cellGenerator = value; }
    public CellDatabase? CellDatabase { get => cellDatabase; set => cellDatabase = value; }
    public CellManager CellManager { get => cellManager; set => cellManager = value; }
    public EffectManager EffectManager { get => effectManager; set => effectManager = value; }

    /// <summary>Plays the blast; optional.</summary>
    public SoundManager SoundManager { get => soundManager; set => soundManager = value; }

    /// <summary>The bombs made here that are still on the board or waiting to enter it.</summary>
    public IReadOnlyList<BombCell> BombCells => bombCells;

    /// <summary>One entry per bomb whose countdown runs.</summary>
    public IReadOnlyList<BombContainer> BombContainers => bombContainers;

    // ---- the framework's hooks ------------------------------------------------------------------

    protected override void Processing(BombLevelModifier modifier) { }

    public override bool Contains(Cell cell) => cell is BombCell bomb && bombCells.Contains(bomb);

    public override void Clear()
    {
        base.Clear();
        bombContainers.Clear();
        bombCells.Clear();
        // Left over from the level that went: those cells may come back from the pool as new bombs.
        removedCells.Clear();
        adjacentCells.Clear();
    }

    /// <summary>A bomb by chance, unless one is counting down already.</summary>
    public bool TrySpawn(ISystemInfo systemInfo, [NotNullWhen(true)] out Cell? createdCell)
    {
        createdCell = null;
        if (!HasModifier || bombContainers.Count > 0) return false;
        if (!(Scene!.Random.Range(0f, 100f) < LastModifier!.Probability)) return false;
        int rank = cellGenerator.RandomRankWithMax(MaxRank, -1);
        if (!TryCreate(systemInfo, rank, out var bomb)) return false;
        createdCell = bomb;
        return true;
    }

    /// <summary>A bomb of the rank, sized for the route, with the level's countdown and radius (or the defaults).</summary>
    public bool TryCreate(ISystemInfo systemInfo, int param, [NotNullWhen(true)] out BombCell? createdCell)
    {
        createdCell = null;
        var route = systemInfo.CurrentRoute;
        // Without a route there is no cell size to make the bomb for.
        if (route == null) return false;

        var bomb = cellGenerator.Generate(route.CellSize, param, cellPrototype);
        float length = LastModifier != null ? LastModifier.BombTime : DefaultBombTime;
        int radius = LastModifier != null ? LastModifier.BombRadius : DefaultBombRadius;
        bomb.SetBombParameters(0, radius, length);
        bombCells.Add(bomb);
        createdCell = bomb;
        return true;
    }

    /// <summary>A bomb enters the route: its countdown starts.</summary>
    public void BeginProcessing(Cell cell)
    {
        if (cell is not BombCell bomb || HasContainer(bomb)) return;
        cellGenerator.IgnoredRankForAutogeneration = -1;
        // The same object may have left the board earlier in this frame and come back from the pool:
        // that old departure must not end the new countdown.
        removedCells.Remove(bomb);
        bomb.StartCountdown();
        bombContainers.Add(new BombContainer(DefaultExtraLives, Clock.Time + bomb.BombTime, bomb));
    }

    public void EndProcessing(Cell removedCell)
    {
        if (removedCell is not BombCell bomb) return;
        removedCells.Add(bomb);
        bombCells.Remove(bomb);
    }

    /// <summary>A cell dropped onto a counting bomb defuses it: no result cell, the bomb's value scored.</summary>
    public bool TryChangeMergeProcess(ISystemInfo systemInfo, Cell oneCell, Cell twoCell, out Cell? resultCell, out int score)
    {
        resultCell = null;
        score = 0;
        bool handled = false;
        if (oneCell is BombCell target && RemoveContainer(target))
        {
            score = RankConverter.RankToValue(target.Rank);
            handled = true;
        }
        if (twoCell is BombCell dragged && RemoveContainer(dragged))
        {
            if (handled) return true;
            score = RankConverter.RankToValue(dragged.Rank);
            return true;
        }
        return handled;
    }

    /// <summary>The countdowns, the blasts that are due, and the clean-up of bombs that left the board.</summary>
    public override void UpdateProcessing(ISystemInfo systemInfo)
    {
        float now = Clock.Time;
        for (int i = bombContainers.Count - 1; i >= 0; i--)
        {
            var container = bombContainers[i];
            var bomb = container.BombCell;
            // Blown away by another bomb in this frame: it is gone and does not go off itself.
            if (removedCells.Contains(bomb)) continue;
            bomb.UpdateProcessing();
            if (now >= container.BombTime && !cellManager.HasCounterMovement) Explode(systemInfo, bomb);
        }

        for (int r = 0; r < removedCells.Count; r++)
        {
            var removed = removedCells[r];
            for (int i = bombContainers.Count - 1; i >= 0; i--)
                if (ReferenceEquals(bombContainers[i].BombCell, removed)) bombContainers.RemoveAt(i);
        }
        removedCells.Clear();
    }

    // ---- the blast ------------------------------------------------------------------------------

    private void Explode(ISystemInfo systemInfo, BombCell bomb)
    {
        var position = bomb.Node.Position;
        // A bomb still waiting at the entry is not drawn anywhere: it goes without a show.
        bool onBoard = IndexOf(systemInfo.Cells, bomb) >= 0;
        float cellSize = systemInfo.CurrentRoute?.CellSize ?? 0f;

        systemInfo.GetAdjacentCellsNonAlloc(bomb, bomb.BombRadius, adjacentCells);
        cellManager.RemoveCell(bomb);
        for (int i = 0; i < adjacentCells.Count; i++)
        {
            var cell = adjacentCells[i];
            var cellPosition = cell.Node.Position;
            int rank = cell.Rank;
            cellManager.RemoveCell(cell);
            if (rank >= 0) Blow(cellPosition, Database.GetDataWithRank(rank).Frame, cellSize);
        }
        adjacentCells.Clear();

        if (!onBoard) return;
        effectManager.CreateUI(EffectType.Explosion, position);
        Blow(position, bombEffectFrames, bombEffectFactor * cellSize);
        soundManager.Play(SoundType.Explosion, 1f);
    }

    private void Blow(Vector3 position, IReadOnlyList<EffectFrame> frames, float size)
    {
        int id = effectManager.CreateUI(EffectType.CellBlow, position);
        effectManager.TrySetup(id, frames);
        effectManager.TrySetup(id, size);
    }

    // ---- helpers ------------------------------------------------------------------------------

    private bool HasContainer(BombCell bomb)
    {
        for (int i = 0; i < bombContainers.Count; i++)
            if (ReferenceEquals(bombContainers[i].BombCell, bomb)) return true;
        return false;
    }

    private bool RemoveContainer(BombCell bomb)
    {
        for (int i = 0; i < bombContainers.Count; i++)
        {
            if (!ReferenceEquals(bombContainers[i].BombCell, bomb)) continue;
            bombContainers.RemoveAt(i);
            return true;
        }
        return false;
    }

    private static int IndexOf(IReadOnlyList<Cell> cells, Cell cell)
    {
        for (int i = 0; i < cells.Count; i++)
            if (ReferenceEquals(cells[i], cell)) return i;
        return -1;
    }

    private CellDatabase Database => cellDatabase ?? cellGenerator.CellDatabase;
}
