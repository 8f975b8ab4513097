/*
 * Plays rank goals in the game scene, frame by frame, and watches the controller's state, its
 * finish cells and the level's current part. Play builds a level, lets the strip settle and leaves
 * a line of blockers below the goal rank. Tests then set ranks by index in that line and step on.
 * A cell that reaches the goal leaves the line and goes through the finishing states, and the win
 * is reported later, when no cells are left. The last test drives its own fixture, because it has
 * to look at frames before the strip has settled.
 */
using System.Numerics;
using Kalmora.LevelSystem;
using Kalmora.LevelSystem.VictoryConditionSystem;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Levels.Victory;

/// <summary>A rank goal played through the real game scene: the finishing sequence, then the part is won once the board is empty.</summary>
public sealed class RankGoalSceneTests
{
    /// <summary>
    /// Both speeds are zero so that the line does not advance by itself while a test counts frames.
    /// </summary>
    private static SingleLevelSetting Part(string name, VictoryCondition goal) => new()
    {
        Route = CellManagerFixture.Zigzag(name),
        BaseSpeed = 0f,
        MaxSpeed = 0f,
        MaxSpeedMoves = 10,
        VictoryCondition = goal,
    };

    private static CellManagerFixture Play(params SingleLevelSetting[] parts)
    {
        // The huge transition speed gets the strip into place quickly, since these tests start
        // from a settled board.
        var f = new CellManagerFixture(CellManagerFixture.Levels(new MultiLevelSetting(parts)),
            game => game.LevelGenerator.TransitionRouteSpeed = 1e6f);
        // Queued before the first step, so that the opening line is made of blockers and no random
        // cell can merge or meet the goal.
        f.QueueBlockers(30);
        f.StepUntil(() => f.Game.LevelGenerator.IsComplete, 2000);
        f.Settle();
        return f;
    }

    [Fact]
    public void Building_the_goal_rank_plays_the_finishing_sequence_and_wins_the_part_only_once_the_board_is_empty()
    {
        // The blockers are of ranks 10 to 12, so the goal is a 16384 (rank 13).
        var goal = new RankVictoryCondition(13);
        var f = Play(Part("rank", goal), Part("score", new ScoreVictoryCondition(100)));
        var rank = f.Game.RankVictory;
        int won = 0;
        f.Game.VictoryManager.OnVictory += () => won++;
        Assert.True(rank.TryGetFinishCell(goal, out var finish));
        Assert.Equal(13, finish!.Rank);
        // One picture in each goal display: the game screen's and the goal card's.
        Assert.Equal(f.Game.VictoryManager.ProgressIndicators.Length, rank.VisualCells.Count);

        // Two cells of rank 12 (8192 each) merge into one of rank 13, which is 16384 and exactly
        // the goal.
        f.Drag(f.SetRank(4, 12), f.SetRank(2, 12));
        f.Step();
        Assert.Equal(RankVictoryState.SelectFinishCell, rank.State);
        var winner = rank.DesiredCell!;
        Assert.Equal(13, winner.Rank);
        // The winner has already left the line, so the remaining cells are cleared without it.
        Assert.DoesNotContain(winner, f.Cells);

        // Paused, the sequence stands still and then goes on where it was.
        var where = winner.Node.Position;
        // A time scale of zero must hold both the state and the position, although three seconds
        // of frames are stepped.
        f.Scene.Clock.TimeScale = 0f;
        f.StepSeconds(3f);
        Assert.Equal(RankVictoryState.SelectFinishCell, rank.State);
        Assert.Equal(where, winner.Node.Position);
        f.Scene.Clock.TimeScale = 1f;

        // The pause ends only once more than half a second has passed: 32 frames are exactly 0.5 s.
        f.StepUntil(() => rank.State == RankVictoryState.VictoryTimeBetweenProcess, 200);
        f.Step(32);
        Assert.Equal(RankVictoryState.VictoryTimeBetweenProcess, rank.State);
        // Frame 33 brings the wait to 33/64 s, about 0.516, which is the first value above the
        // half second.
        f.Step();
        Assert.Equal(RankVictoryState.VictoryProcessMove, rank.State);
        f.StepUntil(() => rank.State == RankVictoryState.WaitingCells, 100);
        // The goal's finish cell and the winner are both released by now, yet no win is counted
        // and the part is unchanged: the win still waits for the board to empty.
        Assert.False(rank.TryGetFinishCell(goal, out _));
        Assert.Null(rank.DesiredCell);
        Assert.Equal(0, won);
        Assert.Equal(0, f.Game.LevelGenerator.CurrentLevelSettingIndex);

        f.StepUntil(() => won > 0, 4000);
        Assert.Empty(f.Cells);
        // The game manager moves on to the next part as the win is reported.
        Assert.Equal(1, f.Game.LevelGenerator.CurrentLevelSettingIndex);
        // One more frame shows that the win moves the level on by one part only, and that the rank
        // controller is idle under the score goal that follows.
        f.Step();
        Assert.Equal(1, f.Game.LevelGenerator.CurrentLevelSettingIndex);
        Assert.Equal(RankVictoryState.None, rank.State);
        Assert.Equal("[16384] ✓ 0 / 100", f.Game.GoalRow.Describe());
    }

    [Fact]
    public void When_two_cells_reach_the_goal_on_one_frame_the_one_earlier_in_the_line_wins_even_above_the_goal_rank()
    {
        var f = Play(Part("rank", new RankVictoryCondition(13)), Part("score", new ScoreVictoryCondition(100)));
        var rank = f.Game.RankVictory;
        // Both ranks are set before the next step, so the controller meets them on the same frame.
        // Rank 14 at index 1 is chosen over the exact 13 at index 3: a rank at or above the goal
        // counts, and the place in the line decides.
        var above = f.SetRank(1, 14);
        var exact = f.SetRank(3, 13);

        f.Step();

        Assert.Same(above, f.Game.RankVictory.DesiredCell);
        Assert.Equal(RankVictoryState.SelectFinishCell, rank.State);
        // Only the chosen cell is taken out; the other one stays in the line.
        Assert.Contains(exact, f.Cells);
        Assert.DoesNotContain(above, f.Cells);
    }

    [Fact]
    public void Parts_that_share_one_goal_get_one_finish_cell_and_one_picture_per_indicator()
    {
        var shared = new RankVictoryCondition(13);
        var f = Play(Part("first", shared), Part("second", shared), Part("third", new RankVictoryCondition(14)));
        var rank = f.Game.RankVictory;

        // Three parts hold two different goals, so there are two finish cells, and two pictures in
        // each indicator.
        Assert.Equal(2, rank.FinishCellCount);
        Assert.Equal(2 * f.Game.VictoryManager.ProgressIndicators.Length, rank.VisualCells.Count);
        Assert.True(rank.TryGetFinishCell(shared, out var finish));
        Assert.Equal(13, finish!.Rank);
    }

    [Fact]
    public void While_the_strip_slides_in_the_current_parts_finish_cell_stays_on_its_finish_point_and_the_others_wait_hidden()
    {
        var first = new RankVictoryCondition(13);
        var second = new RankVictoryCondition(14);
        var parts = new[] { Part("first", first), Part("second", second) };
        // Play is not used here because it runs the strip to its end. A speed of 600 keeps the
        // strip sliding over enough frames to compare positions on the way.
        var f = new CellManagerFixture(CellManagerFixture.Levels(new MultiLevelSetting(parts)),
            game => game.LevelGenerator.TransitionRouteSpeed = 600f);
        var generator = f.Game.LevelGenerator;
        var rank = f.Game.RankVictory;

        int sliding = 0;
        float travelled = 0f;
        Vector2? lastFinish = null;
        // The cap turns a strip that never settles into a failed assertion below instead of an
        // endless loop.
        while (!generator.IsComplete && sliding < 2000)
        {
            f.Step();
            sliding++;
            for (int i = 0; i < parts.Length; i++)
            {
                var goal = (RankVictoryCondition)parts[i].VictoryCondition!;
                // A goal without a finish cell yet is skipped; the count after the loop makes sure
                // both were created in the end.
                if (!rank.TryGetFinishCell(goal, out var cell)) continue;
                Assert.True(generator.TryGetCreatedRoute(parts[i], out var route));
                Assert.True(route.TryCalculateFinishPoint(out var point, f.Generator.CellScale));
                // Only the current part's cell must be active and on its point. For a waiting part
                // the test checks just that the cell is hidden.
                bool current = ReferenceEquals(parts[i], generator.CurrentLevelSetting);
                Assert.Equal(current, cell!.Node.ActiveInHierarchy);
                if (!current) continue;
                var at = new Vector2(cell.Node.Position.X, cell.Node.Position.Y);
                Assert.True(Vector2.Distance(at, point) < 0.01f, $"part {i + 1} frame {sliding}: finish cell at {at}, finish point at {point}");
                // Adds up how far the first part's finish point moves from frame to frame. The
                // first sighting only sets the starting point and adds nothing.
                if (i == 0)
                {
                    if (lastFinish is { } last) travelled += Vector2.Distance(last, point);
                    lastFinish = point;
                }
            }
        }

        Assert.True(generator.IsComplete, "the strip never settled");
        Assert.Equal(2, rank.FinishCellCount);
        // Both finish cells are made large, the second one too although its part is not current yet.
        foreach (var part in parts)
        {
            Assert.True(rank.TryGetFinishCell((RankVictoryCondition)part.VictoryCondition!, out var cell));
            // 1.7 times the cell size of the route (90).
            Assert.Equal(153f * f.Generator.ContainerScale, cell!.Node.SizeDelta.X, 1f);
            Assert.Same(f.Generator.CellDatabase.GetDataWithRank(cell.Rank).Sprite, cell.Image!.Sprite);
        }
        // The check ran while the strip was really moving, not only once it had settled.
        Assert.True(sliding > 10 && travelled > 100f, $"{sliding} frames, the first finish point moved {travelled}");
    }
}
