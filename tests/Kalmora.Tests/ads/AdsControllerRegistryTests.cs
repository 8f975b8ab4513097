/*
 * Checks that each scene has one registered ads controller and that AdsController.Instance returns
 * it. The tests add controllers to bare scenes and look them up with one registered, with one
 * present but unregistered, or with none at all. In the last two cases the lookup logs an error,
 * then registers the controller it found or created, so that a second lookup is silent.
 */
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Ads;

public sealed class AdsControllerRegistryTests
{
    [Fact]
    public void A_second_controller_destroys_its_own_node_and_leaves_the_registered_one()
    {
        var scene = TestScene.Create(out _);
        var first = scene.CreateNode("First").AddComponent<AdsController>();
        scene.Load();
        scene.Step(TestScene.Frame);

        var secondNode = scene.CreateNode("Later");
        // The scene is already running, so the duplicate is dealt with inside AddComponent; no
        // step follows before the asserts.
        var second = secondNode.AddComponent<AdsController>();

        Assert.True(secondNode.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, AdsController.Instance(scene));
    }

    [Fact]
    public void Instance_without_a_registered_controller_logs_and_registers_the_one_in_the_scene()
    {
        var scene = TestScene.Create(out var log);
        var inactive = scene.CreateNode("Held");
        // Deactivated before the component is added, which keeps the controller from registering
        // itself when the scene loads.
        inactive.SetActive(false);
        var controller = inactive.AddComponent<AdsController>();
        scene.Load();

        Assert.Same(controller, AdsController.Instance(scene));
        // The repeated lookup must find the registration made by the first; otherwise the error
        // would be logged twice.
        Assert.Same(controller, AdsController.Instance(scene));
        Assert.Equal(1, log.Count("error: Access ads controller"));
    }

    [Fact]
    public void Instance_in_a_scene_without_a_controller_creates_one_on_a_node_of_its_name()
    {
        var scene = TestScene.Create(out var log);
        scene.Load();

        var controller = AdsController.Instance(scene);

        Assert.Equal("AdsController", controller.Node.Name);
        Assert.Same(scene.Root, controller.Node.Parent);
        Assert.Same(controller, AdsController.Instance(scene));
        Assert.Equal(1, log.Count("error: Access ads controller"));
    }

    [Fact]
    public void Each_scene_keeps_its_own_controller()
    {
        var one = TestScene.Create(out _);
        var two = TestScene.Create(out _);
        var a = one.CreateNode("A").AddComponent<AdsController>();
        var b = two.CreateNode("B").AddComponent<AdsController>();
        // Both scenes are live together. A registration shared between them would make the second
        // controller destroy itself as a duplicate.
        one.Load();
        two.Load();

        Assert.False(a.IsDestroyed);
        Assert.False(b.IsDestroyed);
        Assert.Same(a, AdsController.Instance(one));
        Assert.Same(b, AdsController.Instance(two));
    }
}
