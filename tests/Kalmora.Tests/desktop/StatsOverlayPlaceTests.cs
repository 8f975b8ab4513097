using System.Numerics;
using Kalmora.Desktop;
using Kalmora.Platform;
using Kalmora.Tests.Rules;

namespace Kalmora.Tests.Desktop;

/// <summary>
/// The frame statistics (F3) lie where they cover no control at any window size: no button of any
/// screen (the map's level stops, drawn under its bars there, aside), nor the top bar and the moves.
/// </summary>
public sealed class StatsOverlayPlaceTests
{
    public static TheoryData<int, int> Windows() => new() { { 360, 640 }, { 540, 960 }, { 1280, 720 }, { 1440, 2560 }, { 2560, 1440 } };

    private static bool Overlap(RectF a, RectF b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_statistics_cover_no_button_nor_the_top_bar_at_any_window_size(int width, int height)
    {
        var f = FlowFixture.Shipped(3);
        var game = f.Game;
        f.Scene.Camera.SetScreenSize(new Vector2(width, height));
        // The cards as they stand when shown (their animation grows them from a little smaller).
        foreach (var panel in game.PanelManager.AllPanels)
            for (int i = 0; i < panel.Node.ChildCount; i++)
                if (panel.Node.GetChild(i).Name == "Card") panel.Node.GetChild(i).LocalScale = Vector3.One;
        var stops = game.MapPanel.Path!.Stops.Select(s => s.Button).ToHashSet();
        var controls = game.Screens.Buttons.Where(b => !stops.Contains(b)).Select(b => (b.Node.Name, b.Node)).ToList();
        controls.Add(("TopBar", Find(game.GamePanel.Node, "TopBar")));
        controls.Add(("Moves", game.Widgets.MovesText.Node));
        var camera = f.Scene.Camera;
        var box = StatsOverlay.ScreenBox(camera.Viewport, camera.Scale);

        Assert.True(controls.Count > 20, $"{controls.Count} controls");
        var covered = controls.Where(c => Overlap(box, ScreenRects.Of(c.Node, camera))).Select(c => c.Name).ToArray();
        Assert.True(covered.Length == 0, $"at {width}x{height} the statistics ({box}) cover " + string.Join(", ", covered));
        // Inside the game area, scaled with it.
        Assert.InRange(box.Width / camera.Viewport.Width, 0.5f, 0.65f);
        Assert.True(box.Y + box.Height <= camera.Viewport.Y + camera.Viewport.Height);
    }

    private static Node Find(Node root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).Name == name) return root.GetChild(i);
        throw new InvalidOperationException("no node " + name);
    }
}
