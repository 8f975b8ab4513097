using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;

namespace Kalmora.Tests.Rules;

/// <summary>A line whose route runs off the screen: it has reached the finish once its head is out of view.</summary>
public sealed class LineOffScreenFlowTests
{
    /// <summary>The zigzag, but its last leg turns down and runs out through the bottom of the screen.</summary>
    private static Route OutThroughTheBottom()
    {
        var node = new Node("out through the bottom") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        var route = node.AddComponent<Route>();
        var path = node.CreateChild("Path");
        path.Stretch();
        var layer = node.CreateChild("Cells");
        layer.Stretch();
        Vector2[] points = [new(0f, 0.8f), new(0.04f, 0.8f), new(0.9f, 0.8f), new(0.9f, 0.5f), new(0.1f, 0.5f), new(0.1f, 0.2f), new(0.5f, 0.2f), new(0.5f, -0.6f)];
        route.Author(points, FlowFixture.CellSize, 0.3f, AnimationCurve.Constant(1f), path, layer, null);
        return route;
    }

    [Fact]
    public void The_line_is_at_the_finish_once_most_of_its_head_has_left_the_screen_not_only_its_centre()
    {
        var part = new SingleLevelSetting
        {
            Route = OutThroughTheBottom(),
            BaseSpeed = 700f,
            MaxSpeed = 700f,
            MaxSpeedMoves = 10,
            VictoryCondition = new ScoreVictoryCondition(1_000_000),
        };
        var f = new FlowFixture(FlowFixture.Levels(new MultiLevelSetting([part])), scriptedAds: true);
        float bottom = f.Scene.Camera.ViewportToWorldPoint(new Vector3(0.5f, 0f, 0f)).Y;
        Cell? head = null;
        float? offerAt = null, lastY = null;
        f.Rules.OnChangedState += state =>
        {
            if (state != GameState.Pause || f.Cells.Count == 0) return;
            head = f.Cells[0];
            offerAt = head.Node.Position.Y;
        };
        f.PlayFromMenu(queueBlockers: false);
        f.StepUntil(() =>
        {
            if (offerAt == null && f.Cells.Count > 0) lastY = f.Cells[0].Node.Position.Y;
            return offerAt != null;
        }, 60 * 64, "the line to reach the finish");

        // 90 % of the head's extent below its centre has just crossed the bottom edge, well before its centre.
        var node = head!.Node;
        float reach = 0.9f * (node.Position.Y - node.TransformPoint(new Vector3(0f, node.Rect.YMin, 0f)).Y);
        Assert.True(reach > 20f);
        Assert.True(offerAt < bottom + reach, $"the head was at {offerAt}, in view down to {bottom + reach}");
        Assert.True(lastY >= bottom + reach, $"the frame before, the head was at {lastY}, already out of view below {bottom + reach}");
        Assert.Equal(PanelType.PreFail, f.Open[^1]);
    }
}
