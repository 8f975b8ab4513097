using Kalmora.Content;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;
using Kalmora.Tests.Rules;

namespace Kalmora.Tests.Screens;

/// <summary>After Continue on the victory card the route and its line do not show through the fading card or the menu coming in.</summary>
public sealed class BoardCurtainTests
{
    [Fact]
    public void From_Continue_until_the_menu_is_shown_nothing_of_the_board_is_drawn_and_then_it_is_again()
    {
        // Parts on a shipped route, whose track is drawn whether cells stand on it or not.
        var route = RouteContent.LoadNamed(Board.CellFixture.ShippedContentDirectory, "sbend");
        SingleLevelSetting Part() => new()
        {
            Route = route,
            BaseSpeed = 0f,
            MaxSpeed = 0f,
            MaxSpeedMoves = 10,
            VictoryCondition = new ScoreVictoryCondition(16),
        };
        var f = new FlowFixture(FlowFixture.Levels(new MultiLevelSetting([Part()]), new MultiLevelSetting([Part()])));
        f.PlayFromMenu();
        f.Merge8s();
        f.StepUntil(() => f.State == GameState.Victory, 200);
        f.WaitForTop(PanelType.Win, 600);
        Assert.True(BoardAlpha(f) > 0.99f, "the board is hidden behind the victory card before Continue");

        f.Click(f.Game.VictoryPanel.ContinueButton!);
        f.StepUntil(() => f.Game.VictoryPanel.State != PanelState.Shown, 60, "the victory card to start fading");
        int fading = 0;
        while (f.Game.VictoryPanel.State != PanelState.Hidden || f.Game.MenuPanel.State != PanelState.Shown)
        {
            Assert.True(fading++ < 600, "the menu never came");
            Assert.True(BoardAlpha(f) == 0f, $"frame {fading}: the board is drawn at {BoardAlpha(f)} (victory card {f.Game.VictoryPanel.State}, menu {f.Game.MenuPanel.State})");
            f.Step();
        }
        Assert.True(fading > 5, "the cards changed in " + fading + " frames");
        f.Step();
        Assert.True(BoardAlpha(f) > 0.99f, "the board stays hidden behind the menu");
    }

    /// <summary>The largest drawn alpha of anything under the board, as the renderer gets it.</summary>
    private static float BoardAlpha(FlowFixture f)
    {
        var list = new DrawList();
        list.Build(f.Scene.Root);
        float alpha = 0f;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Graphic.Node.IsChildOf(f.Game.Board)) alpha = MathF.Max(alpha, list[i].Tint.A);
        return alpha;
    }
}
