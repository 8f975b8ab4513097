/*
 * Starts tutorial steps in a running game and checks when a step acts, seen by its completion, and
 * what it puts at the head of the line. The nested Game builds three levels, finds the scene's
 * step manager and records completed steps in order. A test hands a step to TryBeginProcessing and
 * then moves the game on through frames, pauses or level changes. Where cells are queued,
 * QueueBlockers is called only after the step has completed, so that the step's cells enter first.
 */
using Kalmora.CellSystem;
using Kalmora.ModifySystem.Blocked;
using Kalmora.ModifySystem.Bomb;
using Kalmora.ModifySystem.Chain;
using Kalmora.RuleSystem;
using Kalmora.ScenarioSystem;
using Kalmora.Tests.Board;
using Kalmora.TutorialSystem;

namespace Kalmora.Tests.Tutorial;

/// <summary>
/// The tutorial's level steps in the real game scene, started through the scene's own step
/// manager: when they act (their level played, the game in progress) and what they queue.
/// </summary>
public sealed class LevelStepTests
{
    /// <summary>Three levels of one standing part each; the game is started on the first.</summary>
    private sealed class Game
    {
        public Game()
        {
            // A function rather than a value, so that StandingPart is called anew for each of the
            // three levels.
            var part = () => CellManagerFixture.StandingPart(CellManagerFixture.Zigzag());
            F = new CellManagerFixture(CellManagerFixture.Levels(part(), part(), part()));
            Steps = F.Scene.Root.GetComponentInChildren<ScenarioStepManager>()!;
            Steps.OnScenarioStepCompleted += step => Completed.Add(step);
        }

        public CellManagerFixture F { get; }
        public ScenarioStepManager Steps { get; }
        public List<IScenarioStep> Completed { get; } = [];
        public GameManager Rules => F.Game.GameManager;

        /// <summary>
        /// Waits for normal clock speed as well as for the state, so that what follows runs in play
        /// at full speed.
        /// </summary>
        public void WaitForPlay() => F.StepUntil(() => Rules.CurrentState == GameState.GameProcess && F.Scene.Clock.TimeScale == 1f, 2000);

        /// <summary>Wins the level as the victory screen's continue and the menu do, and starts the next one.</summary>
        public void PlayNextLevel()
        {
            F.Game.LevelManager.Next();
            Rules.NextGame();
            Rules.SetMenu();
            // The new level takes frames to build, so the game is started only once a route exists
            // and no update is pending. Play has not begun when this method returns; callers
            // follow it with WaitForPlay.
            F.StepUntil(() => F.Game.LevelGenerator.HasCurrentRoute && !Rules.NeedUpdateLevel, 2000);
            Rules.StartGame();
        }
    }

    [Fact]
    public void The_queued_ranks_are_the_first_cells_to_enter_in_their_order()
    {
        var g = new Game();
        var step = new SetGeneratedCellsScenarioStep { Level = 0, Ranks = [5, 7, 5] };
        g.Steps.TryBeginProcessing(step);
        g.F.StepUntil(() => g.Completed.Count == 1, 2000);
        Assert.Equal(GameState.GameProcess, g.Rules.CurrentState);
        Assert.Empty(g.F.Cells);

        g.F.QueueBlockers(30);
        g.F.Settle();

        // The repeated 5 shows that the ranks are neither sorted nor made distinct; 10 and 11 are
        // the first of the blockers queued afterwards.
        Assert.Equal([5, 7, 5, 10, 11], g.F.Cells.Take(5).Select(c => c.Rank));
    }

    [Fact]
    public void A_step_for_the_current_level_waits_while_the_game_is_paused_and_acts_when_it_goes_on()
    {
        var g = new Game();
        g.WaitForPlay();
        g.Rules.PauseGame();
        var step = new SetGeneratedCellsScenarioStep { Level = 0, Ranks = [4] };
        g.Steps.TryBeginProcessing(step);
        g.F.Step(10);
        Assert.Empty(g.Completed);

        g.Rules.ContinueGame();

        // No frame runs in between, so ContinueGame itself has to set the waiting step off.
        Assert.Equal([step], g.Completed);
    }

    [Fact]
    public void A_step_for_a_later_level_acts_once_that_level_is_built_and_played_and_one_for_a_level_behind_never_acts()
    {
        var g = new Game();
        g.WaitForPlay();
        var later = new SetGeneratedCellsScenarioStep { Level = 1, Ranks = [6] };
        var current = new SetGeneratedCellsScenarioStep { Level = 0, Ranks = [6] };
        g.Steps.TryBeginProcessing(later);
        g.F.Step(10);
        Assert.Empty(g.Completed);

        g.PlayNextLevel();
        Assert.Empty(g.Completed);
        g.WaitForPlay();
        Assert.Equal([later], g.Completed);

        g.Steps.TryBeginProcessing(current);
        g.F.Step(10);
        // Going on after a pause sets off a waiting step of the current level, so this gives the
        // step for level 0 its best chance to act wrongly during level 1.
        g.Rules.PauseGame();
        g.Rules.ContinueGame();
        g.F.Step(10);
        Assert.Equal([later], g.Completed);
    }

    [Fact]
    public void A_level_completed_step_for_a_level_behind_completes_in_its_own_start_and_one_for_the_current_level_waits_for_the_win()
    {
        var g = new Game();
        g.F.Game.LevelManager.CurrentLevel = 2;
        var behind = new LevelCompletedScenarioStep { Level = 1 };
        var current = new LevelCompletedScenarioStep { Level = 2 };

        g.Steps.TryBeginProcessing(behind);
        // Level 1 is below the current level 2, and since no frame has run, the step must have
        // completed inside the call.
        Assert.Equal([behind], g.Completed);

        g.Steps.TryBeginProcessing(current);
        g.F.Step(10);
        Assert.Equal([behind], g.Completed);
        // The step for level 2 completes only once the current level has moved past 2, which is
        // checked after one frame.
        g.F.Game.LevelManager.Next();
        g.F.Step();
        Assert.Equal([behind, current], g.Completed);
    }

    [Fact]
    public void A_tutorial_bomb_explodes_its_own_time_after_it_enters_and_takes_its_own_radius_of_cells()
    {
        var g = new Game();
        var step = new SetGeneratedBombScenarioStep { Level = 0, Rank = 2, BombRadius = 1, BombTime = 5f, ExtraLives = 7 };
        g.Steps.TryBeginProcessing(step);
        g.F.StepUntil(() => g.Completed.Count == 1, 2000);
        g.F.QueueBlockers(30);

        g.F.StepUntil(() => g.F.Cells.Count > 0 && g.F.Cells[0] is BombCell, 2000);
        var bomb = (BombCell)g.F.Cells[0];
        // Taken when the bomb is first seen, before Settle uses up some of its five seconds.
        float entered = g.F.Scene.Clock.Time;
        Assert.Equal((2, 1, 5f), (bomb.Rank, bomb.BombRadius, bomb.BombTime));
        g.F.Settle();
        // Kept as cells and not as indices, because the explosion changes the line. With the bomb
        // at index 0 and a radius of 1, the cell at 1 goes and the one at 2 stays.
        var beside = g.F.Cells[1];
        var further = g.F.Cells[2];

        g.F.StepUntil(() => !g.F.Cells.Contains(bomb), 2000);

        // The clock moves in whole frames, so up to two frames over the five seconds are accepted.
        Assert.InRange(g.F.Scene.Clock.Time - entered, 5f, 5f + 2 * CellManagerFixture.Frame);
        Assert.DoesNotContain(beside, g.F.Cells);
        Assert.Contains(further, g.F.Cells);
    }

    [Fact]
    public void A_tutorial_blocked_cell_of_rank_minus_1_stays_until_a_merge_happens_next_to_it()
    {
        var g = new Game();
        g.Steps.TryBeginProcessing(new SetGeneratedBlockedScenarioStep { Level = 0 });
        g.F.StepUntil(() => g.Completed.Count == 1, 2000);
        g.F.QueueBlockers(30);
        g.F.Settle();
        var blocked = Assert.IsType<BlockedCell>(g.F.Cells[0]);
        Assert.Equal(-1, blocked.Rank);
        // Three seconds without a change show that the passing of time does not free the cell.
        g.F.StepSeconds(3f);
        Assert.Same(blocked, g.F.Cells[0]);

        // The merge takes place at index 1, right beside the blocked cell at index 0.
        g.F.Drag(g.F.SetRank(4, 3), g.F.SetRank(1, 3));
        g.F.Step();

        Assert.DoesNotContain(blocked, g.F.Cells);
    }

    [Fact]
    public void A_tutorial_chained_cell_turns_a_merge_of_its_rank_into_its_next_rank()
    {
        var g = new Game();
        g.Steps.TryBeginProcessing(new SetGeneratedChainScenarioStep { Level = 0, ChainRank = 3, NextRank = 6 });
        g.F.StepUntil(() => g.Completed.Count == 1, 2000);
        g.F.QueueBlockers(30);
        g.F.Settle();
        var chain = Assert.IsType<ChainCell>(g.F.Cells[0]);
        Assert.Equal(3, chain.Rank);

        // SetRank takes the index first and the rank second: the cell at index 3 gets rank 3,
        // equal to ChainRank, so that it can merge with the chained cell.
        g.F.Drag(g.F.SetRank(3, 3), chain);

        // Rank 6 can be traced to NextRank, and the type check after it shows that the chain is
        // gone with the merge.
        Assert.Equal(6, g.F.Cells[0].Rank);
        Assert.IsNotType<ChainCell>(g.F.Cells[0]);
    }
}
