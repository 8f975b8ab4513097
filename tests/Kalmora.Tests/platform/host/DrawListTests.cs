/*
 * Checks DrawList.Build, which flattens a node tree into a list of graphics in drawing order, each
 * with its final tint. Tests place images under a canvas, call Build on the scene's root and read
 * the entries back by index or through Names. A new Build replaces the entries of the previous
 * one. A button's pressed state comes from scene.Step, so a test must step the scene before it
 * builds.
 */
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.Tests.Platform.Host;

public sealed class DrawListTests
{
    private readonly Scene scene;
    private readonly Node canvas;
    private readonly DrawList list = new();

    public DrawListTests() => scene = TestScene.CreateWithCanvas(out _, out canvas);

    [Fact]
    public void ListsNodesBeforeTheirChildrenInSiblingOrder()
    {
        var a = Image(canvas, "A");
        var b = Image(a, "B");
        Image(b, "C");
        var d = Image(a, "D");
        Image(canvas, "E");
        // Moves D ahead of B, so the expected order shows that sibling index counts, not creation
        // order.
        d.SetSiblingIndex(0);
        var label = a.AddComponent<Text>();
        label.Value = "on A, after its image";

        list.Build(scene.Root);

        // A appears twice, for its image and then its text. D follows as first child, then B with
        // its child C, and E comes after the whole of A's subtree.
        Assert.Equal(["A", "A", "D", "B", "C", "E"], Names());
        Assert.Same(label, list[1].Graphic);
    }

    [Fact]
    public void LeavesOutInactiveSubtreesAndDisabledGraphics()
    {
        var hidden = Image(canvas, "Hidden");
        Image(hidden, "UnderHidden");
        var off = Image(canvas, "DisabledImage");
        // Disabling a graphic removes just that graphic, so its child stays listed; deactivating a
        // node, as below, removes its subtree.
        off.GetComponent<Image>()!.Enabled = false;
        Image(off, "UnderDisabledImage");
        var transparent = Image(canvas, "Transparent");
        transparent.GetComponent<Image>()!.Color = Color.White.WithAlpha(0f);
        hidden.SetActive(false);

        list.Build(scene.Root);

        Assert.Equal(["UnderDisabledImage"], Names());
    }

    [Fact]
    public void MultipliesLiveGroupAlphaDownTheTree()
    {
        var outer = Image(canvas, "Outer");
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Image(outer, "Inner");
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // Under two groups of 0.5 its alpha becomes 0.8 × 0.5 × 0.5 = 0.2, while red, green and
        // blue stay as they are.
        inner.GetComponent<Image>()!.Color = new Color(1f, 0.5f, 0.25f, 0.8f);
        var ignored = Image(inner, "UnderDisabledGroup");
        var disabledGroup = ignored.AddComponent<CanvasGroup>();
        disabledGroup.Alpha = 0f;
        // A disabled group is ignored: its alpha of 0 would otherwise hide the image, which keeps
        // 0.25 from the two groups above.
        disabledGroup.Enabled = false;
        Image(canvas, "Beside");

        list.Build(scene.Root);

        Assert.Equal(["Outer", "Inner", "UnderDisabledGroup", "Beside"], Names());
        Assert.Equal(0.5f, list[0].Tint.A, 5);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.2f), list[1].Tint);
        Assert.Equal(0.25f, list[2].Tint.A, 5);
        Assert.Equal(1f, list[3].Tint.A, 5);
    }

    [Fact]
    public void AnInvisibleGroupHidesItsWholeSubtree()
    {
        var faded = Image(canvas, "Faded");
        faded.AddComponent<CanvasGroup>().Alpha = 0f;
        var child = Image(faded, "Child");
        // Cannot bring the child back, since 0 × 1 is still 0.
        child.AddComponent<CanvasGroup>().Alpha = 1f;

        list.Build(scene.Root);

        Assert.Empty(Names());
    }

    [Fact]
    public void AHeldButtonShadesItsTargetGraphicUntilReleased()
    {
        // The target sits on the parent, so it is listed before the button is reached.
        var frame = Image(canvas, "Frame", new Vector2(600f, 300f));
        frame.GetComponent<Image>()!.Color = new Color(1f, 0.5f, 0.2f, 0.9f);
        var face = Image(frame, "Face", new Vector2(500f, 200f));
        var button = face.AddComponent<Button>();
        button.TargetGraphic = frame.GetComponent<Image>();
        var at = scene.ScreenPointOf(face);

        scene.Step(Pointer.Press(at));
        list.Build(scene.Root);
        // Has to be read before the next Build replaces the entries.
        var held = list[0].Tint;
        var faceWhileHeld = list[1].Tint;
        scene.Step(Pointer.Release(at));
        list.Build(scene.Root);

        float shade = DrawList.PressedShade;
        // The shade scales the colour channels and leaves alpha at 0.9.
        Assert.Equal(new Color(1f * shade, 0.5f * shade, 0.2f * shade, 0.9f), held);
        Assert.Equal(Color.White, faceWhileHeld);
        Assert.Equal(new Color(1f, 0.5f, 0.2f, 0.9f), list[0].Tint);
    }

    [Fact]
    public void RebuildingReusesItsStorage()
    {
        // The groups and the held button make the measured builds go through alpha and shading
        // too.
        for (int i = 0; i < 40; i++) Image(canvas, "N" + i).AddComponent<CanvasGroup>().Alpha = 0.9f;
        var face = Image(canvas, "Face");
        var button = face.AddComponent<Button>();
        scene.Step(Pointer.Press(scene.ScreenPointOf(face)));
        Assert.True(button.IsPressed);
        // Lets the list grow to its full size before allocations are measured.
        list.Build(scene.Root);

        long allocated = AllocationProbe.Fewest(() =>
        {
            for (int i = 0; i < 10; i++) list.Build(scene.Root);
        });

        // 40 images plus Face: the repeated builds did not pile up entries.
        Assert.Equal(41, list.Count);
        Assert.Equal(0, allocated);
    }

    private static Node Image(Node parent, string name, Vector2? size = null) =>
        TestScene.AddImage(parent, name, Vector2.Zero, size ?? new Vector2(100f, 100f));

    private List<string> Names()
    {
        var names = new List<string>();
        for (int i = 0; i < list.Count; i++) names.Add(list[i].Graphic.Node.Name);
        return names;
    }
}
