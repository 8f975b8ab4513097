/*
 * Checks how the panel manager starts up, looks panels up by type, takes requests and keeps its
 * list of open panels. Most tests build a loaded fixture of four panels, ask for a change through
 * the manager or through a panel's own request, step the scene by frames, and compare the row of
 * states and open panels with the expected text. Requests advance only as frames are stepped, so
 * the number of steps before each check is part of what is tested. The last test runs many changes
 * in a loop and requires zero bytes allocated.
 */
using Kalmora.PanelSystem;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Screens;

public sealed class PanelManagerTests
{
    [Fact]
    public void Start_up_shows_the_menu_alone_and_hides_every_other_panel()
    {
        // Creating the fixture loads the scene, so start-up is over before the first check. No
        // frame is stepped although a fade takes two, which shows that the start panel appears
        // without fading.
        var fixture = PanelFixture.Create();
        var manager = fixture.Manager;

        Assert.Equal("S H H H | Menu", fixture.Row());
        Assert.Equal(PanelType.Menu, manager.ActivateType);
        Assert.True(fixture[PanelType.Menu].Node.ActiveSelf);
        Assert.Equal(1f, fixture[PanelType.Menu].CanvasGroup!.Alpha);
        foreach (var type in new[] { PanelType.Level, PanelType.Game, PanelType.Pause })
        {
            Assert.False(fixture[type].Node.ActiveSelf);
            Assert.Equal(0f, fixture[type].CanvasGroup!.Alpha);
        }
        // Panels never shown skip their begin-hide step but still end hiding, which takes them out of the open list.
        Assert.Equal(["Menu BeginShow", "Menu EndShow", "Level EndHide", "Game EndHide", "Pause EndHide"], fixture.Events);
    }

    [Fact]
    public void Without_a_panel_of_the_start_type_start_up_leaves_the_panels_alone()
    {
        // The fixture has no Win panel, so nothing is shown or hidden. All four panels stay in
        // state None and count as open, and the last of them, Pause, is the active type.
        var fixture = PanelFixture.Create(startPanel: PanelType.Win);

        Assert.Equal("N N N N | Menu Level Game Pause", fixture.Row());
        Assert.Empty(fixture.Events);
        Assert.Equal(PanelType.Pause, fixture.Manager.ActivateType);
    }

    [Fact]
    public void The_top_panels_request_is_picked_up_and_stays_in_force_until_the_panel_has_hidden()
    {
        var fixture = PanelFixture.Create();
        fixture.Manager.TryShow(PanelType.Level, PanelTransitionType.Override);
        fixture.Step(2);
        var level = fixture[PanelType.Level];
        fixture.Events.Clear();

        // The first frame only picks the request up, the second starts the fade, and the third
        // ends it, closes the level and empties the request.
        level.SetNext(PanelType.Menu, PanelTransitionType.Parallel);
        fixture.Step();
        Assert.Equal("S S H H | Menu Level", fixture.Row());
        fixture.Step();
        Assert.Equal("S h H H | Menu Level", fixture.Row());
        Assert.Equal(PanelType.Menu, level.NextPanelInfo.NextPanel);
        fixture.Step();
        Assert.Equal("S H H H | Menu", fixture.Row());
        Assert.Equal(PanelTransitionInfo.Empty, level.NextPanelInfo);
        fixture.Step(3);

        Assert.Equal("S H H H | Menu", fixture.Row());
        // Asked again in the frame the level was still hiding, the menu went through its steps twice.
        Assert.Equal(2, fixture.Events.Count(e => e == "Menu BeginShow"));
        Assert.Equal(1, fixture.Events.Count(e => e == "Level EndHide"));
    }

    [Fact]
    public void A_request_for_a_type_with_no_panel_is_asked_every_frame_and_changes_nothing()
    {
        var fixture = PanelFixture.Create();
        var menu = fixture[PanelType.Menu];
        // Drops the events of start-up, so that the empty list below speaks for the request alone.
        fixture.Events.Clear();

        menu.SetNext(PanelType.Win, PanelTransitionType.Parallel);
        fixture.Step(5);

        Assert.Equal("S H H H | Menu", fixture.Row());
        Assert.Empty(fixture.Events);
        Assert.Equal(new PanelTransitionInfo(PanelType.Win, PanelTransitionType.Parallel), menu.NextPanelInfo);
        Assert.False(fixture.Manager.TryShow(PanelType.Win, PanelTransitionType.Parallel));
        Assert.False(fixture.Manager.TryShow(PanelType.None, PanelTransitionType.Instantly));
        fixture.Step();
        Assert.Equal("S H H H | Menu", fixture.Row());
    }

    [Fact]
    public void Panel_lookup_leaves_out_untyped_panels_and_refuses_two_panels_of_one_type()
    {
        // Left unloaded so that the panel list can be replaced before the manager starts. It then
        // holds five panels, of which the dictionary takes the four that have a type.
        var fixture = PanelFixture.CreateUnloaded();
        var untyped = PanelFixture.AddPanel(fixture.CanvasNode, PanelType.None, 0f);
        fixture.Manager.AllPanels = [.. fixture.Manager.AllPanels, untyped];

        Assert.False(fixture.Manager.TryGetValue(PanelType.None, out var none));
        Assert.Null(none);
        Assert.True(fixture.Manager.TryGetValue(PanelType.Game, out var game));
        Assert.Same(fixture[PanelType.Game], game);
        Assert.Equal(4, fixture.Manager.PanelsDictionary.Count);

        var twice = PanelFixture.CreateUnloaded();
        var second = PanelFixture.AddPanel(twice.CanvasNode, PanelType.Game, 0f);
        // Both panels would otherwise be named GamePanel; the distinct name lets the test see that
        // the message names the second one.
        second.Node.Name = "SecondGame";
        twice.Manager.AllPanels = [.. twice.Manager.AllPanels, second];
        var error = Assert.Throws<InvalidOperationException>(() => twice.Manager.PanelsDictionary);
        Assert.Contains("Game", error.Message);
        Assert.Contains("SecondGame", error.Message);
    }

    [Fact]
    public void Open_panel_types_fill_the_callers_list_bottom_to_top_and_the_top_one_is_the_active_type()
    {
        var fixture = PanelFixture.Create();
        fixture.Manager.TryShow(PanelType.Level, PanelTransitionType.Override);
        fixture.Step();
        // Filled with types that are not open, to show that the call clears the list before
        // filling it.
        var types = new List<PanelType> { PanelType.Win, PanelType.Target };

        fixture.Manager.GetOpenedPanelTypeNonAlloc(types);
        Assert.Equal([PanelType.Menu, PanelType.Level], types);
        Assert.Equal(PanelType.Level, fixture.Manager.ActivateType);

        fixture.Manager.HideCurrentPanel(instantly: true);
        fixture.Manager.GetOpenedPanelTypeNonAlloc(types);
        Assert.Equal([PanelType.Menu], types);
        Assert.Equal(PanelState.Hidden, fixture[PanelType.Level].State);

        fixture.Manager.HideCurrentPanel(instantly: true);
        fixture.Manager.GetOpenedPanelTypeNonAlloc(types);
        Assert.Empty(types);
        Assert.Equal(PanelType.None, fixture.Manager.ActivateType);
        // With no panel open, hiding the current one must do nothing and not throw.
        fixture.Manager.HideCurrentPanel(instantly: false);
    }

    [Fact]
    public void Once_the_manager_is_destroyed_it_no_longer_tracks_the_panels()
    {
        var fixture = PanelFixture.Create();
        fixture.Scene.Destroy(fixture.Manager.Node);
        fixture.Step();

        // Start-up left Game hidden and out of the open list. Showing it would normally add it, so
        // its absence shows that the manager no longer listens.
        fixture[PanelType.Game].Show(true);

        Assert.DoesNotContain(fixture[PanelType.Game], fixture.Manager.OpenedPanels);
    }

    /// <summary>
    /// Compares the underlying integers, so renumbering a member fails its row even if all code
    /// using the names still compiles.
    /// </summary>
    [Theory]
    [InlineData(PanelType.None, 0)]
    [InlineData(PanelType.Menu, 1)]
    [InlineData(PanelType.Game, 2)]
    [InlineData(PanelType.PreFail, 3)]
    [InlineData(PanelType.Win, 4)]
    [InlineData(PanelType.Pause, 5)]
    [InlineData(PanelType.Level, 10)]
    [InlineData(PanelType.Target, 11)]
    public void Panel_types_keep_their_numbers(PanelType type, int value) => Assert.Equal(value, (int)type);

    [Theory]
    [InlineData(PanelTransitionType.Instantly, 0)]
    [InlineData(PanelTransitionType.Consistent, 5)]
    [InlineData(PanelTransitionType.Parallel, 10)]
    [InlineData(PanelTransitionType.Reverse, 15)]
    [InlineData(PanelTransitionType.Override, 20)]
    public void Transition_kinds_keep_their_numbers(PanelTransitionType type, int value) => Assert.Equal(value, (int)type);

    [Fact]
    public void Screen_changes_in_steady_play_allocate_nothing()
    {
        // Recording is off because each recorded event builds a string and can grow the list,
        // which would be counted as allocation.
        var fixture = PanelFixture.Create(recordEvents: false);
        var manager = fixture.Manager;
        var types = new List<PanelType>(8);

        // Goes through all five transition kinds and ends with Menu alone, the state it began in,
        // so it can be repeated. The steps after each fading change leave it time to settle before
        // the next request.
        void Cycle()
        {
            manager.TryShow(PanelType.Level, PanelTransitionType.Override);
            fixture.Step(3);
            fixture[PanelType.Level].SetNext(PanelType.Game, PanelTransitionType.Parallel);
            fixture.Step(4);
            manager.TryShow(PanelType.Pause, PanelTransitionType.Override);
            fixture.Step(3);
            manager.TryShow(PanelType.Menu, PanelTransitionType.Reverse);
            fixture.Step(6);
            manager.TryShow(PanelType.Game, PanelTransitionType.Consistent);
            fixture.Step(6);
            manager.TryShow(PanelType.Menu, PanelTransitionType.Instantly);
            fixture.Step();
            manager.GetOpenedPanelTypeNonAlloc(types);
        }

        // Two unmeasured rounds let one-time costs, such as compiling methods and growing lists,
        // fall outside the probe.
        Cycle();
        Cycle();
        long allocated = AllocationProbe.Fewest(() =>
        {
            for (int i = 0; i < 10; i++) Cycle();
        });

        Assert.Equal(0, allocated);
        Assert.Equal([PanelType.Menu], types);
        // The fixture sets the time scale to 0, so scaled time never moved while the fades ran to
        // their end: they must not depend on it.
        Assert.Equal(0f, fixture.Scene.Clock.Time);
    }
}
