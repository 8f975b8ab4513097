/*
 * Builds the settings button and the area of three switches that folds out beneath it. The button
 * and the area share one anchor and position, and an animator on the area moves each switch down
 * from that point and fades the group. One show parameter drives the four fold states, and the
 * settings widget receives the animator together with the buttons and the sound and vibration
 * managers. The table of switches ties it all together: its names become node names and then
 * animation paths, and its order decides both the slots and which switch the widget gets for which
 * role.
 */
using System.Numerics;
using Kalmora.Platform;
using Kalmora.SoundSystem;
using Kalmora.UI;
using Kalmora.VibrationSystem;

namespace Kalmora;

// The settings button and its fold-out area of switches.
internal sealed partial class GameSceneWidgets
{
    /// <summary>
    /// The order matters twice: entry i folds out to slot i + 1, and BuildSettings hands entries 0,
    /// 1 and 2 to the widget as music, sound and vibration. Reordering here without changing those
    /// indices would cross the switches.
    /// </summary>
    private static readonly (string Name, Icon Icon)[] Switches =
        [("Music", Icon.Music), ("Sound", Icon.Sound), ("Vibration", Icon.Vibration)];

    private static (SettingsWidget, Node) BuildSettings(Node root, List<Button> buttons, SoundManager soundManager, VibrationManager vibrationManager)
    {
        var anchor = new Vector2(1f, 1f);
        var position = SettingsPosition;

        // The area comes first so that its switches fold away under the settings button.
        var area = Anchored(root, "SettingsArea", anchor, position, new Vector2(SwitchSide, SwitchSide));
        var group = area.AddComponent<CanvasGroup>();
        // Three spacings of 140 plus half a switch (59) and a margin of 30 give 509, so the panel
        // grows with the table.
        float panelHeight = SwitchSpacing * Switches.Length + SwitchSide * 0.5f + 30f;
        var panel = SceneKit.AddImage(area, "Panel", new Vector2(0f, -panelHeight * 0.5f), new Vector2(SwitchSide + 24f, panelHeight),
            SpriteFactory.RoundedRect("hud-panel", 96, 96, 40f), PanelColor);
        // The backdrop takes no presses itself; only the switch faces on it do.
        panel.RaycastTarget = false;

        var switches = new SwitchButton[Switches.Length];
        for (int i = 0; i < Switches.Length; i++)
            switches[i] = SwitchNode(area, buttons, Switches[i].Name, Switches[i].Icon);

        var gear = Anchored(root, "SettingsButton", anchor, position, new Vector2(SettingsSide, SettingsSide));
        var open = RoundButton(gear, buttons, SettingsSide, SettingsFace, Icon.Settings, TextColor, 0.6f, out _, out _);

        var animator = area.AddComponent<StateAnimator>();
        AddFoldStates(animator);
        var gate = area.AddComponent<FoldOutInputGate>();
        gate.Animator = animator;
        gate.Group = group;
        gate.OpenTag = OpenTag;

        var widget = root.AddComponent<SettingsWidget>();
        widget.OpenAreaSwitch = open;
        widget.MusicSwitch = switches[0];
        widget.SoundSwitch = switches[1];
        widget.VibrationSwitch = switches[2];
        widget.Animator = animator;
        widget.SoundManager = soundManager;
        widget.VibrationManager = vibrationManager;
        return (widget, area);
    }

    private static SwitchButton SwitchNode(Node area, List<Button> buttons, string name, Icon icon)
    {
        // The name must equal the path used in AddFoldStates, because the tracks find the switch
        // by it. No position is set here, since the tracks drive Y.
        var node = area.CreateChild(name);
        node.SizeDelta = new Vector2(SwitchSide, SwitchSide);
        var button = RoundButton(node, buttons, SwitchSide, SwitchFace, icon, Color.White, 0.58f, out var face, out var iconImage);
        // Added after the icon on the same face, so the slash is drawn over it.
        var block = SceneKit.AddImage(face.Node, "Block", Vector2.Zero, new Vector2(SwitchSide * 0.78f, SwitchSide * 0.78f),
            IconPainter.Get(Icon.Slash, IconPixels, 7f), BlockColor);
        block.Type = ImageType.Simple;
        block.RaycastTarget = false;
        var switchButton = node.AddComponent<SwitchButton>();
        switchButton.BlockImage = block;
        switchButton.Button = button;
        switchButton.SetLook(face, SwitchFace, SwitchFaceOff, iconImage, Color.White, SwitchIconOff);
        return switchButton;
    }

    /// <summary>
    /// Closed and Open hold their poses; Opening and Closing slide the switches out from under the
    /// settings button (and back) while the area fades. A change of mind half-way turns back at once.
    /// </summary>
    private static void AddFoldStates(StateAnimator animator)
    {
        // The empty path means the animator's own node, the area, which carries the canvas group.
        var closedTracks = new List<ClipTrack> { new("", ClipProperty.CanvasGroupAlpha, AnimationCurve.Constant(0f)) };
        var openTracks = new List<ClipTrack> { new("", ClipProperty.CanvasGroupAlpha, AnimationCurve.Constant(1f)) };
        var openingTracks = new List<ClipTrack> { new("", ClipProperty.CanvasGroupAlpha, EaseOut(0f, 1f)) };
        var closingTracks = new List<ClipTrack> { new("", ClipProperty.CanvasGroupAlpha, EaseOut(1f, 0f)) };
        for (int i = 0; i < Switches.Length; i++)
        {
            // Slots lie at -140, -280 and -420, measured from the settings button's centre.
            float slot = -SwitchSpacing * (i + 1);
            string path = Switches[i].Name;
            closedTracks.Add(new ClipTrack(path, ClipProperty.AnchoredPositionY, AnimationCurve.Constant(0f)));
            openTracks.Add(new ClipTrack(path, ClipProperty.AnchoredPositionY, AnimationCurve.Constant(slot)));
            // EaseOut starts at twice the average speed: for the first slot 2 * -140 / 0.22, about
            // -1273 units a second, falling to zero at the end.
            openingTracks.Add(new ClipTrack(path, ClipProperty.AnchoredPositionY, EaseOut(0f, slot)));
            closingTracks.Add(new ClipTrack(path, ClipProperty.AnchoredPositionY, EaseOut(slot, 0f)));
        }

        string show = SettingsWidget.ShowParameter;
        animator.UnscaledTime = true;
        animator.AddState(new MotionState("Closed", new MotionClip("Closed", closedTracks, 0f),
            transitions: [new MotionTransition("Opening", show, true)]));
        // Opening already carries the open tag while Closing does not, so the area counts as open
        // from the first moment of unfolding and stops as soon as folding begins.
        animator.AddState(new MotionState("Opening", new MotionClip("Opening", openingTracks), tags: [OpenTag],
            transitions: [new MotionTransition("Closing", show, false), MotionTransition.OnFinish("Open")]));
        animator.AddState(new MotionState("Open", new MotionClip("Open", openTracks, 0f), tags: [OpenTag],
            transitions: [new MotionTransition("Closing", show, false)]));
        animator.AddState(new MotionState("Closing", new MotionClip("Closing", closingTracks),
            transitions: [new MotionTransition("Opening", show, true), MotionTransition.OnFinish("Closed")]));
        animator.DefaultState = "Closed";
    }

    /// <summary>From a to b over the fold time, fast at first and settling gently.</summary>
    private static AnimationCurve EaseOut(float from, float to) =>
        new(new Keyframe(0f, from, 0f, 2f * (to - from) / FoldTime), new Keyframe(FoldTime, to, 0f, 0f));
}
