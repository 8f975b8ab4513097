using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.ModifySystem.Universal;
using Kalmora.Platform;
using Kalmora.SoundSystem;
using Kalmora.UI;
using Kalmora.VibrationSystem;

namespace Kalmora;

/// <summary>
/// Lays the HUD widgets out on the game screen's layer (a rectangle over the whole canvas): the
/// moves counter at the top, the settings button in the top-right corner with its music, sound
/// and vibration switches folding down under it, and the two cooldown buttons (slow motion and
/// the wild cell) in the bottom corners, clear of the middle of the board.
/// </summary>
internal sealed partial class GameSceneWidgets
{
    /// <summary>Seconds of game time the slow-motion button rests after a use.</summary>
    public const float SlowMotionDelay = 20f;

    /// <summary>Seconds of game time the wild-cell button rests after a use.</summary>
    public const float UniverseCellDelay = 30f;

    public const string MovesCaption = "Moves";

    /// <summary>The tag of the settings area's open states.</summary>
    public const string OpenTag = "Open";

    public const float ButtonSide = 150f;
    public const float SettingsSide = 124f;
    public const float SwitchSide = 118f;
    public const float SwitchSpacing = 140f;

    /// <summary>Seconds the settings area takes to fold open or shut (real time: it works while the game is paused).</summary>
    public const float FoldTime = 0.22f;

    private const int IconPixels = 128;

    /// <summary>Distance of a corner button's centre from its corner.</summary>
    private static readonly Vector2 CornerInset = new(100f, 110f);

    // Under the top bar, which holds the pause button, the goal and the moves counter.
    private static readonly Vector2 SettingsPosition = new(-95f, -GameScene.HudBand - 80f);
    private static readonly Vector2 MovesPosition = new(-135f, -GameScene.HudBand * 0.5f);

    private static readonly Sprite Disc = SpriteFactory.Circle("hud-disc", IconPixels);

    private static readonly Color TextColor = Color.FromRgb(0xF4EBDD);
    private static readonly Color CaptionColor = Color.FromRgb(0xAFC0CF);
    private static readonly Color PanelColor = Color.FromRgb(0x2B3A4A, 0.92f);
    private static readonly Color SettingsFace = Color.FromRgb(0x3C5166);
    private static readonly Color SwitchFace = Color.FromRgb(0x2F7F8F);
    private static readonly Color BlockColor = Color.FromRgb(0xF0664F);

    // An off switch: a dark grey face and a dim icon under the red slash.
    private static readonly Color SwitchFaceOff = Color.FromRgb(0x3A4450);
    private static readonly Color SwitchIconOff = Color.FromRgb(0x7D8894);
    private static readonly Color SlowMotionFace = Color.FromRgb(0x4C8ED9);
    private static readonly Color UniverseFace = Color.FromRgb(0xE2A336);
    private static readonly Color RestingFace = Color.FromRgb(0x59636E);
    private static readonly Color DropColor = Color.FromRgb(0x0E151D, 0.7f);
    private static readonly Color CooldownShade = Color.FromRgb(0x101820, 0.6f);

    private GameSceneWidgets() { }

    public PlayerMovesIndicator MovesIndicator { get; private init; } = null!;
    public Text MovesText { get; private init; } = null!;
    public SettingsWidget Settings { get; private init; } = null!;
    public Node SettingsArea { get; private init; } = null!;
    public SlowMotionUiController SlowMotion { get; private init; } = null!;
    public CooldownButtonView SlowMotionView { get; private init; } = null!;
    public UniverseCellUiController UniverseCell { get; private init; } = null!;
    public CooldownButtonView UniverseCellView { get; private init; } = null!;

    /// <summary>Every button of the widgets: the settings button, the three switches and the two cooldown buttons.</summary>
    public IReadOnlyList<Button> Buttons { get; private init; } = [];

    /// <summary>The buttons' click sounds, for the screens' button sound manager.</summary>
    public IReadOnlyList<ButtonClickSound> ClickSounds { get; private init; } = [];

    /// <summary>The buttons' vibration pulses, for the screens' vibrated-button manager.</summary>
    public IReadOnlyList<VibratedButton> VibratedButtons { get; private init; } = [];

    /// <summary>Builds the widgets under the layer; the wild-cell button is built without a controller when there is none yet.</summary>
    public static GameSceneWidgets Build(Node gameLayer, SoundManager soundManager, VibrationManager vibrationManager,
        CellSpeedController speedController, DragCounter dragCounter, UniversalModifierController? universalController)
    {
        ArgumentNullException.ThrowIfNull(gameLayer);
        ArgumentNullException.ThrowIfNull(soundManager);
        ArgumentNullException.ThrowIfNull(vibrationManager);
        ArgumentNullException.ThrowIfNull(speedController);
        ArgumentNullException.ThrowIfNull(dragCounter);

        var root = gameLayer.CreateChild("Widgets");
        root.Stretch();
        var buttons = new List<Button>();

        var (movesIndicator, movesText) = BuildMoves(root, dragCounter);
        var (settings, area) = BuildSettings(root, buttons, soundManager, vibrationManager);

        var slowButton = CooldownButton(root, buttons, "SlowMotion", new Vector2(0f, 0f), Icon.Snail, SlowMotionFace, out var slowView);
        var slow = root.AddComponent<SlowMotionUiController>();
        slow.Delay = SlowMotionDelay;
        slow.SlowMotionButton = slowButton;
        slow.CellSpeedController = speedController;
        slowView.Source = slow;

        var universeButton = CooldownButton(root, buttons, "UniverseCell", new Vector2(1f, 0f), Icon.Star, UniverseFace, out var universeView);
        var universe = root.AddComponent<UniverseCellUiController>();
        universe.Delay = UniverseCellDelay;
        universe.CreateUniverseButton = universeButton;
        universe.UniversalModifierController = universalController;
        universeView.Source = universe;

        var clickSounds = new ButtonClickSound[buttons.Count];
        var vibrated = new VibratedButton[buttons.Count];
        for (int i = 0; i < buttons.Count; i++)
        {
            clickSounds[i] = buttons[i].Node.AddComponent<ButtonClickSound>();
            clickSounds[i].Button = buttons[i];
            vibrated[i] = buttons[i].Node.AddComponent<VibratedButton>();
            vibrated[i].Button = buttons[i];
        }

        return new GameSceneWidgets
        {
            MovesIndicator = movesIndicator,
            MovesText = movesText,
            Settings = settings,
            SettingsArea = area,
            SlowMotion = slow,
            SlowMotionView = slowView,
            UniverseCell = universe,
            UniverseCellView = universeView,
            Buttons = buttons.ToArray(),
            ClickSounds = clickSounds,
            VibratedButtons = vibrated,
        };
    }

    private static (PlayerMovesIndicator, Text) BuildMoves(Node root, DragCounter dragCounter)
    {
        var node = Anchored(root, "Moves", new Vector2(1f, 1f), MovesPosition, new Vector2(200f, 150f));
        var caption = SceneKit.AddText(node, "Caption", new Vector2(0f, 42f), new Vector2(200f, 50f), MovesCaption, 36f, CaptionColor);
        var number = SceneKit.AddFittedText(node, "Number", new Vector2(0f, -18f), new Vector2(200f, 90f), "", 80f, TextColor);
        var indicator = node.AddComponent<PlayerMovesIndicator>();
        indicator.IndicatorField = number;
        indicator.DragCounter = dragCounter;
        indicator.Caption = caption.Node;
        caption.Node.SetActive(false);
        return (indicator, number);
    }

    /// <summary>A round button in a bottom corner with an icon, a cooldown pie over it and the view that shows the rest.</summary>
    private static Button CooldownButton(Node root, List<Button> buttons, string name, Vector2 corner, Icon icon, Color faceColor, out CooldownButtonView view)
    {
        var position = new Vector2(corner.X > 0.5f ? -CornerInset.X - 20f : CornerInset.X + 20f, CornerInset.Y + 20f);
        var node = Anchored(root, name, corner, position, new Vector2(ButtonSide, ButtonSide));
        var button = RoundButton(node, buttons, ButtonSide, faceColor, icon, Color.White, 0.62f, out var face, out var iconImage);
        var fill = SceneKit.AddImage(face.Node, "Cooldown", Vector2.Zero, new Vector2(ButtonSide, ButtonSide), Disc, CooldownShade);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.RaycastTarget = false;
        fill.Enabled = false;
        var countdown = SceneKit.AddFittedText(face.Node, "Countdown", Vector2.Zero, new Vector2(ButtonSide * 0.8f, ButtonSide * 0.6f), "", 64f, TextColor);
        countdown.OutlineColor = DropColor;
        countdown.Enabled = false;

        view = node.AddComponent<CooldownButtonView>();
        view.Countdown = countdown;
        view.Button = button;
        view.Fill = fill;
        view.Icon = iconImage;
        view.Face = face;
        view.ReadyFaceColor = faceColor;
        view.RestingFaceColor = Color.Lerp(RestingFace, faceColor, 0.25f);
        view.RestingIconAlpha = 0.3f;
        return button;
    }

    /// <summary>A round face with a drop shadow under it and an icon on it, filling its holder node; the face takes the presses.</summary>
    private static Button RoundButton(Node holder, List<Button> buttons, float side, Color faceColor, Icon icon, Color iconColor, float iconShare,
        out Image face, out Image iconImage)
    {
        var drop = SceneKit.AddImage(holder, "Drop", new Vector2(0f, -7f), new Vector2(side, side), Disc, DropColor);
        drop.Type = ImageType.Simple;
        drop.RaycastTarget = false;
        face = SceneKit.AddImage(holder, "Face", Vector2.Zero, new Vector2(side, side), Disc, faceColor);
        face.Type = ImageType.Simple;
        var button = face.Node.AddComponent<Button>();
        button.TargetGraphic = face;
        iconImage = IconImage(face.Node, "Icon", icon, side * iconShare, iconColor);
        buttons.Add(button);
        return button;
    }

    private static Image IconImage(Node parent, string name, Icon icon, float side, Color color)
    {
        var image = SceneKit.AddImage(parent, name, Vector2.Zero, new Vector2(side, side), IconPainter.Get(icon, IconPixels), color);
        image.Type = ImageType.Simple;
        image.RaycastTarget = false;
        return image;
    }

    private static Node Anchored(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = parent.CreateChild(name);
        node.AnchorMin = anchor;
        node.AnchorMax = anchor;
        node.AnchoredPosition = position;
        node.SizeDelta = size;
        return node;
    }
}
