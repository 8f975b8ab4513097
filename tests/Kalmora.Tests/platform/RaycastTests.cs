/*
 * Checks which graphics a raycast finds at a point and in what order, front first. HitsAt turns a
 * world point into a screen point, lets the pointer fill the shared results list and joins the
 * node names, so after each call the list still holds the last hits for closer checks.
 */
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.Tests.Platform;

public sealed class RaycastTests
{
    private readonly Scene scene;
    private readonly Node canvas;
    private readonly List<RaycastResult> results = [];

    public RaycastTests()
    {
        scene = TestScene.CreateWithCanvas(out _, out canvas);
        scene.Camera.SetScreenSize(new Vector2(720, 1000));
    }

    private Node Image(string name, Node? parent = null, float size = 200) =>
        TestScene.AddImage(parent ?? canvas, name, Vector2.Zero, new Vector2(size, size));

    private string HitsAt(Vector3 world)
    {
        scene.Pointer.RaycastAll(scene.ScreenPointOf(world), results);
        return string.Join(" ", results.Select(r => r.Node.Name));
    }

    [Fact]
    public void Elements_under_the_point_are_listed_front_to_back()
    {
        var back = Image("back", size: 600);
        Image("a", back);
        var b = Image("b", back);
        Image("b1", b, size: 50);
        var far = Image("far", canvas);
        far.AnchoredPosition = new Vector2(400, 0);

        // Back reaches 300 units from the centre, a and b reach 100, and b1 reaches 25. So (90,
        // 90) misses only b1, and (250, -250) hits only back.
        Assert.Equal("b1 b a back", HitsAt(Vector3.Zero));
        Assert.Equal("b a back", HitsAt(new Vector3(90, 90, 0)));
        Assert.Equal("back", HitsAt(new Vector3(250, -250, 0)));
        Assert.Equal("far", HitsAt(new Vector3(450, 0, 0)));
        Assert.Same(far.GetComponent<Image>(), results[0].Graphic);
    }

    [Fact]
    public void The_test_point_follows_rotated_and_scaled_elements()
    {
        var bar = TestScene.AddImage(canvas, "bar", Vector2.Zero, new Vector2(400, 40));
        // Scaled to 600 long and turned upright, the bar covers 300 units up and down but only 20
        // to each side. The point (190, 0) would hit it only if the turn were ignored.
        bar.LocalAngle = 90f;
        bar.LocalScale = new Vector3(1.5f, 1, 1);

        Assert.Equal("bar", HitsAt(new Vector3(0, 290, 0)));
        Assert.Equal("", HitsAt(new Vector3(190, 0, 0)));
    }

    [Fact]
    public void Inactive_nodes_disabled_or_non_target_graphics_and_non_blocking_groups_are_skipped()
    {
        var back = Image("back", size: 800);
        Image("inactive").SetActive(false);
        Image("off").GetComponent<Image>()!.Enabled = false;
        Image("ghost").GetComponent<Image>()!.RaycastTarget = false;
        var label = canvas.CreateChild("label");
        label.AddComponent<Text>().Value = "score";
        // The group's setting covers its own image as well as the child inside it. Interactable =
        // false on fading, by contrast, does not hide it from the raycast.
        var group = Image("group");
        var blocker = group.AddComponent<CanvasGroup>();
        blocker.BlocksRaycasts = false;
        Image("inside", group);
        var fading = Image("fading");
        fading.AddComponent<CanvasGroup>().Interactable = false;

        Assert.Equal("fading back", HitsAt(Vector3.Zero));

        // A disabled CanvasGroup no longer counts, so group and inside become hits again.
        blocker.Enabled = false;
        Assert.Equal("fading inside group back", HitsAt(Vector3.Zero));
        Assert.Same(back.GetComponent<Image>(), results[^1].Graphic);
    }

    [Fact]
    public void A_reused_result_list_is_refilled_not_appended_to()
    {
        Image("only");

        HitsAt(Vector3.Zero);
        HitsAt(Vector3.Zero);
        Assert.Single(results);
        // A miss must empty the list too, or the old hit would remain.
        Assert.Equal("", HitsAt(new Vector3(500, 900, 0)));
    }
}
