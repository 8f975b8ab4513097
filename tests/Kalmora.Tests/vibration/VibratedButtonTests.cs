/*
 * Taps buttons in a small scene and checks which taps reach the vibrator. ButtonScene wires three
 * buttons, two of them listed through VibratedButton markers, to a VibratedButtonManager, which
 * asks the VibrationManager for a pop on a click. The recording platform at the end of that path
 * shows what came through.
 */
using System.Numerics;
using Kalmora.Platform;
using Kalmora.Tests.Platform;
using Kalmora.VibrationSystem;

namespace Kalmora.Tests.Vibration;

public sealed class VibratedButtonTests
{
    private sealed class ButtonScene
    {
        public ButtonScene()
        {
            Scene = TestScene.Create(out _);
            // Store and Platform already exist here, as property initializers run before the
            // constructor's body.
            var canvas = Kalmora.Platform.Canvas.Create(Scene).Node;
            Manager = Scene.CreateNode("Vibration").AddComponent<VibrationManager>();
            Manager.SettingsStore = Store;
            Manager.Platform = Platform;

            // The centres are 400 apart and the buttons 120 high, so a tap on one cannot touch
            // another.
            Play = AddButton(canvas, "Play", new Vector2(0f, 400f));
            Close = AddButton(canvas, "Close", new Vector2(0f, 0f));
            Other = AddButton(canvas, "Other", new Vector2(0f, -400f));
            // The close button's marker sits on another node and names its button.
            var marker = canvas.CreateChild("CloseMarker").AddComponent<VibratedButton>();
            marker.Button = Close;

            var buttons = Scene.CreateNode("VibratedButtons").AddComponent<VibratedButtonManager>();
            buttons.VibrationManager = Manager;
            // Play's marker is given no button and takes the one on its node; Other has no marker
            // and stays out of the list. The list is filled before Load starts the scene.
            buttons.Entities = [Play.Node.AddComponent<VibratedButton>(), marker];
            Scene.Load();
        }

        public Scene Scene { get; }
        public MemorySettingsStore Store { get; } = new();
        /// <summary>
        /// At API level 25 a pop is the single old call Vibrate(50), so one click gives one entry.
        /// </summary>
        public RecordingVibrationPlatform Platform { get; } = new("phone system 7.1.2, API-25");
        public VibrationManager Manager { get; }
        public Button Play { get; }
        public Button Close { get; }
        public Button Other { get; }

        public void Tap(Button button) => Scene.Step(Pointer.Tap(Scene.ScreenPointOf(button.Node)));

        private static Button AddButton(Node canvas, string name, Vector2 position) =>
            TestScene.AddImage(canvas, name, position, new Vector2(300f, 120f)).AddComponent<Button>();
    }

    [Fact]
    public void Every_click_of_a_listed_button_gives_a_pop_and_other_buttons_give_none()
    {
        var fixture = new ButtonScene();

        fixture.Tap(fixture.Play);
        fixture.Tap(fixture.Close);
        fixture.Tap(fixture.Other);
        fixture.Tap(fixture.Play);

        // Four taps, three pops: the tap on Other adds nothing.
        Assert.Equal(["Vibrate(50)", "Vibrate(50)", "Vibrate(50)"], fixture.Platform.VibratorCalls);
    }

    [Fact]
    public void A_click_with_the_switch_off_or_on_a_button_that_cannot_be_used_gives_nothing()
    {
        var fixture = new ButtonScene();

        fixture.Manager.Enabled = false;
        fixture.Tap(fixture.Play);
        fixture.Manager.Enabled = true;
        fixture.Close.Interactable = false;
        fixture.Tap(fixture.Close);
        Assert.Empty(fixture.Platform.VibratorCalls);

        // Shows that the silence above came from the switch and the disabled button, not from
        // broken wiring.
        fixture.Tap(fixture.Play);
        Assert.Equal(["Vibrate(50)"], fixture.Platform.VibratorCalls);
    }

    [Fact]
    public void A_marker_without_a_button_of_its_own_takes_the_one_on_its_node()
    {
        var node = new Node("Button");
        var button = node.AddComponent<Button>();
        var marker = node.AddComponent<VibratedButton>();

        Assert.Same(button, marker.Button);
        // With no button on the node either, the marker answers null instead of throwing.
        Assert.Null(new Node("Bare").AddComponent<VibratedButton>().Button);
    }
}
