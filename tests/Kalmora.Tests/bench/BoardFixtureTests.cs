/*
 * Checks when a board counts as being in play. The BoardFixture constructor throws if the board is
 * short of cells, halted or without moves, and CheckStillPlaying throws in the same way after
 * further steps. PlayCheck.Faults can also be asked directly: it gives null for a playing board
 * and otherwise one text that holds the faults found.
 */
using Kalmora.Bench;
using Kalmora.RuleSystem;

namespace Kalmora.Tests.Bench;

/// <summary>The board benchmarks' fixture: it measures play or refuses to run, naming what is wrong.</summary>
public sealed class BoardFixtureTests
{
    [Fact]
    public void A_board_left_at_the_menu_is_refused_with_every_fault_named()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new BoardFixture(50, startGame: false));

        Assert.Contains("0 cells on the board where 50 are wanted (at least 45)", e.Message);
        Assert.Contains("the game state is Pause", e.Message);
        Assert.Contains("the time scale is 0", e.Message);
        Assert.Contains("the open screens are Menu", e.Message);
        Assert.Contains("no move made", e.Message);
    }

    [Fact]
    public void A_board_not_yet_warmed_up_is_refused_for_its_short_line_and_missing_moves()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new BoardFixture(50, warmUpFrames: 60));

        // The count is matched as digits because only the shortage matters here, not how many
        // cells have entered after 60 frames.
        Assert.Matches(@"\d+ cells on the board where 50 are wanted", e.Message);
        Assert.Contains("no move made", e.Message);
        Assert.DoesNotContain("game state", e.Message);
        Assert.DoesNotContain("open screens", e.Message);
    }

    [Fact]
    public void A_started_board_plays_with_its_cells_and_the_check_turns_on_cells_moves_and_pauses()
    {
        var board = new BoardFixture(50);
        int cells = PlayCheck.CellsOnBoard(board.Game);
        Assert.InRange(cells, 45, 60);
        Assert.True(board.MovesAtStart > 0);
        // The last argument is the earlier move count. With 0 the moves of the warm-up satisfy the
        // check; with MovesAtStart, as below, nothing has moved since and the same board fails.
        Assert.Null(PlayCheck.Faults(board.Game, 50, 0));

        // Ten above the real count lies outside the allowance, which is 5 cells when 50 are
        // wanted.
        Assert.Contains($"{cells} cells on the board where {cells + 10} are wanted", PlayCheck.Faults(board.Game, cells + 10, null));
        // Played on, the board makes moves; held still, it makes none.
        Assert.Contains("no move made", PlayCheck.Faults(board.Game, 50, board.MovesAtStart));
        for (int i = 0; i < 600; i++) board.Step();
        board.CheckStillPlaying(movesWanted: true);

        board.Game.GameManager.PauseGame();
        for (int i = 0; i < 60; i++) board.Step();
        Assert.Equal(GameState.Pause, board.Game.GameManager.CurrentState);
        // Moves are not asked for, so the refusal does not rest on a halted board making none.
        var e = Assert.Throws<InvalidOperationException>(() => board.CheckStillPlaying(movesWanted: false));
        Assert.Contains("the game state is Pause", e.Message);
        Assert.Contains("the open screens are Game, Pause", e.Message);
    }
}
