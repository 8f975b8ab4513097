using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;

namespace Kalmora.Tests.Rules;

/// <summary>
/// A move-limited level from the menu: the moves counter runs down, the spent moves bring the
/// second-chance card, the desktop ad service's video is watched, and the five extra moves either
/// win the level or are spent too, which loses it without a second offer.
/// </summary>
public sealed class MoveLimitJourneyTests
{
    /// <summary>A slow line that keeps bringing cells; two moves allowed; three merges of two 8s reach the goal of 48 points.</summary>
    private static LevelDatabase TwoMoves() => FlowFixture.Levels(new MultiLevelSetting([
        new SingleLevelSetting
        {
            Route = Kalmora.Tests.Board.CellManagerFixture.Zigzag("limited"),
            BaseSpeed = 40f,
            MaxSpeed = 40f,
            MaxSpeedMoves = 10,
            MoveLimits = 2,
            VictoryCondition = new ScoreVictoryCondition(48),
        },
    ]));

    /// <summary>
    /// A move that drops a cell of the rank on an equal one (a 2 on a 2 scores 4 points, an 8 on an 8
    /// 16). The cell behind the dragged one is first given a rank its new neighbour does not have, so
    /// that closing the gap never sets two equal cells side by side.
    /// </summary>
    private static void Move(FlowFixture f, int rank = 0)
    {
        f.StepUntil(() => f.Cells.Count > 6, 60 * 64, "seven cells on the board");
        int rear = 13;
        while (rear == f.Cells[3].Rank || rear == f.Cells[6].Rank) rear++;
        f.SetRank(5, rear);
        f.Drag(f.SetRank(4, rank), f.SetRank(2, rank));
    }

    private static string Counter(FlowFixture f)
    {
        f.Step();
        return f.Game.Widgets.MovesText.Value;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Spent_moves_bring_the_video_whose_five_extra_moves_win_the_level_or_when_spent_too_lose_it(bool win)
    {
        var f = new FlowFixture(TwoMoves());
        int offers = 0;
        f.Game.PreFailPanel.OnBeginShow += _ => offers++;
        f.PlayFromMenu();
        Assert.Equal("2", Counter(f));
        Move(f);
        Assert.Equal("1", Counter(f));
        Move(f);
        Assert.Equal("0", Counter(f));
        Assert.Equal(8, f.Game.Score);
        f.WaitForTop(PanelType.PreFail, 600);
        Assert.Equal(GameScreens.RetryLabel(5), f.Game.PreFailPanel.RetryButton!.Node.GetComponentInChildren<Text>()!.Value);

        f.StepUntil(() => f.Game.PreFailPanel.RetryButton.Interactable, 200, "a video to be ready");
        f.Click(f.Game.PreFailPanel.RetryButton);
        f.StepUntil(() => !f.Game.Services.AdService.IsShowing, 20 * 64, "the video to play out");
        f.WaitForOnly(PanelType.Game);
        Assert.Equal(GameState.GameProcess, f.State);
        Assert.Equal("5", Counter(f));
        f.Settle();

        if (win)
        {
            Move(f, 2);
            Move(f, 2);
            Move(f, 2);
            f.WaitForTop(PanelType.Win, 600);
            Assert.Equal([(1, "Victory")], f.Metrics.Finishes);
            Assert.Equal(1, f.Game.LevelManager.CurrentLevel);
            return;
        }

        for (int i = 5; i > 0; i--)
        {
            Assert.Equal(GameState.GameProcess, f.State);
            Move(f);
            Assert.Equal((i - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Counter(f));
        }
        f.StepUntil(() => f.State == GameState.Defeat, 600, "the game to be lost");
        f.WaitForTop(PanelType.Fail, 600);
        Assert.Equal(FailPanel.NoMovesReason, f.Game.FailPanel.ReasonLabel!.Value);
        f.LeaveLoss();
        Assert.Equal(1, offers);
        Assert.Equal([(0, "Defeat")], f.Metrics.Finishes);

        // The next game has its own two moves and its own second chance.
        f.PlayFromMenu();
        Assert.Equal("2", Counter(f));
        Assert.True(f.Rules.SecondChance);
        Move(f);
        Move(f);
        f.WaitForTop(PanelType.PreFail, 600);
        Assert.Equal(2, offers);
    }
}
