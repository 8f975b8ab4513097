using Kalmora.PanelSystem;

namespace Kalmora.Tests.Screens;

/// <summary>
/// Each screen change frame by frame. Every fade takes two frames. A row gives the states of Menu,
/// Level, Game and Pause after one frame (N none, H hidden, h hiding, S shown, s showing), then the
/// open panels bottom to top.
/// </summary>
public sealed class PanelOpenerTests
{
    public static TheoryData<string, PanelType, PanelTransitionType, string[]> Changes => new()
    {
        {
            "menu", PanelType.Level, PanelTransitionType.Override,
            ["S s H H | Menu Level",
             "S S H H | Menu Level"]
        },
        {
            "menu level", PanelType.Game, PanelTransitionType.Instantly,
            ["H H S H | Game"]
        },
        {
            // A cross-fade: everything starts in the same frame.
            "menu level", PanelType.Game, PanelTransitionType.Parallel,
            ["h h s H | Menu Level Game",
             "H H S H | Game"]
        },
        {
            // One after another, bottom first, each to the end; then the new panel.
            "menu level", PanelType.Game, PanelTransitionType.Consistent,
            ["h S H H | Menu Level",
             "H S H H | Level",
             "H h H H | Level",
             "H H H H |",
             "H H s H | Game",
             "H H S H | Game"]
        },
        {
            // The new panel first; the old ones start hiding once it is fully shown.
            "menu level", PanelType.Game, PanelTransitionType.Reverse,
            ["S S s H | Menu Level Game",
             "S S S H | Menu Level Game",
             "h h S H | Menu Level Game",
             "H H S H | Game"]
        },
        {
            // Back from an overlay to the screen beneath: that screen stays open throughout.
            "game pause", PanelType.Game, PanelTransitionType.Parallel,
            ["H H S h | Game Pause",
             "H H S H | Game"]
        },
        {
            "game pause", PanelType.Menu, PanelTransitionType.Reverse,
            ["s H S S | Game Pause Menu",
             "S H S S | Game Pause Menu",
             "S H h h | Game Pause Menu",
             "S H H H | Menu"]
        },
        {
            // Panels open but never shown are hidden without a begin-hide step, so they end at once.
            "none", PanelType.Game, PanelTransitionType.Consistent,
            ["H N N N | Level Game Pause",
             "H H N N | Game Pause",
             "H H H N | Pause",
             "H H H H |",
             "H H s H | Game",
             "H H S H | Game"]
        },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_screen_change_runs_frame_by_frame(string setup, PanelType target, PanelTransitionType transition, string[] frames)
    {
        var fixture = Arrange(setup);

        Assert.True(fixture.Manager.TryShow(target, transition));
        var seen = new List<string>();
        for (int i = 0; i < frames.Length + 2; i++)
        {
            fixture.Step();
            seen.Add(fixture.Row());
        }

        // Two further frames show that the change has settled.
        Assert.Equal(frames.Append(frames[^1]).Append(frames[^1]), seen);
    }

    [Fact]
    public void The_screen_kept_open_by_a_cross_fade_back_is_hidden_and_shown_in_the_same_frame_and_never_ends_hiding()
    {
        var fixture = Arrange("game pause");
        var game = fixture[PanelType.Game];

        fixture.Manager.TryShow(PanelType.Game, PanelTransitionType.Parallel);
        fixture.Step();

        Assert.Equal(["Game BeginHide", "Pause BeginHide", "Game BeginShow", "Game EndShow"], fixture.Events);
        Assert.Equal(1f, game.CanvasGroup!.Alpha);
        Assert.True(game.CanvasGroup.Interactable);
        fixture.Step(3);
        Assert.Equal(["Game BeginHide", "Pause BeginHide", "Game BeginShow", "Game EndShow", "Pause EndHide"], fixture.Events);
    }

    [Fact]
    public void Opening_an_overlay_clears_the_requests_of_the_panels_under_it()
    {
        var fixture = Arrange("menu");
        var menu = fixture[PanelType.Menu];
        menu.SetNext(PanelType.Game, PanelTransitionType.Consistent);

        fixture.Manager.TryShow(PanelType.Level, PanelTransitionType.Override);
        fixture.Step(4);

        Assert.Equal(PanelTransitionInfo.Empty, menu.NextPanelInfo);
        Assert.Equal("S S H H | Menu Level", fixture.Row());
        Assert.DoesNotContain("Game BeginShow", fixture.Events);
    }

    [Fact]
    public void A_later_request_replaces_a_change_that_has_not_finished()
    {
        var fixture = Arrange("menu level");

        fixture.Manager.TryShow(PanelType.Game, PanelTransitionType.Consistent);
        fixture.Step();
        Assert.Equal("h S H H | Menu Level", fixture.Row());
        fixture.Manager.TryShow(PanelType.Pause, PanelTransitionType.Parallel);
        fixture.Step(4);

        Assert.Equal("H H H S | Pause", fixture.Row());
        Assert.DoesNotContain("Game BeginShow", fixture.Events);
    }

    /// <summary>A fixture with the named panels shown (and open, in that order) and every other one hidden; events cleared.</summary>
    private static PanelFixture Arrange(string setup)
    {
        var fixture = PanelFixture.Create(startPanel: setup == "none" ? PanelType.None : PanelType.Menu);
        if (setup == "none")
        {
            Assert.Equal("N N N N | Menu Level Game Pause", fixture.Row());
        }
        else
        {
            var shown = setup.Split(' ');
            if (!shown.Contains("menu")) fixture[PanelType.Menu].Hide(true);
            foreach (var name in shown)
                if (name != "menu") fixture[Enum.Parse<PanelType>(name, ignoreCase: true)].Show(true);
        }
        fixture.Step();
        fixture.Events.Clear();
        return fixture;
    }
}
