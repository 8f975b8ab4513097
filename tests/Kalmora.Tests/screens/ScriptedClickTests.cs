/*
 * Checks the scripted clicks from the command line to the button they press. Parsing turns each
 * --click into a frame and a canvas point, or the whole line into one error. TryGetState then
 * gives the pointer for a frame, going through the camera to get from canvas to window, and the
 * last test feeds those states to a real scene.
 */
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.Tests.Screens;

/// <summary>The scripted clicks of the command line (--click FRAME:X,Y): how they are read and the pointer they make.</summary>
public sealed class ScriptedClickTests
{
    [Fact]
    public void Clicks_are_read_in_order_with_their_frame_and_canvas_point_and_may_be_given_many_times()
    {
        // Both spellings, with a space and with an equals sign, are accepted and may be mixed, and
        // another option may follow them.
        var result = CommandLine.Parse(["--click", "12:540,1340", "--click=50:0.5,1920", "--seed", "1"]);

        Assert.Null(result.Error);
        Assert.Equal(
            [new ScriptedClick(12, new Vector2(540f, 1340f)), new ScriptedClick(50, new Vector2(0.5f, 1920f))],
            result.Options!.Clicks);
        // No clicks means an empty list, not null.
        Assert.Empty(CommandLine.Parse([]).Options!.Clicks);
    }

    /// <summary>
    /// Frames count from 1, and points must lie on a canvas of 1080 by 1920, so 1081 and 1921 are
    /// just outside while 1920 itself is accepted above. A click takes three frames: one on frame
    /// 10 still holds frame 12, which is why a second click there is refused.
    /// </summary>
    public static TheoryData<string[], string> BadClicks => new()
    {
        { ["--click", "0:10,10"], "--click expects FRAME:X,Y" },
        { ["--click", "5:1081,10"], "--click expects FRAME:X,Y" },
        { ["--click", "5:10,1921"], "--click expects FRAME:X,Y" },
        { ["--click", "5:-1,10"], "--click expects FRAME:X,Y" },
        { ["--click", "5:10"], "--click expects FRAME:X,Y" },
        { ["--click", "540,960"], "--click expects FRAME:X,Y" },
        { ["--click", "x:1,1"], "--click expects FRAME:X,Y" },
        { ["--click", "10:1,1", "--click", "12:5,5"], "the clicks on frames 10 and 12 overlap" },
        { ["--click"], "--click needs a value" },
    };

    [Theory]
    [MemberData(nameof(BadClicks))]
    public void A_bad_click_is_one_error_line_naming_the_option(string[] args, string fault)
    {
        var result = CommandLine.Parse(args);

        // A fault leaves no options at all, so a caller cannot go on with the clicks that were
        // read before it.
        Assert.Null(result.Options);
        Assert.Contains(fault, result.Error);
    }

    [Fact]
    public void A_click_presses_on_its_frame_holds_on_the_next_and_releases_on_the_one_after_at_its_window_point()
    {
        // A wide window: the canvas is letterboxed in its middle at half scale.
        var camera = new CanvasCamera();
        camera.SetScreenSize(new Vector2(1000f, 960f));
        ScriptedClick[] clicks = [new(10, new Vector2(540f, 960f)), new(20, new Vector2(0f, 0f))];

        // The frame before the press and the one after the release have no scripted pointer.
        Assert.False(ScriptedClick.TryGetState(clicks, 9, camera, out _));
        Assert.True(ScriptedClick.TryGetState(clicks, 10, camera, out var press));
        Assert.True(ScriptedClick.TryGetState(clicks, 11, camera, out var hold));
        Assert.True(ScriptedClick.TryGetState(clicks, 12, camera, out var release));
        Assert.False(ScriptedClick.TryGetState(clicks, 13, camera, out _));
        Assert.True(ScriptedClick.TryGetState(clicks, 20, camera, out var corner));

        // At half scale the canvas is 540 by 960 in a window 1000 wide, which leaves 230 at each
        // side. The point (540, 960) becomes 230 + 270 = 500 across and 480 down. The three flags
        // stand for held, just pressed and just released.
        Assert.Equal(new PointerState(new Vector2(500f, 480f), true, true, false), press);
        Assert.Equal(new PointerState(new Vector2(500f, 480f), true, false, false), hold);
        Assert.Equal(new PointerState(new Vector2(500f, 480f), false, false, true), release);
        // The canvas's top-left corner is the viewport's.
        Assert.Equal(new Vector2(camera.Viewport.X, camera.Viewport.Y), corner.Position);
    }

    [Fact]
    public void A_scripted_click_on_a_screen_button_presses_it_in_the_real_scene()
    {
        var f = new Rules.FlowFixture(Rules.FlowFixture.Levels(new LevelSystem.MultiLevelSetting([Rules.FlowFixture.Standing("only")])));
        f.WaitForTop(PanelSystem.PanelType.Menu);
        var button = f.Game.MenuPanel.StartButton!.Node.Position;
        // Node positions count from the centre with y upwards, scripted points from the top-left
        // corner with y downwards. A button at (0, 0) therefore gives half the reference size in
        // both directions.
        var canvasPoint = new Vector2(button.X + Canvas.ReferenceSize.X * 0.5f, Canvas.ReferenceSize.Y * 0.5f - button.Y);
        ScriptedClick[] clicks = [new(1, canvasPoint)];

        // Press, hold and release each need a frame of their own in the scene before the click is
        // complete.
        for (int frame = 1; frame <= 3; frame++)
        {
            Assert.True(ScriptedClick.TryGetState(clicks, frame, f.Scene.Camera, out var state));
            f.Scene.Step(Rules.FlowFixture.Frame, state);
        }

        f.WaitForTop(PanelSystem.PanelType.Level);
    }
}
