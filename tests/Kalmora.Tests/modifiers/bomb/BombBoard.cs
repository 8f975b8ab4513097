using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem;
using Kalmora.ModifySystem.Bomb;
using Kalmora.Platform;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Modifiers.Bombs;

/// <summary>
/// The real game scene on a standing line of the test route (ranks 10, 11, 12, ... with no two
/// neighbours equal) whose part switches bombs on with the asset given (by default no chance of a
/// bomb coming in by itself), settled and ready to play. The queue holds the cells of the opening
/// rush and a few more (on a moving line fewer, so that new cells come soon after).
/// </summary>
internal sealed class BombBoard
{
    public BombBoard(BombLevelModifier? asset = null, int seed = 1, float baseSpeed = 0f, int blockers = 40)
    {
        Asset = asset ?? new BombLevelModifier { Probability = 0f, BombTime = 5f, BombRadius = 2 };
        var part = new SingleLevelSetting
        {
            Route = CellManagerFixture.Zigzag(),
            BaseSpeed = baseSpeed,
            MaxSpeed = baseSpeed,
            MaxSpeedMoves = 10,
            Modifiers = [Asset],
        };
        F = new CellManagerFixture(CellManagerFixture.Levels(part), seed: seed);
        F.QueueBlockers(blockers);
        F.Settle();
        F.Log.Clear();
    }

    public BombLevelModifier Asset { get; }
    public CellManagerFixture F { get; }
    public IReadOnlyList<Cell> Cells => F.Cells;
    public ISystemInfo Info => F.Manager.Info;
    public ModifierManager Modifiers => F.Game.ModifierManager;
    public float Now => F.Scene.Clock.Time;

    public BombLevelModifierController Controller
    {
        get
        {
            foreach (var controller in Modifiers.Controllers)
                if (controller is BombLevelModifierController bombs) return bombs;
            throw new InvalidOperationException("the game scene has no bomb controller");
        }
    }

    /// <summary>A bomb of the rank made through the framework, as the tutorial asks for one; not yet on the board.</summary>
    public BombCell Make(int rank)
    {
        Assert.True(Modifiers.TryCreate<BombCell, int>(Info, rank, out var bomb));
        return bomb;
    }

    /// <summary>Puts a new bomb in the place of the line's cell at index; its countdown starts now, as when it enters the route.</summary>
    public BombCell Place(int index, int rank, float? bombTime = null, int? radius = null)
    {
        var bomb = Make(rank);
        if (bombTime != null || radius != null) bomb.SetBombParameters(0, radius ?? bomb.BombRadius, bombTime ?? bomb.BombTime);
        F.Manager.SwapCell(Cells[index], bomb);
        Modifiers.BeginProcessing(bomb);
        return bomb;
    }

    public int IndexOf(Cell cell)
    {
        for (int i = 0; i < Cells.Count; i++)
            if (ReferenceEquals(Cells[i], cell)) return i;
        return -1;
    }

    /// <summary>The effects made after the given id that are still showing, oldest first.</summary>
    public List<Effect> EffectsAfter(int lastIdBefore)
    {
        var effects = new List<Effect>();
        for (int id = lastIdBefore + 1; id <= F.Game.EffectManager.LastEffectId; id++)
            if (F.Game.EffectManager.TryGetEffect(id, out var effect)) effects.Add(effect);
        return effects;
    }

    /// <summary>The cell-blow effects among them, with their sizes and frame lists.</summary>
    public List<CellBlowEffect> BlowsAfter(int lastIdBefore)
    {
        var blows = new List<CellBlowEffect>();
        foreach (var effect in EffectsAfter(lastIdBefore))
            if (effect is CellBlowEffect blow) blows.Add(blow);
        return blows;
    }

    public static Vector3 Offset(Cell cell, float dy) => cell.Node.Position + new Vector3(0f, dy, 0f);
}
