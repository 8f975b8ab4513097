/*
 * Composes three screens and wires their buttons to a panel manager and a vibration manager while
 * the scene clock stands still. Build does all the work in one pass: the screens go under a
 * Content node, the manager gets the list of them, and each click listener asks it for a screen or
 * calls the vibration code. Vibration requests end in a platform object that shakes Content
 * instead of a device. OpenPanelsLine looks at the manager's open screens in each frame, so no
 * button has to report a change. With the time scale at 0, motion added here must run on unscaled
 * time.
 */
using System.Numerics;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.VibrationSystem;

namespace Kalmora;

/// <summary>
/// A look at the screen framework and the vibration feedback with the game held paused (time
/// scale 0): a menu whose start button opens a level card over it, the card's play button cross-fades
/// to a game screen played by an animator, and its close button cross-fades back to the menu. Every
/// button gives a pop; the menu's vibrate button gives a longer buzz, which the desktop shows as a
/// shake of the whole screen. A line at the bottom lists the open screens.
/// </summary>
public sealed class PanelsDemoScene
{
    /// <summary>--demo panels.</summary>
    public static readonly DevTool Tool = new(DevTools.DemoOption, "panels", NeedsContent: false, (scene, _) => Build(scene));

    private static readonly Color BackgroundColor = Color.FromRgb(0x1F2A36);
    private static readonly Color MenuColor = Color.FromRgb(0x24384A);
    private static readonly Color CardColor = Color.FromRgb(0x34506A);
    private static readonly Color GameColor = Color.FromRgb(0x2E4A3A);
    private static readonly Color DimColor = new(0f, 0f, 0f, 0.55f);
    private static readonly Color TitleColor = Color.FromRgb(0xF4EBDD);
    private static readonly Color MutedColor = Color.FromRgb(0x9FB3C8);
    private static readonly Color ButtonColor = Color.FromRgb(0xF2B84B);
    private static readonly Color SecondButtonColor = Color.FromRgb(0x6FB7E0);
    private static readonly Color ButtonLabelColor = Color.FromRgb(0x3A2810);

    /// <summary>
    /// Shared by the fading screens and the animator's clips, so that when menu and game
    /// cross-fade, one is gone just as the other is fully in.
    /// </summary>
    private const float FadeSeconds = 0.35f;
    private const string VibrationOnLabel = "Vibration: on";
    private const string VibrationOffLabel = "Vibration: off";

    /// <summary>
    /// Text of the switch button, kept so that FlipVibration can rewrite it.
    /// </summary>
    private readonly Text vibrationLabel;

    /// <summary>
    /// Private because the buttons are filled in by Build's initializer; an instance made without
    /// it would hold nulls.
    /// </summary>
    private PanelsDemoScene(PanelManager manager, VibrationManager vibration, VibrationShake shake, Text vibrationLabel)
    {
        Manager = manager;
        Vibration = vibration;
        Shake = shake;
        this.vibrationLabel = vibrationLabel;
    }

    public PanelManager Manager { get; }
    public VibrationManager Vibration { get; }

    /// <summary>The shake of the screen's content that stands in for the phone's vibrator.</summary>
    public VibrationShake Shake { get; }

    public Button StartButton { get; private init; } = null!;
    public Button VibrateButton { get; private init; } = null!;
    public Button SwitchButton { get; private init; } = null!;
    public Button PlayButton { get; private init; } = null!;
    public Button CloseButton { get; private init; } = null!;
    public Button BackButton { get; private init; } = null!;

    /// <summary>Composes the demo into the scene; the caller loads the scene afterwards.</summary>
    public static PanelsDemoScene Build(Scene scene)
    {
        // Stops scaled time for the whole scene, so a screen that still fades in shows that it
        // does not depend on game time.
        scene.Clock.TimeScale = 0f;
        var canvas = Canvas.Create(scene, "Canvas");
        var pill = SpriteFactory.RoundedRect("pill", 180, 180, 80f);
        var card = SpriteFactory.RoundedRect("card", 160, 160, 64f);

        var background = canvas.Node.CreateChild("Background");
        background.Stretch();
        background.AddComponent<Image>().Color = BackgroundColor;

        // Holds the screens and the status line but not the background, so a shake moves the
        // content over a backdrop that stays still.
        var content = canvas.Node.CreateChild("Content");
        content.SizeDelta = Canvas.ReferenceSize;
        var shake = content.AddComponent<VibrationShake>();

        // Menu: full screen.
        var menu = AddFadingPanel(content, PanelType.Menu);
        SceneKit.AddImage(menu.Node, "Face", Vector2.Zero, Canvas.ReferenceSize, null, MenuColor);
        SceneKit.AddText(menu.Node, "Title", new Vector2(0f, 620f), new Vector2(1000f, 200f), "Kalmora", 150f, TitleColor);
        SceneKit.AddText(menu.Node, "Subtitle", new Vector2(0f, 490f), new Vector2(1000f, 80f), "screens and vibration", 50f, MutedColor);
        var start = AddButton(menu.Node, "Start", new Vector2(0f, 150f), "Start", pill, ButtonColor);
        var vibrate = AddButton(menu.Node, "Vibrate", new Vector2(0f, -100f), "Vibrate", pill, SecondButtonColor);
        var vibrationSwitch = AddButton(menu.Node, "VibrationSwitch", new Vector2(0f, -350f), VibrationOnLabel, pill, SecondButtonColor);

        // Level: a card over the menu, which stays open under it.
        var level = AddFadingPanel(content, PanelType.Level);
        // Covers the whole screen at 0.55 alpha, so the menu still open underneath shows through
        // darkened.
        SceneKit.AddImage(level.Node, "Dim", Vector2.Zero, Canvas.ReferenceSize, null, DimColor);
        var levelCard = SceneKit.AddImage(level.Node, "Card", new Vector2(0f, 60f), new Vector2(820f, 980f), card, CardColor).Node;
        SceneKit.AddText(levelCard, "Title", new Vector2(0f, 330f), new Vector2(760f, 160f), "Level 1", 120f, TitleColor);
        SceneKit.AddText(levelCard, "Goal", new Vector2(0f, 170f), new Vector2(760f, 80f), "build a 256", 56f, MutedColor);
        var play = AddButton(levelCard, "Play", new Vector2(0f, -60f), "Play", pill, ButtonColor);
        var close = AddButton(levelCard, "Close", new Vector2(0f, -300f), "Close", pill, SecondButtonColor);

        // Game: played by an animator that fades and settles it in.
        var game = AddAnimatedPanel(content, PanelType.Game);
        SceneKit.AddImage(game.Node, "Face", Vector2.Zero, Canvas.ReferenceSize, null, GameColor);
        SceneKit.AddText(game.Node, "Title", new Vector2(0f, 620f), new Vector2(1000f, 200f), "Game", 150f, TitleColor);
        SceneKit.AddText(game.Node, "Note", new Vector2(0f, 480f), new Vector2(1000f, 80f), "an animated screen", 50f, MutedColor);
        var back = AddButton(game.Node, "Back", new Vector2(0f, -350f), "Menu", pill, ButtonColor);

        var manager = scene.CreateNode("Panels").AddComponent<PanelManager>();
        manager.StartPanelType = PanelType.Menu;
        // The screens the manager is given to work with; a new screen has to be added here as well
        // as built.
        manager.AllPanels = [menu, level, game];

        var status = SceneKit.AddText(content, "Status", new Vector2(0f, -820f), new Vector2(1040f, 70f), "", 40f, MutedColor);
        // Must sit on the node that has the text, since the component looks for it on its own
        // node.
        status.Node.AddComponent<OpenPanelsLine>().Manager = manager;

        var vibration = scene.CreateNode("Vibration").AddComponent<VibrationManager>();
        // The demo gets a store of its own, so flipping the switch does not touch the settings the
        // game uses.
        vibration.SettingsStore = new MemorySettingsStore();
        vibration.Platform = new ShakeVibrationPlatform(shake);

        var vibrated = scene.CreateNode("VibratedButtons").AddComponent<VibratedButtonManager>();
        vibrated.VibrationManager = vibration;
        // The vibrate button is left out on purpose: it has its own listener for the longer buzz
        // and should not give a pop as well.
        vibrated.Entities = [Mark(start), Mark(vibrationSwitch), Mark(play), Mark(close), Mark(back)];

        // Made before the listeners are added, because the switch calls a method of this instance.
        // The label is the text AddButton put under the button's node.
        var demo = new PanelsDemoScene(manager, vibration, shake, vibrationSwitch.Node.GetComponentInChildren<Text>()!)
        {
            StartButton = start,
            VibrateButton = vibrate,
            SwitchButton = vibrationSwitch,
            PlayButton = play,
            CloseButton = close,
            BackButton = back,
        };
        // The second argument decides what becomes of the screen already open: Override keeps the
        // menu under the card, while Parallel fades the old screen out as the new one fades in.
        start.OnClick.AddListener(() => manager.TryShow(PanelType.Level, PanelTransitionType.Override));
        play.OnClick.AddListener(() => manager.TryShow(PanelType.Game, PanelTransitionType.Parallel));
        close.OnClick.AddListener(() => manager.TryShow(PanelType.Menu, PanelTransitionType.Parallel));
        back.OnClick.AddListener(() => manager.TryShow(PanelType.Menu, PanelTransitionType.Reverse));
        vibrate.OnClick.AddListener(vibration.VibratePeek);
        vibrationSwitch.OnClick.AddListener(demo.FlipVibration);
        return demo;
    }

    /// <summary>
    /// Reads the setting back after changing it, so the label shows what the manager holds.
    /// </summary>
    private void FlipVibration()
    {
        Vibration.Enabled = !Vibration.Enabled;
        vibrationLabel.Value = Vibration.Enabled ? VibrationOnLabel : VibrationOffLabel;
    }

    /// <summary>
    /// Returns the added component because the manager's Entities list takes these, not the
    /// buttons.
    /// </summary>
    private static VibratedButton Mark(Button button) => button.Node.AddComponent<VibratedButton>();

    /// <summary>
    /// Makes a screen that fades by itself over its CanvasGroup. The node is named after the type,
    /// such as "MenuPanel".
    /// </summary>
    private static AlphaChangingPanel AddFadingPanel(Node parent, PanelType type)
    {
        var node = parent.CreateChild(type + "Panel");
        node.Stretch();
        var panel = node.AddComponent<AlphaChangingPanel>();
        panel.PanelType = type;
        panel.CanvasGroup = node.AddComponent<CanvasGroup>();
        panel.ShowEffectTime = FadeSeconds;
        panel.HideEffectTime = FadeSeconds;
        return panel;
    }

    /// <summary>
    /// Makes a screen whose showing and hiding is a loop of four states: hidden, Appearing, shown,
    /// Vanishing. One boolean parameter drives it, and its key and the two resting state names come
    /// from AnimatedPanel, so the panel and the animator agree on them.
    /// </summary>
    private static AnimatedPanel AddAnimatedPanel(Node parent, PanelType type)
    {
        var node = parent.CreateChild(type + "Panel");
        node.Stretch();
        // The clips' alpha tracks need a CanvasGroup to act on, though no variable here keeps it.
        node.AddComponent<CanvasGroup>();
        var animator = node.AddComponent<StateAnimator>();
        // On scaled time the clips would stand at their first frame, as the time scale is 0, and
        // the screen would never appear.
        animator.UnscaledTime = true;
        // Grows from 0.9 to full size while fading in. The hidden state holds scale 1, but the
        // step down to 0.9 happens at alpha 0 and is not seen.
        var appear = new MotionClip("Appear",
        [
            new ClipTrack("", ClipProperty.CanvasGroupAlpha, AnimationCurve.Linear(0f, 0f, FadeSeconds, 1f)),
            new ClipTrack("", ClipProperty.LocalScaleX, AnimationCurve.EaseInOut(0f, 0.9f, FadeSeconds, 1f)),
            new ClipTrack("", ClipProperty.LocalScaleY, AnimationCurve.EaseInOut(0f, 0.9f, FadeSeconds, 1f)),
        ]);
        // Starts at the values the shown state holds, so there is no jump, then keeps growing to
        // 1.08 as it fades instead of going back the way it came.
        var vanish = new MotionClip("Vanish",
        [
            new ClipTrack("", ClipProperty.CanvasGroupAlpha, AnimationCurve.Linear(0f, 1f, FadeSeconds, 0f)),
            new ClipTrack("", ClipProperty.LocalScaleX, AnimationCurve.EaseInOut(0f, 1f, FadeSeconds, 1.08f)),
            new ClipTrack("", ClipProperty.LocalScaleY, AnimationCurve.EaseInOut(0f, 1f, FadeSeconds, 1.08f)),
        ]);
        // Rests at alpha 0 until the show parameter turns true.
        animator.AddState(new MotionState(AnimatedPanel.HiddenStateKey, Hold(0f),
            transitions: [new MotionTransition("Appearing", AnimatedPanel.ShowParameterKey, true)]));
        // Leaves in two ways: to the shown state when the clip ends, or to Vanishing if the
        // parameter turns false first, so a hide need not wait for the screen to be fully in.
        animator.AddState(new MotionState("Appearing", appear,
            transitions: [new MotionTransition("Vanishing", AnimatedPanel.ShowParameterKey, false), MotionTransition.OnFinish(AnimatedPanel.ShownStateKey)]));
        animator.AddState(new MotionState(AnimatedPanel.ShownStateKey, Hold(1f),
            transitions: [new MotionTransition("Vanishing", AnimatedPanel.ShowParameterKey, false)]));
        // The mirror image: a show during the fade-out leads back to Appearing, and otherwise the
        // end of the clip leads to the hidden state.
        animator.AddState(new MotionState("Vanishing", vanish,
            transitions: [new MotionTransition("Appearing", AnimatedPanel.ShowParameterKey, true), MotionTransition.OnFinish(AnimatedPanel.HiddenStateKey)]));
        // The screen starts unseen and waits for the panel to ask for it.
        animator.DefaultState = AnimatedPanel.HiddenStateKey;

        var panel = node.AddComponent<AnimatedPanel>();
        panel.PanelType = type;
        panel.Animator = animator;
        return panel;
    }

    /// <summary>
    /// A resting pose with no duration. It sets the same three properties as the moving clips, so
    /// nothing is left over from them: after Vanishing ends at 1.08, the hidden state puts the
    /// scale back to 1.
    /// </summary>
    private static MotionClip Hold(float alpha) => new("Hold",
    [
        new ClipTrack("", ClipProperty.CanvasGroupAlpha, AnimationCurve.Constant(alpha)),
        new ClipTrack("", ClipProperty.LocalScaleX, AnimationCurve.Constant(1f)),
        new ClipTrack("", ClipProperty.LocalScaleY, AnimationCurve.Constant(1f)),
    ], length: 0f);

    /// <summary>
    /// The image is both the button's face and its target graphic. The label is a child, inset by
    /// 20 units at the sides and 10 at top and bottom.
    /// </summary>
    private static Button AddButton(Node parent, string name, Vector2 position, string label, Sprite sprite, Color color)
    {
        var face = SceneKit.AddImage(parent, name, position, new Vector2(560f, 170f), sprite, color);
        var button = face.Node.AddComponent<Button>();
        button.TargetGraphic = face;
        SceneKit.AddText(face.Node, "Label", Vector2.Zero, new Vector2(520f, 150f), label, 64f, ButtonLabelColor);
        return button;
    }

    /// <summary>Writes the open screens into its text, rebuilding the line only when the list has changed.</summary>
    private sealed class OpenPanelsLine : Component
    {
        /// <summary>
        /// A copy of the list last written, since comparing the manager's own list with itself
        /// would show no change.
        /// </summary>
        private readonly List<Panel> shown = new();
        /// <summary>
        /// Kept between frames so that its storage is reused for each new line.
        /// </summary>
        private readonly List<string> names = new();
        /// <summary>
        /// False until the first line is written. Without it, an empty list at the start would
        /// match the empty copy and "none" would not appear.
        /// </summary>
        private bool written;

        public PanelManager? Manager { get; set; }

        protected internal override void OnFrame()
        {
            // Most frames end here without making a string.
            if (Manager == null || (written && SameAsShown(Manager.OpenedPanels))) return;
            written = true;
            shown.Clear();
            names.Clear();
            var open = Manager.OpenedPanels;
            for (int i = 0; i < open.Count; i++)
            {
                shown.Add(open[i]);
                names.Add(open[i].PanelType.ToString());
            }
            // With the card over the menu the line may read "time scale 0 · open: Menu, Level".
            // The time scale is fixed wording, not read from the clock.
            Node.GetComponent<Text>()!.Value = "time scale 0 \u00B7 open: " + (names.Count == 0 ? "none" : string.Join(", ", names));
        }

        /// <summary>
        /// Compares panel by panel, so the same screens in another order count as a change. The
        /// count is checked first, which keeps the index within both lists.
        /// </summary>
        private bool SameAsShown(IReadOnlyList<Panel> open)
        {
            if (open.Count != shown.Count) return false;
            for (int i = 0; i < open.Count; i++)
                if (open[i] != shown[i]) return false;
            return true;
        }
    }
}
