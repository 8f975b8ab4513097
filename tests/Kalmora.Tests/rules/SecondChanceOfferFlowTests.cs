/*
 * Compares the text on the retry button with what the video then gives. A level with limited moves
 * offers five more of them, and one without a limit offers only the push back of the line. The
 * first test reaches the screen by the line's arrival at the finish, the second by spending the
 * only move.
 */
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;

namespace Kalmora.Tests.Rules;

/// <summary>The second chance's offer says what a watched video gives on the level being played, and gives just that.</summary>
public sealed class SecondChanceOfferFlowTests
{
    private static string Offer(FlowFixture f) => f.Game.PreFailPanel.RetryButton!.Node.GetComponentInChildren<Text>()!.Value;

    [Theory]
    [InlineData(0, "Watch a video: push the line back")]
    [InlineData(30, "Watch a video: +5 moves")]
    public void At_the_finish_the_offer_names_the_extra_moves_only_where_moves_are_limited(int moveLimits, string offer)
    {
        // A MoveLimits of 0 means no limit. The goal of 1,000,000 is out of reach, so the line
        // gets to the finish before any win.
        var part = new SingleLevelSetting
        {
            Route = Kalmora.Tests.Board.CellManagerFixture.Zigzag("running"),
            BaseSpeed = 700f,
            MaxSpeed = 700f,
            MaxSpeedMoves = 10,
            MoveLimits = moveLimits,
            VictoryCondition = new ScoreVictoryCondition(1_000_000),
        };
        var f = new FlowFixture(FlowFixture.Levels(new MultiLevelSetting([part])), scriptedAds: true);
        f.PlayFromMenu(queueBlockers: false);
        f.WaitForTop(PanelType.PreFail, 4000);

        Assert.Equal(offer, Offer(f));

        // What the video gives: the line rolled back on both kinds, and five more moves where they count.
        int before = f.Game.DragCounter.RemainingDrags;
        f.Click(f.Game.PreFailPanel.RetryButton!);
        f.Ads!.Report(true);
        f.Ads.Report(false);
        Assert.True(f.Board.TryCurrentMoveControllers(out var line));
        Assert.Equal(MoveType.Rollback, line.MoveState);
        // With a limit of 30 the remaining moves, read before the click, must rise by exactly 5.
        // With 0 the counter must stay unvalidated, so the grant does not bring in a limit the
        // level never had.
        if (moveLimits > 0) Assert.Equal(before + 5, f.Game.DragCounter.RemainingDrags);
        else Assert.False(f.Game.DragCounter.IsValidated);
    }

    [Fact]
    public void With_the_moves_spent_the_offer_names_the_moves_a_video_adds()
    {
        var f = new FlowFixture(FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("limited", new ScoreVictoryCondition(1_000_000), moveLimits: 1)])));
        f.PlayFromMenu();
        f.Merge8s();
        f.WaitForTop(PanelType.PreFail, 600);

        Assert.Equal("Watch a video: +5 moves", Offer(f));
    }
}
