/*
 * Checks two layers of clicking: a Button turning pointer input in a stepped scene into OnClick,
 * and the UiEvent underneath calling its listeners while the list changes.
 */
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.Tests.Platform;

public sealed class ButtonTests
{
    /// <summary>
    /// A group that is not interactable blocks the button only while the group itself is enabled,
    /// which is why the last row still clicks.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 1)]
    [InlineData(false, true, true, 0)]
    [InlineData(true, false, true, 0)]
    [InlineData(true, false, false, 1)]
    public void OnClick_fires_only_while_the_button_and_its_groups_are_interactable(
        bool interactable, bool groupInteractable, bool groupEnabled, int expectedClicks)
    {
        var scene = TestScene.CreateWithCanvas(out _, out var canvas);
        var panel = canvas.CreateChild("panel");
        panel.SizeDelta = new Vector2(800, 800);
        var group = panel.AddComponent<CanvasGroup>();
        group.Interactable = groupInteractable;
        group.Enabled = groupEnabled;
        var node = TestScene.AddImage(panel, "button", Vector2.Zero, new Vector2(300, 120));
        var button = node.AddComponent<Button>();
        button.Interactable = interactable;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var at = scene.ScreenPointOf(node);

        // Press and release go in separate steps so that the pressed state can be seen in between.
        scene.Step(Pointer.Press(at));
        Assert.Equal(expectedClicks == 1, button.IsPressed);
        scene.Step(Pointer.Release(at));

        Assert.Equal(expectedClicks, clicks);
        Assert.False(button.IsPressed);
        // The target graphic was never assigned, so the button must have found the image on its
        // own node.
        Assert.Same(node.GetComponent<Image>(), button.TargetGraphic);
    }

    [Fact]
    public void Listeners_run_in_order_and_may_remove_themselves_or_raise_the_event_again()
    {
        var onClick = new UiEvent();
        var calls = new List<string>();
        int depth = 0;
        void Once() { calls.Add("once"); onClick.RemoveListener(Once); }
        void Nested()
        {
            calls.Add($"nested {depth}");
            if (depth++ == 0) onClick.Invoke();
        }
        onClick.AddListener(Nested);
        onClick.AddListener(Once);
        onClick.AddListener(() => calls.Add("last"));

        // The outer raise starts Nested, which raises again once; the inner raise runs all three
        // listeners and removes Once. The outer raise still calls Once from its own list, so
        // removing a listener that is already gone must do no harm.
        onClick.Invoke();

        // Like a C# event, each raise calls the listeners it started with.
        Assert.Equal(["nested 0", "nested 1", "once", "last", "once", "last"], calls);
        Assert.Equal(2, onClick.Count);
        calls.Clear();
        onClick.Invoke();
        Assert.Equal(["nested 2", "last"], calls);
    }
}
