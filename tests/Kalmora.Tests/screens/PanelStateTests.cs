/*
 * Checks how a panel moves between its states: where a show, a hide or a frame step leads, which
 * events it raises, and whether its node stays switched on. The table test builds a fresh panel on
 * a test canvas, listens to its four events, brings it to a state with the setup steps, then
 * applies one more step through Apply and compares state, events and node. The other test follows
 * the panel's request for a next panel, from its first value to the points where the end of a hide
 * or a reset clears it.
 */
using Kalmora.PanelSystem;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Screens;

public sealed class PanelStateTests
{
    /// <summary>
    /// Steps: "S" show, "S!" show instantly, "H" hide, "H!" hide instantly, "P" one frame step (a
    /// plain panel finishes its show or hide in one step). The setup steps bring the panel to a
    /// state; the events are those of the last step only.
    /// </summary>
    [Theory]
    // from None
    [InlineData("", "S", PanelState.ShowProcess, "BeginShow")]
    [InlineData("", "S!", PanelState.Shown, "BeginShow EndShow")]
    [InlineData("", "H", PanelState.HidingProcess, "")]
    [InlineData("", "H!", PanelState.Hidden, "EndHide")]
    [InlineData("", "P", PanelState.None, "")]
    // from ShowProcess
    [InlineData("S", "S", PanelState.ShowProcess, "")]
    [InlineData("S", "S!", PanelState.Shown, "EndShow")]
    [InlineData("S", "H", PanelState.HidingProcess, "BeginHide")]
    [InlineData("S", "H!", PanelState.Hidden, "BeginHide EndHide")]
    [InlineData("S", "P", PanelState.Shown, "EndShow")]
    // from Shown
    [InlineData("S!", "S", PanelState.Shown, "")]
    [InlineData("S!", "S!", PanelState.Shown, "")]
    [InlineData("S!", "H", PanelState.HidingProcess, "BeginHide")]
    [InlineData("S!", "H!", PanelState.Hidden, "BeginHide EndHide")]
    [InlineData("S!", "P", PanelState.Shown, "")]
    // from HidingProcess
    [InlineData("S! H", "H", PanelState.HidingProcess, "")]
    [InlineData("S! H", "H!", PanelState.Hidden, "EndHide")]
    [InlineData("S! H", "S", PanelState.ShowProcess, "BeginShow")]
    [InlineData("S! H", "S!", PanelState.Shown, "BeginShow EndShow")]
    [InlineData("S! H", "P", PanelState.Hidden, "EndHide")]
    // from Hidden
    [InlineData("S! H!", "H", PanelState.Hidden, "")]
    [InlineData("S! H!", "H!", PanelState.Hidden, "")]
    [InlineData("S! H!", "S", PanelState.ShowProcess, "BeginShow")]
    [InlineData("S! H!", "S!", PanelState.Shown, "BeginShow EndShow")]
    [InlineData("S! H!", "P", PanelState.Hidden, "")]
    public void Show_hide_and_frame_steps_move_a_panel_between_states(string setup, string step, PanelState expected, string events)
    {
        TestScene.CreateWithCanvas(out _, out var canvas);
        var panel = canvas.CreateChild("Panel").AddComponent<Panel>();
        var seen = new List<string>();
        panel.OnBeginShow += _ => seen.Add("BeginShow");
        panel.OnEndShow += _ => seen.Add("EndShow");
        panel.OnBeginHide += _ => seen.Add("BeginHide");
        panel.OnEndHide += _ => seen.Add("EndHide");

        // An empty setup string gives no steps at all, because empty entries are removed, so the
        // "from None" rows start on an untouched panel.
        foreach (var s in setup.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Apply(panel, s);
        // Forgets the setup's events. Without this, "S! H" followed by "P" would report "BeginShow
        // EndShow BeginHide EndHide" instead of "EndHide".
        seen.Clear();
        Apply(panel, step);

        Assert.Equal(expected, panel.State);
        Assert.Equal(events, string.Join(' ', seen));
        // Only a hidden panel has its node switched off; showing switches it back on.
        Assert.Equal(expected != PanelState.Hidden, panel.Node.ActiveSelf);
    }

    [Fact]
    public void Ending_the_hide_clears_the_panels_request_and_a_reset_request_means_none()
    {
        TestScene.CreateWithCanvas(out _, out var canvas);
        var panel = canvas.CreateChild("Panel").AddComponent<Panel>();
        // A new panel's request is not the same as Empty: both name no panel, but the new one is
        // Instantly and Empty is Consistent.
        Assert.Equal(new PanelTransitionInfo(PanelType.None, PanelTransitionType.Instantly), panel.NextPanelInfo);

        panel.Show(true);
        panel.SetNext(PanelType.Game, PanelTransitionType.Parallel);
        Assert.Equal(new PanelTransitionInfo(PanelType.Game, PanelTransitionType.Parallel), panel.NextPanelInfo);
        // Hide(false) only begins the hide, so the request for Game is still readable while the
        // panel is on its way out. The frame step below ends the hide, and that is when the
        // request goes.
        panel.Hide(false);
        Assert.Equal(PanelType.Game, panel.NextPanelInfo.NextPanel);
        panel.Processing();
        Assert.Equal(PanelTransitionInfo.Empty, panel.NextPanelInfo);
        Assert.Equal(new PanelTransitionInfo(PanelType.None, PanelTransitionType.Consistent), PanelTransitionInfo.Empty);

        // A reset clears the request at once, with the panel already hidden and no frame step
        // needed.
        panel.SetNext(PanelType.Menu, PanelTransitionType.Reverse);
        panel.ResetNext();
        Assert.Equal(PanelTransitionInfo.Empty, panel.NextPanelInfo);
    }

    /// <summary>
    /// Turns one word of the step notation into a call on the panel. An unknown word throws, so a
    /// typing mistake in a table row fails instead of passing as a step that does nothing.
    /// </summary>
    private static void Apply(Panel panel, string step)
    {
        switch (step)
        {
            case "S": panel.Show(false); break;
            case "S!": panel.Show(true); break;
            case "H": panel.Hide(false); break;
            case "H!": panel.Hide(true); break;
            case "P": panel.Processing(); break;
            default: throw new ArgumentException($"unknown step '{step}'");
        }
    }
}
