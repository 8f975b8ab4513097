/*
 * Tests clips that hold tracks, each made of a node path, a property and a curve. Sampling a clip
 * on a root node looks up the node of each track by its path and writes the curve's value at the
 * given time into that property. The tests share a small tree and check the value written, what is
 * left untouched around it, and how tracks without a target are passed over.
 */
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.Tests.Effects;

public sealed class MotionClipTests
{
    /// <summary>A subtree Panel/Title with an image, a text and a canvas group on the title.</summary>
    private static (Node Root, Node Title) Tree()
    {
        var root = new Node("Screen");
        var panel = root.CreateChild("Panel");
        var title = panel.CreateChild("Title");
        // The alphas start at 1 and the other channels differ, so a write to the wrong channel or
        // a lost colour shows up.
        title.AddComponent<Image>().Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        title.AddComponent<Text>().Color = new Color(0.9f, 0.8f, 0.7f, 1f);
        title.AddComponent<CanvasGroup>();
        return (root, title);
    }

    /// <summary>
    /// Pairs each property with a function that reads it back from the node; a new property needs a
    /// row here to be covered.
    /// </summary>
    public static TheoryData<ClipProperty, Func<Node, float>> Properties => new()
    {
        { ClipProperty.AnchoredPositionX, n => n.AnchoredPosition.X },
        { ClipProperty.AnchoredPositionY, n => n.AnchoredPosition.Y },
        { ClipProperty.AnchorMinX, n => n.AnchorMin.X },
        { ClipProperty.AnchorMinY, n => n.AnchorMin.Y },
        { ClipProperty.AnchorMaxX, n => n.AnchorMax.X },
        { ClipProperty.AnchorMaxY, n => n.AnchorMax.Y },
        { ClipProperty.LocalScaleX, n => n.LocalScale.X },
        { ClipProperty.LocalScaleY, n => n.LocalScale.Y },
        { ClipProperty.LocalAngle, n => n.LocalAngle },
        { ClipProperty.ImageAlpha, n => n.GetComponent<Image>()!.Color.A },
        { ClipProperty.TextAlpha, n => n.GetComponent<Text>()!.Color.A },
        { ClipProperty.CanvasGroupAlpha, n => n.GetComponent<CanvasGroup>()!.Alpha },
        { ClipProperty.ImageFillAmount, n => n.GetComponent<Image>()!.FillAmount },
    };

    [Theory]
    [MemberData(nameof(Properties))]
    public void Sampling_writes_the_curve_value_at_the_time_into_the_property_of_the_node_at_the_path(ClipProperty property, Func<Node, float> read)
    {
        var (root, title) = Tree();
        // The curve runs from 0.2 at time 0 to 0.6 at time 2, so halfway, at time 1, it gives 0.2
        // + 0.4 / 2 = 0.4. No length is given, so the clip takes it from the curve's end, which is
        // 2.
        var clip = new MotionClip("Test", [new ClipTrack("Panel/Title", property, AnimationCurve.Linear(0f, 0.2f, 2f, 0.6f))]);

        clip.SampleAt(root, 1f);

        Assert.Equal(0.4f, read(title), 3);
        Assert.Equal(2f, clip.Length);
    }

    [Fact]
    public void Sampling_keeps_the_other_parts_of_what_it_writes()
    {
        var (root, title) = Tree();
        title.AnchoredPosition = new Vector2(5f, 7f);
        // Both tracks write one part of a larger value: X of a position that has a Y, and the
        // alpha of a colour.
        var clip = new MotionClip("Test",
        [
            new ClipTrack("Panel/Title", ClipProperty.AnchoredPositionX, AnimationCurve.Constant(30f)),
            new ClipTrack("Panel/Title", ClipProperty.ImageAlpha, AnimationCurve.Constant(0.5f)),
        ]);

        clip.SampleAt(root, 0f);

        Assert.Equal(new Vector2(30f, 7f), title.AnchoredPosition);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), title.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void A_track_whose_path_or_component_is_missing_is_skipped_and_the_rest_still_apply()
    {
        var (root, title) = Tree();
        var panel = root.GetChild(0);
        // The first track names a node that does not exist, and the second an image that Panel
        // lacks. The empty path means the root itself. The valid tracks come last, so a sampler
        // that stopped at the first miss would fail.
        var clip = new MotionClip("Test",
        [
            new ClipTrack("Panel/Nobody", ClipProperty.LocalScaleX, AnimationCurve.Constant(3f)),
            new ClipTrack("Panel", ClipProperty.ImageAlpha, AnimationCurve.Constant(0f)),
            new ClipTrack("", ClipProperty.LocalAngle, AnimationCurve.Constant(45f)),
            new ClipTrack("Panel/Title", ClipProperty.LocalScaleY, AnimationCurve.Constant(2f)),
        ], length: 3f);

        clip.SampleAt(root, 0.5f);

        Assert.Equal(new Vector3(1f, 2f, 1f), title.LocalScale);
        Assert.Equal(45f, root.LocalAngle, 3);
        // Panel is on the way to the missing node but must not be written in its place.
        Assert.Equal(Vector3.One, panel.LocalScale);
        // A length given to the constructor counts, whatever the curves say.
        Assert.Equal(3f, clip.Length);
        Assert.Same(title, MotionClip.Find(root, "Panel/Title"));
        // A path is followed step by step from the root, so a node deeper down is not found by its
        // name alone.
        Assert.Null(MotionClip.Find(root, "Title"));
    }
}
