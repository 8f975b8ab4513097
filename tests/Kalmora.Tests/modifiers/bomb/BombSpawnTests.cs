/*
 * Checks when the controller lets a bomb in and with what settings. The tests call TrySpawn for
 * the controller's own roll, go through the modifier manager's TryGenerate for the full path, use
 * Make for a bomb without a roll, or let a whole board run. The controller keeps two lists that
 * matter here: BombCells holds bombs from the moment they are made, and BombContainers holds the
 * countdowns, which start later with BeginProcessing.
 */
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem.Bomb;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Modifiers.Bombs;

public sealed class BombSpawnTests
{
    [Fact]
    public void Bombs_come_in_one_at_a_time_a_new_one_only_once_the_last_has_gone()
    {
        // A probability of 100 makes the roll succeed whenever it is made, so the gaps between
        // bombs come from the rule under test and not from chance.
        var b = new BombBoard(new BombLevelModifier { Probability = 100f, BombTime = 5f, BombRadius = 0 }, baseSpeed: 45f, blockers: 12);
        var countdowns = new List<BombLevelModifierController.BombContainer>();
        int blownOnBoard = 0;

        for (int frame = 0; frame < 30 * 64; frame++)
        {
            int before = b.Cells.Count;
            var last = countdowns.Count > 0 ? countdowns[^1] : null;
            // Taken before the step, because afterwards a bomb that has just gone off looks the
            // same as one that never reached the board.
            bool lastOnBoard = last != null && b.IndexOf(last.BombCell) >= 0;
            b.F.Step();
            var containers = b.Controller.BombContainers;
            Assert.True(containers.Count <= 1, $"{containers.Count} bombs count down at once");
            // Countdowns are told apart by their container and not by the bomb, since the pool can
            // hand out the same cell again.
            if (containers.Count == 1 && !ReferenceEquals(containers[0], last))
            {
                // A new countdown only ever follows the end of the one before.
                Assert.True(last == null || b.Now >= last.BombTime);
                countdowns.Add(containers[0]);
            }
            if (lastOnBoard && b.IndexOf(last!.BombCell) < 0 && b.Cells.Count < before) blownOnBoard++;
        }

        Assert.True(countdowns.Count >= 3, $"only {countdowns.Count} bombs came in");
        Assert.True(blownOnBoard >= 2, $"only {blownOnBoard} bombs went off on the board");
    }

    [Fact]
    public void A_bomb_waiting_in_the_spawn_queue_does_not_hold_back_the_roll_but_a_counting_one_does()
    {
        var b = new BombBoard(new BombLevelModifier { Probability = 100f, BombTime = 10f, BombRadius = 2 });
        var queued = b.Make(1);

        Assert.True(b.Controller.TrySpawn(b.Info, out var spawned));
        Assert.IsType<BombCell>(spawned);
        Assert.Contains((BombCell)spawned, b.Controller.BombCells);
        Assert.Contains(queued, b.Controller.BombCells);

        // This starts the countdown. From then on even a probability of 100 brings nothing in.
        b.Modifiers.BeginProcessing(spawned);
        Assert.False(b.Controller.TrySpawn(b.Info, out var none));
        Assert.Null(none);
    }

    [Fact]
    public void A_spawned_bomb_has_a_rank_below_5_the_levels_countdown_and_radius_and_frees_the_next_cells_rank()
    {
        var b = new BombBoard(new BombLevelModifier { Probability = 100f, BombTime = 7f, BombRadius = 3 });
        b.F.Generator.MaxAvailableRank = 8;
        var ranks = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            // TrySpawn does not start a countdown, which is why it can succeed 300 times in a row
            // here. The ranks stay within 0 to 4 although the generator allows up to 8.
            Assert.True(b.Controller.TrySpawn(b.Info, out var cell));
            var bomb = Assert.IsType<BombCell>(cell);
            ranks.Add(bomb.Rank);
            Assert.Equal(7f, bomb.BombTime);
            Assert.Equal(3, bomb.BombRadius);
            Assert.Equal(b.F.Generator.CellScale * CellManagerFixture.CellSize, bomb.Node.Size.X, 0.01f);
        }
        Assert.Equal([0, 1, 2, 3, 4], ranks.Order());

        // TryGenerate does more than TrySpawn: it sets the ignored rank back to -1, so the next
        // ordinary cell may have any rank, and it starts the bomb's countdown.
        b.F.Generator.IgnoredRankForAutogeneration = 2;
        Assert.True(b.Modifiers.TryGenerate(b.Info, out var generated));
        Assert.Equal(-1, b.F.Generator.IgnoredRankForAutogeneration);
        Assert.Single(b.Controller.BombContainers, c => ReferenceEquals(c.BombCell, generated));
    }

    [Fact]
    public void Without_a_chance_or_without_the_asset_no_bomb_comes_in()
    {
        var never = new BombBoard(new BombLevelModifier { Probability = 0f });
        for (int i = 0; i < 200; i++) Assert.False(never.Controller.TrySpawn(never.Info, out _));

        // The second case has no bomb modifier in its level part at all: the controller is still
        // there, but has nothing to roll with.
        var part = CellManagerFixture.StandingPart(CellManagerFixture.Zigzag());
        var plain = new CellManagerFixture(CellManagerFixture.Levels(part));
        plain.QueueBlockers();
        plain.Settle();
        var controller = plain.Game.ModifierManager.Controllers.OfType<BombLevelModifierController>().Single();
        Assert.False(controller.HasModifier);
        Assert.False(controller.TrySpawn(plain.Manager.Info, out _));
    }

    [Fact]
    public void A_made_bomb_takes_the_parts_countdown_and_radius_or_the_defaults_without_the_asset()
    {
        var b = new BombBoard(new BombLevelModifier { Probability = 0f, BombTime = 9f, BombRadius = 1 });
        // The chance plays no part when a bomb is asked for directly, so zero does not prevent it.
        var bomb = b.Make(2);
        Assert.Equal((9f, 1, 2), (bomb.BombTime, bomb.BombRadius, bomb.Rank));

        // Clear makes the controller forget the level's asset, so the next bomb falls back on the
        // defaults.
        b.Controller.Clear();
        var plain = b.Make(3);
        // Twelve seconds on the countdown, and two cells each way.
        Assert.Equal((12f, 2), (plain.BombTime, plain.BombRadius));
        Assert.Equal("16", plain.RankField!.Value);
    }
}
