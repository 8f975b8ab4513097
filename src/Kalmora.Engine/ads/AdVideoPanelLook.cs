/*
 * Builds the ad panel's node tree under a canvas and keeps references to the parts that change
 * while an ad runs. Create makes the nodes back to front, adds the AdVideoPanel component, gives
 * it this look and connects the two buttons, then returns the panel with its root switched off.
 * From then on the panel drives the look: Open resets it and switches the root on, and each frame
 * sets the fade, the moving picture, the countdown text and, through SetProgress, the bar.
 */
using System.Numerics;

namespace Kalmora.Platform;

/// <summary>
/// The node tree of the ad panel: a dim backdrop over the whole canvas, a card about the game
/// (title, two cells merging again and again, a line of text, the countdown and its bar) and a
/// close button in the top right corner.
/// </summary>
public sealed class AdVideoPanelLook
{
    public const string Title = "Kalmora";
    public const string Tagline = "Drag a cell onto its twin.\nBuild the biggest number!";
    public const string FooterText = "Non-personalised ad";

    private static readonly Color BackdropColor = new(0.02f, 0.03f, 0.05f, 0.88f);
    private static readonly Color CardColor = Color.FromRgb(0x24384A);
    private static readonly Color TitleColor = Color.FromRgb(0xF4EBDD);
    private static readonly Color MutedColor = Color.FromRgb(0x9FB3C8);
    private static readonly Color AccentColor = Color.FromRgb(0xF2B84B);
    private static readonly Color TrackColor = Color.FromRgb(0x16222E);
    private static readonly Color BadgeTextColor = Color.FromRgb(0x3A2810);
    private static readonly Color CloseColor = new(0.96f, 0.92f, 0.87f, 0.92f);

    /// <summary>
    /// Sizes both the track and the full fill, so a fraction of 1 covers the track exactly.
    /// </summary>
    public const float BarWidth = 700f;
    public const float BarHeight = 34f;

    /// <summary>
    /// Private, so an instance comes from Create, which sets every part declared null! below.
    /// </summary>
    private AdVideoPanelLook() { }

    /// <summary>How much of the bar is filled, 0..1.</summary>
    public float Progress { get; private set; }

    /// <summary>Fills the bar from its left end; the rounded fill keeps at least its own height.</summary>
    public void SetProgress(float fraction)
    {
        // The panel passes elapsed time over video length, which can pass 1 on the last frame.
        fraction = Math.Clamp(fraction, 0f, 1f);
        Progress = fraction;
        var node = Fill.Node;
        // Hidden at zero, because the minimum width below would otherwise show a filled stub
        // before the video has begun.
        node.SetActive(fraction > 0f);
        // Half way gives 700 * 0.5 = 350 wide; at 0.02 the 14 units are raised to 34, so the
        // rounded ends keep their shape.
        node.SizeDelta = new Vector2(Math.Max(BarHeight, BarWidth * fraction), BarHeight);
    }

    public CanvasGroup Group { get; private init; } = null!;
    public Image Backdrop { get; private init; } = null!;
    public Image Card { get; private init; } = null!;
    public Text Countdown { get; private init; } = null!;
    public Image Fill { get; private init; } = null!;
    public Text Footer { get; private init; } = null!;
    public Button CloseButton { get; private init; } = null!;
    public Button CardButton { get; private init; } = null!;
    public IAdCardArt Cells { get; private init; } = null!;

    /// <summary>
    /// Builds the panel, closed, as the last child of a canvas node; <paramref name="createArt"/> draws the
    /// card's moving picture under the node it is given, with the card's rounded face and a disc sprite.
    /// </summary>
    public static AdVideoPanel Create(Node canvas, Func<Node, Sprite, Sprite, IAdCardArt> createArt)
    {
        // Both arguments are checked before any node is made, so a bad call leaves the canvas
        // unchanged.
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(createArt);
        var rounded = SpriteFactory.RoundedRect("ad-card", 160, 160, 64f);
        var pill = SpriteFactory.RoundedRect("ad-pill", 120, 60, 30f);
        var disc = SpriteFactory.Circle("ad-disc", 128);

        var root = canvas.CreateChild("AdPanel");
        root.Stretch();
        var group = root.AddComponent<CanvasGroup>();

        // Made before the card and the close button, so it lies beneath them and takes the presses
        // that miss both.
        var backdrop = root.CreateChild("Backdrop");
        backdrop.Stretch();
        var backdropImage = backdrop.AddComponent<Image>();
        backdropImage.Color = BackdropColor;

        var card = SceneKit.AddImage(root, "Card", new Vector2(0f, 20f), new Vector2(880f, 1240f), rounded, CardColor);
        var cardButton = card.Node.AddComponent<Button>();
        var badge = SceneKit.AddImage(card.Node, "Badge", new Vector2(-340f, 560f), new Vector2(120f, 60f), pill, AccentColor);
        SceneKit.AddFittedText(badge.Node, "Label", Vector2.Zero, new Vector2(110f, 56f), "Ad", 38f, BadgeTextColor);
        SceneKit.AddFittedText(card.Node, "Title", new Vector2(0f, 400f), new Vector2(800f, 180f), Title, 150f, TitleColor);

        var cellsNode = card.Node.CreateChild("Cells");
        cellsNode.AnchoredPosition = new Vector2(0f, 90f);
        cellsNode.SizeDelta = new Vector2(760f, 300f);
        // Runs while the tree is still being built, before the panel exists. The result must not
        // be null, since Open restarts it.
        var cells = createArt(cellsNode, rounded, disc);

        SceneKit.AddFittedText(card.Node, "Tagline", new Vector2(0f, -170f), new Vector2(800f, 150f), Tagline, 50f, MutedColor);
        // Starts empty; Open writes the first countdown text.
        var countdown = SceneKit.AddFittedText(card.Node, "Countdown", new Vector2(0f, -350f), new Vector2(800f, 90f), "", 64f, AccentColor);
        // Track and fill ignore the pointer, so a press on the bar reaches the card's button.
        SceneKit.AddImage(card.Node, "Track", new Vector2(0f, -450f), new Vector2(BarWidth, BarHeight), pill, TrackColor).RaycastTarget = false;
        var fill = SceneKit.AddImage(card.Node, "Fill", new Vector2(-BarWidth * 0.5f, -450f), new Vector2(BarHeight, BarHeight), pill, AccentColor);
        fill.RaycastTarget = false;
        // With the pivot on its left edge, the fill starts at x = -350, the track's left end, and
        // grows rightwards as SetProgress widens it.
        fill.Node.Pivot = new Vector2(0f, 0.5f);
        var footer = SceneKit.AddFittedText(card.Node, "Footer", new Vector2(0f, -550f), new Vector2(800f, 60f), FooterText, 36f, MutedColor);
        // Open shows or hides this line according to AgeRestricted.
        footer.Node.SetActive(false);

        var close = root.CreateChild("Close");
        // Both anchors sit on the root's top right corner, so the negative offset moves the button
        // inwards from there at any canvas size.
        close.AnchorMin = close.AnchorMax = Vector2.One;
        close.AnchoredPosition = new Vector2(-100f, -100f);
        close.SizeDelta = new Vector2(120f, 120f);
        var closeFace = close.AddComponent<Image>();
        closeFace.Sprite = disc;
        closeFace.Color = CloseColor;
        var closeButton = close.AddComponent<Button>();
        closeButton.TargetGraphic = closeFace;
        SceneKit.AddFittedText(close, "Label", new Vector2(0f, 4f), new Vector2(110f, 110f), "\u00D7", 96f, CardColor);

        var panel = root.AddComponent<AdVideoPanel>();
        // Must be set before the panel is opened, as Open and OnFrame use it without a null check.
        panel.Look = new AdVideoPanelLook
        {
            Group = group,
            Backdrop = backdropImage,
            Card = card,
            Countdown = countdown,
            Fill = fill,
            Footer = footer,
            CloseButton = closeButton,
            CardButton = cardButton,
            Cells = cells,
        };
        // The lambda drops the bool that Close returns; the reward is kept if it was already
        // earned.
        closeButton.OnClick.AddListener(() => panel.Close());
        cardButton.OnClick.AddListener(panel.CardClicked);
        root.SetActive(false);
        return panel;
    }
}
