using Kalmora.CellSystem;
using Kalmora.ModifySystem.Blocked;
using Kalmora.ModifySystem.Bomb;
using Kalmora.ModifySystem.Chain;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.ScenarioSystem;

namespace Kalmora.Tests.Rules;

/// <summary>
/// The first shipped level of each kind of special cell, its lesson already learnt, played from the
/// menu by a player who lets the line run: the special cells come, the line reaches the finish, the
/// player says No thanks and plays the level again. Throughout, no special cell a controller holds
/// is back in the pool, and a new game's board holds only cells handed out for it.
/// </summary>
public sealed class SpecialCellLevelJourneyTests
{
    private static readonly string[] Lessons = ["FirstMerge", "Combo", "MoveLimit", "BlockedCell", "ChainCell", "Bomb"];

    /// <summary>
    /// Level index (0 is level 1), the kind of special cell it brings first, and a seed with which
    /// that kind comes in both games (chained cells come by chance, and some seeds bring none within
    /// the two minutes; the first freezing cell comes 5 to 11 s in, and with seed 1 the untouched line
    /// of level 14 reaches the finish before it in the second game).
    /// </summary>
    public static TheoryData<int, string, int> Levels => new()
    {
        { 13, "temporarily blocked", 2 },
        { 18, "blocked", 1 },
        { 23, "chain", 6 },
        { 28, "bomb", 1 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_special_cells_of_a_shipped_level_come_in_play_and_none_is_left_over_for_the_next_game(int level, string kind, int seed)
    {
        var store = new MemorySettingsStore();
        foreach (var lesson in Lessons) store.SetInt(ScenarioActualizer.SupportKey + lesson, 1);
        var f = FlowFixture.Shipped(level, store, seed: seed);
        var held = new List<Cell>();

        void Check()
        {
            held.Clear();
            Held(f, held);
            foreach (var cell in held)
                Assert.False(IsPooled(f, cell), $"a special cell held by its controller is back in the pool (on the board: {f.Cells.Contains(cell)}, active: {cell.Node.ActiveSelf}, state {f.State}, time {f.Scene.Clock.Time})");
        }

        bool Seen()
        {
            held.Clear();
            Held(f, held, kind);
            return held.Count > 0;
        }

        for (int game = 0; game < 2; game++)
        {
            f.PlayFromMenu(queueBlockers: false);
            if (game == 1)
            {
                // A fresh game: its board holds only cells made in it.
                Check();
                Assert.All(f.Cells, cell => Assert.True(cell.Node.ActiveSelf));
            }
            Steps(f, Seen, Check, 120 * 64, "a " + kind + " cell");
            Steps(f, () => f.Top == PanelType.PreFail, Check, 300 * 64, "the line at the finish");
            f.Click(f.Game.PreFailPanel.ExitButton!);
            Steps(f, () => f.Top == PanelType.Fail && f.Game.FailPanel.State == PanelState.Shown, Check, 600, "the loss card");
            f.Click(f.Game.FailPanel.ExitButton!);
            Steps(f, () => f.Top == PanelType.Menu && f.Open.Count == 1, Check, 600, "the menu");
        }
        Assert.Equal([(level, "Defeat"), (level, "Defeat")], f.Metrics.Finishes);
    }

    private static bool IsPooled(FlowFixture f, Cell cell)
    {
        foreach (var collection in f.Game.Pool.Collections)
            foreach (var container in collection.PassiveList)
                if (container.CloneObject == cell.Node) return true;
        return false;
    }

    /// <summary>Steps until the condition holds, running the check after every frame.</summary>
    private static void Steps(FlowFixture f, Func<bool> condition, Action check, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            f.Step();
            check();
        }
        Assert.Fail($"{what} did not come within {maxFrames} frames; state {f.State}");
    }

    /// <summary>The special cells the controllers hold (of one kind, or of every kind when none is named).</summary>
    private static void Held(FlowFixture f, List<Cell> cells, string? kind = null)
    {
        var controllers = f.Game.ModifierManager.Controllers;
        if (kind is null or "temporarily blocked" && GameSceneModifiers.Find<TemporarilyBlockedModifierController>(controllers) is { } temporary)
            foreach (var container in temporary.Containers) cells.Add(container.DeactivatedCell);
        if (kind is null or "blocked" && GameSceneModifiers.Find<BlockedUntilEventModifierController>(controllers) is { } blocked)
            cells.AddRange(blocked.Cells);
        if (kind is null or "bomb" && GameSceneModifiers.Find<BombLevelModifierController>(controllers) is { } bombs)
            cells.AddRange(bombs.BombCells);
        if (kind == "chain") cells.AddRange(f.Cells.Where(c => c is ChainCell));
    }
}
