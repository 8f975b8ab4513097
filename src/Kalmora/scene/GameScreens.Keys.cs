using System.Numerics;
using Kalmora.PanelSystem;
using Kalmora.Platform;

namespace Kalmora;

// The keyboard on the screens: each screen's main, back and focusable buttons, the focus ring and the keys.
public sealed partial class GameScreens
{
    public const string MutedNotice = "Music and sounds off";
    public const string UnmutedNotice = "Music and sounds on";

    /// <summary>The keys, as the pause card lists them under its buttons.</summary>
    public static readonly string[] ShortcutLines =
    [
        "Space or P pauses and resumes, M mutes",
        "arrows and Enter choose, Esc goes back",
        "F11 full screen, F3 frame statistics",
        "F5 reads the content folder again",
    ];

    /// <summary>The line that says what a key did (the mute key), over every screen.</summary>
    public Notice Notice { get; private set; } = null!;

    /// <summary>The keyboard's focus on the screen on top, with its ring.</summary>
    public KeyboardFocus Focus { get; private set; } = null!;

    /// <summary>
    /// Names every screen's buttons for the keyboard: Enter presses the main one, Esc the back one,
    /// the arrows move through the rest in reading order.
    /// </summary>
    private void NameKeys()
    {
        Menu.Keys.Set(Menu.StartButton, null, Menu.EditorButton!, Menu.SettingsButton, Menu.StartButton!, Menu.MapButton!, Menu.StatsButton!);
        Level.Keys.Set(Level.PlayButton, Level.CloseButton, Level.CloseButton!, Level.PlayButton!);
        // The goal card's close is what starts play, so Enter presses it too.
        Target.Keys.Set(Target.CloseButton, Target.CloseButton);
        Game.Keys.Set(null, Game.PauseButton);
        Pause.Keys.Set(Pause.PlayButton, Pause.PlayButton, Pause.SettingsButton, Pause.PlayButton!, Pause.MenuButton!);
        PreFail.Keys.Set(PreFail.RetryButton, PreFail.ExitButton, PreFail.RetryButton!, PreFail.ExitButton!);
        Fail.Keys.Set(Fail.RetryButton, Fail.ExitButton, Fail.RetryButton!, Fail.ExitButton!);
        Victory.Keys.Set(Victory.NextButton, Victory.ContinueButton, Victory.NextButton!, Victory.ContinueButton!);
        Map.Keys.Set(null, Map.CloseButton, Map.CloseButton!);
        Stats.Keys.Set(Stats.CloseButton, Stats.CloseButton);
        Settings.Keys.Set(Settings.BackButton, Settings.BackButton);
        AddShortcuts(Pause.Node);
    }

    /// <summary>The keys listed just under the pause card, moving with it.</summary>
    private static void AddShortcuts(Node screen)
    {
        Node? card = null;
        for (int i = 0; i < screen.ChildCount; i++)
            if (screen.GetChild(i).Name == CardName) card = screen.GetChild(i);
        if (card == null) return;
        float top = -card.SizeDelta.Y * 0.5f - 70f;
        for (int i = 0; i < ShortcutLines.Length; i++)
            AddLabel(card, "Keys", new Vector2(0f, top - i * 54f), 900f, ShortcutLines[i], 38f, ScreenColors.Muted);
    }

    /// <summary>The ring round the focused button, over every screen.</summary>
    private static KeyboardFocus BuildFocus(Node layer, PanelManager manager)
    {
        var node = layer.CreateChild("KeyboardFocus");
        node.Stretch();
        var focus = node.AddComponent<KeyboardFocus>();
        focus.PanelManager = manager;
        focus.PillRing = Ring(node, "PillRing", ScreenSprites.Outline, ImageType.Sliced);
        focus.RoundRing = Ring(node, "RoundRing", ScreenSprites.FocusRing, ImageType.Simple);
        return focus;
    }

    /// <summary>A pill under the top bar for a line of notice, clear until a key shows it.</summary>
    private static Notice BuildNotice(Node layer)
    {
        var node = layer.CreateChild("Notice");
        node.AnchoredPosition = new Vector2(0f, HalfHeight - GameScene.HudBand - 150f);
        node.SizeDelta = new Vector2(640f, 110f);
        var group = node.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        Decor(SceneKit.AddImage(node, "Face", Vector2.Zero, node.SizeDelta, ScreenSprites.Pill, ScreenColors.Card.WithAlpha(0.94f)));
        var text = AddLabel(node, "Text", Vector2.Zero, 580f, "", 46f, ScreenColors.Cream);
        var notice = node.AddComponent<Notice>();
        notice.Text = text;
        notice.Group = group;
        return notice;
    }

    private static Image Ring(Node parent, string name, Sprite sprite, ImageType type)
    {
        var ring = SceneKit.AddImage(parent, name, Vector2.Zero, new Vector2(100f, 100f), sprite, ScreenColors.Cream);
        ring.Type = type;
        Decor(ring);
        ring.Node.SetActive(false);
        return ring;
    }

    /// <summary>
    /// The keys of one frame on the screens: Space or P pauses the game in play and resumes it from
    /// the pause card; the arrows move the focus (on the level map, from level to level); Enter
    /// presses the focused button, else the main one. True when a key did something.
    /// </summary>
    public bool Press(GameKeys keys)
    {
        bool did = false;
        if ((keys & GameKeys.Editing) != 0 && TopShown() is Editor.EditorPanel editor) did |= editor.Press(keys & GameKeys.Editing);
        if ((keys & GameKeys.Pause) != 0) did |= PauseOrResume();
        if ((keys & GameKeys.Arrows) != 0) did |= Focus.Move(keys & GameKeys.Arrows);
        if ((keys & GameKeys.Confirm) != 0 && Focus.Target() is { } button)
        {
            button.OnClick.Invoke();
            did = true;
        }
        return did;
    }

    private Panel? TopShown()
    {
        var open = PanelManager.OpenedPanels;
        return open.Count > 0 && open[^1].State == PanelState.Shown ? open[^1] : null;
    }

    private bool PauseOrResume()
    {
        var open = PanelManager.OpenedPanels;
        if (open.Count == 0 || open[^1].State != PanelState.Shown) return false;
        var button = open[^1] switch
        {
            GamePanel game => game.PauseButton,
            PausePanel pause => pause.PlayButton,
            _ => null,
        };
        if (button == null || !button.CanInteract) return false;
        button.OnClick.Invoke();
        return true;
    }
}
