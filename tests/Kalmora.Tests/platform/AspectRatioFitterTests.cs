/*
 * Checks how AspectRatioFitter derives a node's size from a width-to-height ratio, once for each
 * mode and then over several frames with a changing parent.
 */
using System.Numerics;
using Kalmora.Platform;
using static Kalmora.Tests.Platform.RectTests;

namespace Kalmora.Tests.Platform;

public sealed class AspectRatioFitterTests
{
    /// <summary>
    /// The node starts at 120 by 80 in a parent of 400 by 200. Ratio 4 fitted inside is limited by
    /// the width, giving 400 by 100; enveloping is limited by the height, giving 800 by 200.
    /// </summary>
    [Theory]
    [InlineData(AspectMode.None, 2f, 120f, 80f)]
    [InlineData(AspectMode.WidthControlsHeight, 2f, 120f, 60f)]
    [InlineData(AspectMode.HeightControlsWidth, 0.5f, 40f, 80f)]
    [InlineData(AspectMode.FitInParent, 1f, 200f, 200f)]
    [InlineData(AspectMode.FitInParent, 4f, 400f, 100f)]
    [InlineData(AspectMode.EnvelopeParent, 1f, 400f, 400f)]
    [InlineData(AspectMode.EnvelopeParent, 4f, 800f, 200f)]
    public void Each_mode_sizes_the_rectangle_to_the_ratio(AspectMode mode, float ratio, float width, float height)
    {
        var scene = TestScene.Create();
        var parent = scene.CreateNode("parent");
        parent.SizeDelta = new Vector2(400, 200);
        var node = scene.CreateNode("node", parent);
        node.SizeDelta = new Vector2(120, 80);
        var fitter = node.AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = ratio;
        // The scene is neither loaded nor stepped here, so setting the properties must resize the
        // node by itself.
        fitter.Mode = mode;

        AssertNear(new Vector2(width, height), node.Size);
        if (mode is AspectMode.FitInParent or AspectMode.EnvelopeParent) AssertNear(Vector3.Zero, node.LocalPosition);
    }

    [Fact]
    public void A_live_fitter_follows_its_parent_and_ignores_a_ratio_that_is_not_positive()
    {
        var scene = TestScene.Create();
        var parent = scene.CreateNode("parent");
        parent.SizeDelta = new Vector2(400, 200);
        var node = scene.CreateNode("node", parent);
        var fitter = node.AddComponent<AspectRatioFitter>();
        fitter.Mode = AspectMode.FitInParent;
        fitter.AspectRatio = 2f;
        scene.Load();
        scene.Step(TestScene.Frame);

        parent.SizeDelta = new Vector2(100, 300);
        scene.Step(TestScene.Frame);
        AssertNear(new Vector2(100, 50), node.Size);

        fitter.AspectRatio = 0f;
        // The parent grows after the ratio has become zero. A fitter still using ratio 2 would
        // give a height of 300, not the 350 expected below.
        parent.SizeDelta = new Vector2(600, 600);
        scene.Step(TestScene.Frame);
        // The last fit (size delta 0, -250) stays: the stretched rectangle only follows the parent.
        AssertNear(new Vector2(600, 350), node.Size);
    }
}
