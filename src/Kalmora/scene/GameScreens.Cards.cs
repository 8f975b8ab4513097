/*
 * Builds the node trees of the play screen, the menu and the cards shown around a level, and wires
 * each tree to its panel. A builder gets its panel from AddScreen, hands it managers from context,
 * then adds images, labels and buttons and stores in the panel's fields those the panel works
 * with. Many labels start empty because their text depends on the level or the result. Positions
 * count from the parent's centre with y upwards, and children are made from back to front, so the
 * order of the Add calls is part of the layout. The context must be filled before a builder runs.
 */
using System.Globalization;
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.LevelSystem.VictoryConditionSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;

namespace Kalmora;

public sealed partial class GameScreens
{
    /// <summary>Centre of the band above the board, in canvas units from the canvas centre.</summary>
    public const float TopBarY = 960f - GameScene.HudBand * 0.5f;

    /// <summary>The top bar's texts between the pause button and the moves, in canvas units from the centre.</summary>
    private const float TopBarCentre = -30f;
    /// <summary>
    /// Centred on -30, the texts reach from -330 to 270. On a canvas 1080 wide the pause button
    /// ends at -430 + 62 = -368, which leaves 38 units between them; a wider bar or a bigger button
    /// uses up that gap.
    /// </summary>
    private const float TopBarWidth = 600f;

    /// <summary>Seconds the goal card stays before play.</summary>
    public const float TargetShowTime = 2f;

    /// <summary>Seconds of the second-chance countdown.</summary>
    public const float SecondChanceSeconds = 5f;

    /// <summary>
    /// The fixed wordings are constants, so a builder and any other code that needs the same text
    /// share one spelling.
    /// </summary>
    public const string Tagline = "merge the line before it reaches the end";
    public const string MenuHint = "drag a cell onto an equal one";
    public const string PlayLabel = "Play";
    public const string ResumeLabel = "Resume";
    public const string MenuLabel = "Menu";
    public const string ContinueLabel = "Continue";
    public const string NoThanksLabel = "No thanks";
    public const string GoalCaption = "Your goal";
    public const string PausedTitle = "Paused";
    public const string SecondChanceTitle = "Second chance";
    public const string SecondChanceCaption = "Keep this line going?";
    public const string VictoryCaption = "Complete!";
    public const string FailTitle = "Level failed";
    public const string RetryTitle = "Retry";
    /// <summary>
    /// Taken from the panel's own constant, so the label built here and the panel's wording can't
    /// drift apart.
    /// </summary>
    public const string NextLevelLabel = VictoryPanel.NextLabel;

    /// <summary>
    /// Half the canvas, for placing a control from an edge: HalfWidth - 100 is 100 units in from
    /// the right side. TopBarY writes the half height out as 960, because a constant can't be
    /// computed from ReferenceSize, so a new canvas height has to be entered there too.
    /// </summary>
    private static readonly float HalfWidth = Canvas.ReferenceSize.X * 0.5f;
    private static readonly float HalfHeight = Canvas.ReferenceSize.Y * 0.5f;

    /// <summary>The label of the retry button on a part with a move limit, naming the moves a watched video adds.</summary>
    public static string RetryLabel(int moves) =>
        string.Format(CultureInfo.InvariantCulture, KeyContainer.ExtraMovesOfferTemplate, moves);

    /// <summary>
    /// Besides the panel, this sets GameGoal, so code that reads GameGoal has to come after this
    /// call.
    /// </summary>
    private GamePanel BuildGame(Node layer)
    {
        var game = AddScreen<GamePanel>(layer, "GamePanel", PanelType.Game);
        game.GameManager = context.GameManager;
        var node = game.Node;
        // The band is HudBand high and centred on TopBarY. The bar is 44 lower than the band and
        // raised by 6, which leaves 16 units free above it and 28 below, and 18 at either side.
        Decor(SceneKit.AddImage(node, "TopBar", new Vector2(0f, TopBarY + 6f), new Vector2(Canvas.ReferenceSize.X - 36f, GameScene.HudBand - 44f),
            ScreenSprites.Card, ScreenColors.BackdropGlow.WithAlpha(0.55f)));
        game.PauseButton = AddRoundButton(node, "PauseButton", new Vector2(-HalfWidth + 110f, TopBarY + 6f), 124f, ScreenColors.Slate, Icon.Pause, ScreenColors.Cream);

        var caption = AddLabel(node, "LevelCaption", new Vector2(TopBarCentre, TopBarY + 52f), TopBarWidth, "", 38f, ScreenColors.Muted);
        // The goal row is a component on a node of its own that holds no graphics: it gets the
        // caption and the strip by reference, and both are children of the panel's node. Removing
        // the "Goal" node would leave the two texts standing with nothing to drive them.
        var row = node.CreateChild("Goal").AddComponent<GoalRow>();
        row.Panel = game;
        row.Caption = caption;
        // As tall as a goal picture (the strip lays them out 1.6 times its font high), so that the text size keeps them in the bar.
        row.Strip = AddStrip(node, "GoalStrip", new Vector2(TopBarCentre, TopBarY - 22f), new Vector2(TopBarWidth, 88f), 54f);
        row.LevelManager = context.LevelManager;
        row.LevelGenerator = context.LevelGenerator;
        row.VictoryManager = context.VictoryManager;
        row.ScoreKeeper = context.ScoreKeeper;
        GameGoal = row;
        return game;
    }

    /// <summary>
    /// The level badge starts empty, since the level is known to the LevelManager and not to this
    /// builder; the other labels are fixed here.
    /// </summary>
    private MenuPanel BuildMenu(Node layer)
    {
        var menu = AddScreen<MenuPanel>(layer, "MenuPanel", PanelType.Menu);
        menu.LevelManager = context.LevelManager;
        var node = menu.Node;
        var backdrop = SceneKit.AddImage(node, "Backdrop", Vector2.Zero, Vector2.Zero, null, ScreenColors.Backdrop);
        // Stretching makes the backdrop follow the parent's size, which is why it is created with
        // a size of zero. It comes first so that everything after it is drawn on top.
        backdrop.Node.Stretch();
        AddGlow(node, new Vector2(0f, 440f), new Vector2(1200f, 1000f), ScreenColors.Sky.WithAlpha(0.10f));

        AddCellArc(node, new Vector2(0f, 150f));
        var title = AddLabel(node, "Title", new Vector2(0f, 560f), 1000f, "Kalmora", 180f, ScreenColors.Cream);
        title.OutlineColor = ScreenColors.Shadow;
        AddLabel(node, "Tagline", new Vector2(0f, 420f), 960f, Tagline, 44f, ScreenColors.Muted);

        // The label is a child of the badge, so its zero position is the middle of the badge and
        // it moves along when the badge is moved.
        var badge = AddCard(node, new Vector2(0f, -130f), new Vector2(460f, 140f));
        menu.LevelLabel = AddLabel(badge, "LevelLabel", Vector2.Zero, 420f, "", 76f, ScreenColors.Cream);

        menu.StartButton = AddPillButton(node, "StartButton", new Vector2(0f, -380f), new Vector2(600f, 190f), ScreenColors.Gold, ScreenColors.GoldText, PlayLabel, Icon.Play);
        menu.StartButton.Node.AddComponent<Pulse>();
        AddShine(menu.StartButton);
        // The two buttons share a row: 440 wide and centred on -235 and 235, they run from -455 to
        // -15 and from 15 to 455, with 30 units between them.
        menu.MapButton = AddPillButton(node, "MapButton", new Vector2(-235f, -610f), new Vector2(440f, 130f), ScreenColors.Slate, ScreenColors.Cream, MapLabel, Icon.Map);
        menu.StatsButton = AddPillButton(node, "StatsButton", new Vector2(235f, -610f), new Vector2(440f, 130f), ScreenColors.Slate, ScreenColors.Cream, StatsLabel, Icon.Chart);
        menu.SettingsButton = AddGear(node, "SettingsButton", new Vector2(HalfWidth - 100f, HalfHeight - 100f), SettingsGearSide);
        // The editor button sits in a holder that fills the screen, so its position still counts
        // from the screen's centre like its neighbours'. The menu gets the holder as well as the
        // button, and switching the holder switches everything AddPillButton put under it.
        var editorEntry = node.CreateChild("EditorEntry");
        editorEntry.Stretch();
        menu.EditorButton = AddPillButton(editorEntry, "EditorButton", new Vector2(-HalfWidth + 160f, HalfHeight - 100f), new Vector2(240f, 100f), ScreenColors.Slate, ScreenColors.Cream,
            EditorTitle, null, ScreenSprites.SmallPill);
        menu.EditorEntry = editorEntry;
        menu.SettingsStore = context.Settings;
        AddLabel(node, "Hint", new Vector2(0f, -HalfHeight + 150f), 900f, MenuHint, 38f, ScreenColors.Muted.WithAlpha(0.8f));
        // The version in the bottom right corner, for a player's bug report.
        var version = AddLabel(node, "Version", new Vector2(HalfWidth - 190f, -HalfHeight + 50f), 320f, "v" + GameVersion.Number, 30f, ScreenColors.Muted.WithAlpha(0.6f));
        version.Alignment = HorizontalAlign.Right;
        return menu;
    }

    /// <summary>
    /// The card shown for a chosen level. The level's number, goals, best result and stars are
    /// handed over blank or unlit, and the panel has the managers and the records to fill them
    /// from.
    /// </summary>
    private LevelPanel BuildLevel(Node layer)
    {
        var level = AddScreen<LevelPanel>(layer, "LevelPanel", PanelType.Level);
        level.LevelManager = context.LevelManager;
        level.GameManager = context.GameManager;
        level.LevelGenerator = context.LevelGenerator;
        level.Records = context.Records;
        AddDim(level.Node, ScreenColors.Dim);
        // Tall enough to cover the menu's play button beneath it; its own play button stays where
        // it always was (scripted runs press it at canvas point 540,1140), with the records below it.
        var card = AddCard(level.Node, Vector2.Zero, new Vector2(820f, 1040f));
        // The animator is given the panel and a name, not the card's node, so keep this call after
        // AddCard, which makes the node.
        level.Animator = CardAnimator.Add(level, CardName);
        AddGlow(card, new Vector2(0f, 390f), new Vector2(560f, 320f), ScreenColors.Gold.WithAlpha(0.12f));
        level.LevelLabel = AddLabel(card, "LevelLabel", new Vector2(0f, 390f), 640f, "", 110f, ScreenColors.Cream);
        AddLabel(card, "Caption", new Vector2(0f, 290f), 700f, GoalCaption, 42f, ScreenColors.Muted);
        level.GoalList = AddGoalList(card, "Goals", new Vector2(0f, 140f), new Vector2(720f, 210f), 54f);
        // With the card centred on the screen, -180 here is also -180 on the canvas: 960 + 180 =
        // 1140 counted from the top, the point the scripted runs press. Moving the card or the
        // button breaks those runs.
        level.PlayButton = AddPillButton(card, "PlayButton", new Vector2(0f, -180f), new Vector2(560f, 170f), ScreenColors.Gold, ScreenColors.GoldText, PlayLabel, Icon.Play);
        level.BestLabel = AddLabel(card, "Best", new Vector2(0f, -340f), 640f, "", 50f, ScreenColors.Cream);
        // Stars 84 wide at a step of 110 leave 26 units between them, and the row runs from -152
        // to 152.
        level.Stars = AddStars(card, new Vector2(0f, -440f), 84f, 110f);
        // The button reaches 350 + 54 = 404 across and 460 + 54 = 514 up, just inside the card's
        // corner at 410 and 520. A smaller card needs a new position here.
        level.CloseButton = AddRoundButton(card, "CloseButton", new Vector2(350f, 460f), 108f, ScreenColors.Slate, Icon.Close, ScreenColors.Cream);
        return level;
    }

    /// <summary>
    /// Like BuildGame, this also fills a member of the class: TargetGoal is the same list the panel
    /// holds, so it can be read only after this call.
    /// </summary>
    private TargetPanel BuildTarget(Node layer)
    {
        var target = AddScreen<TargetPanel>(layer, "TargetPanel", PanelType.Target);
        target.LevelManager = context.LevelManager;
        // The panel gets its time from the constant, so the length of the card's stay is changed
        // there and not in the panel.
        target.ShowTime = TargetShowTime;
        AddDim(target.Node, ScreenColors.Dim.WithAlpha(0.45f));
        var card = AddCard(target.Node, new Vector2(0f, 60f), new Vector2(780f, 680f));
        target.Animator = CardAnimator.Add(target, CardName);
        target.LevelLabel = AddLabel(card, "LevelLabel", new Vector2(0f, 230f), 640f, "", 88f, ScreenColors.Cream);
        AddLabel(card, "Caption", new Vector2(0f, 135f), 640f, GoalCaption, 44f, ScreenColors.Muted);
        TargetGoal = AddGoalList(card, "Goal", new Vector2(0f, -30f), new Vector2(660f, 250f), 56f);
        target.GoalList = TargetGoal;
        target.LevelGenerator = context.LevelGenerator;

        // The track and the bar have the same place and size, and the bar is made second so that
        // it covers the track. Where the bar gives way the track shows; keep the two sizes equal
        // when changing either.
        var track = SceneKit.AddImage(card, "TimerTrack", new Vector2(0f, -225f), new Vector2(480f, 18f), ScreenSprites.Pill, ScreenColors.RingTrack);
        Decor(track);
        var bar = SceneKit.AddImage(card, "TimerBar", new Vector2(0f, -225f), new Vector2(480f, 18f), ScreenSprites.Pill, ScreenColors.Gold);
        Decor(bar);
        // The timer component sits on the bar's own node and is given both the panel, which has
        // the time, and the image it works on.
        var timer = bar.Node.AddComponent<TimerBar>();
        timer.Panel = target;
        timer.Bar = bar;
        target.CloseButton = AddRoundButton(card, "CloseButton", new Vector2(330f, 280f), 100f, ScreenColors.Slate, Icon.Close, ScreenColors.Cream);
        return target;
    }

    /// <summary>
    /// The card stands 20 units above the screen's centre, and all its contents are placed from the
    /// card's centre, so the whole card can be moved by that one vector.
    /// </summary>
    private PausePanel BuildPause(Node layer)
    {
        var pause = AddScreen<PausePanel>(layer, "PausePanel", PanelType.Pause);
        pause.GameManager = context.GameManager;
        AddDim(pause.Node, ScreenColors.Dim);
        var card = AddCard(pause.Node, new Vector2(0f, 20f), new Vector2(760f, 760f));
        pause.Animator = CardAnimator.Add(pause, CardName);
        AddIcon(card, "Icon", new Vector2(0f, 270f), 96f, Icon.Pause, ScreenColors.Muted);
        AddLabel(card, "Title", new Vector2(0f, 150f), 640f, PausedTitle, 104f, ScreenColors.Cream);
        pause.PlayButton = AddPillButton(card, "PlayButton", new Vector2(0f, -50f), new Vector2(560f, 170f), ScreenColors.Gold, ScreenColors.GoldText, ResumeLabel, Icon.Play);
        pause.MenuButton = AddPillButton(card, "MenuButton", new Vector2(0f, -260f), new Vector2(560f, 150f), ScreenColors.Slate, ScreenColors.Cream, MenuLabel, Icon.Home);
        // The gear stands in the card's upper right corner: 290 + 50 = 340 either way, with the
        // card's edges at 380 and 400.
        pause.SettingsButton = AddGear(card, "SettingsButton", new Vector2(290f, 290f), 100f);
        return pause;
    }

    /// <summary>
    /// The countdown is shown twice, as a ring and as a number. Both are handed to the panel,
    /// together with the number of seconds to start from.
    /// </summary>
    private PreFailPanel BuildPreFail(Node layer)
    {
        var preFail = AddScreen<PreFailPanel>(layer, "PreFailPanel", PanelType.PreFail);
        preFail.GameManager = context.GameManager;
        preFail.CounterValue = SecondChanceSeconds;
        AddDim(preFail.Node, ScreenColors.Dim.WithAlpha(0.7f));
        var card = AddCard(preFail.Node, new Vector2(0f, 20f), new Vector2(840f, 1040f));
        AddLabel(card, "Title", new Vector2(0f, 400f), 720f, SecondChanceTitle, 92f, ScreenColors.Cream);
        AddLabel(card, "Caption", new Vector2(0f, 305f), 720f, SecondChanceCaption, 46f, ScreenColors.Muted);

        // One centre and one size serve the track, the fill and the counter's place, so the parts
        // of the dial stay aligned when it is moved.
        var ring = new Vector2(0f, 80f);
        var side = new Vector2(300f, 300f);
        var track = SceneKit.AddImage(card, "RingTrack", ring, side, ScreenSprites.Ring, ScreenColors.RingTrack);
        track.Type = ImageType.Simple;
        Decor(track);
        var fill = SceneKit.AddImage(card, "Ring", ring, side, ScreenSprites.Ring, ScreenColors.Gold);
        // A fill amount has an effect only on an image of the Filled type; the track below stays
        // Simple and is drawn whole, so the emptied part of the ring is still visible.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        // A radial fill starts at the bottom; turned over, the ring empties from the top.
        fill.Node.LocalAngle = 180f;
        Decor(fill);
        preFail.TimerImage = fill;
        preFail.CounterField = AddLabel(card, "Counter", ring, 220f, "", 130f, ScreenColors.Cream);

        // Laid out for the longer of its two wordings; the screen words it for the part when it shows.
        preFail.RetryButton = AddPillButton(card, "RetryButton", new Vector2(0f, -190f), new Vector2(700f, 170f), ScreenColors.Gold, ScreenColors.GoldText,
            KeyContainer.RollbackOffer, Icon.Video);
        // The text that AddPillButton made inside the button is looked up and kept, because the
        // wording changes while the button stays. The lookup relies on the button having a Text
        // among its children.
        preFail.RetryField = preFail.RetryButton.Node.GetComponentInChildren<Text>()!;
        preFail.ExitButton = AddPillButton(card, "ExitButton", new Vector2(0f, -390f), new Vector2(700f, 140f), ScreenColors.Slate, ScreenColors.Cream, NoThanksLabel, null);
        return preFail;
    }

    /// <summary>
    /// The reason, the part and the score are left empty for the panel, as they differ from one
    /// failure to the next; the title and the buttons are fixed.
    /// </summary>
    private FailPanel BuildFail(Node layer)
    {
        var fail = AddScreen<FailPanel>(layer, "FailPanel", PanelType.Fail);
        fail.GameManager = context.GameManager;
        AddDim(fail.Node, ScreenColors.Dim);
        var card = AddCard(fail.Node, new Vector2(0f, 20f), new Vector2(800f, 900f));
        AddLabel(card, "Title", new Vector2(0f, 340f), 680f, FailTitle, 92f, ScreenColors.Cream);
        fail.ReasonLabel = AddLabel(card, "Reason", new Vector2(0f, 240f), 680f, "", 48f, ScreenColors.Muted);
        fail.PartLabel = AddLabel(card, "Part", new Vector2(0f, 155f), 680f, "", 40f, ScreenColors.Muted);
        // The score is a goal strip and not a plain label, so it can show goal pictures. At 1.6
        // times the font, a picture is 62 * 1.6 = 99.2 high and just fits the box of 100.
        fail.ScoreStrip = AddStrip(card, "Score", new Vector2(0f, 60f), new Vector2(680f, 100f), 62f);
        fail.RetryButton = AddPillButton(card, "RetryButton", new Vector2(0f, -130f), new Vector2(560f, 170f), ScreenColors.Gold, ScreenColors.GoldText, RetryTitle, Icon.Play);
        AddShine(fail.RetryButton);
        fail.ExitButton = AddPillButton(card, "ExitButton", new Vector2(0f, -330f), new Vector2(560f, 150f), ScreenColors.Slate, ScreenColors.Cream, MenuLabel, Icon.Home);
        return fail;
    }

    private VictoryPanel BuildVictory(Node layer)
    {
        var victory = AddScreen<VictoryPanel>(layer, "VictoryPanel", PanelType.Win);
        victory.GameManager = context.GameManager;
        victory.LevelManager = context.LevelManager;
        AddDim(victory.Node, ScreenColors.Dim);
        // Made after the dim and before the card, so the light lies over the darkened board but
        // behind the card and shows only around it.
        AddGlow(victory.Node, new Vector2(0f, 380f), new Vector2(1100f, 1100f), ScreenColors.Gold.WithAlpha(0.22f));
        var card = AddCard(victory.Node, new Vector2(0f, 0f), new Vector2(800f, 1060f));
        // The stars are listed from left to right, and their index is all that tells the panel
        // which is which. The middle one, index 1, is larger and 40 units higher.
        victory.Stars =
        [
            AddIcon(card, "StarLeft", new Vector2(-190f, 385f), 120f, Icon.Star, ScreenColors.Gold),
            AddIcon(card, "Star", new Vector2(0f, 425f), 170f, Icon.Star, ScreenColors.Gold),
            AddIcon(card, "StarRight", new Vector2(190f, 385f), 120f, Icon.Star, ScreenColors.Gold),
        ];
        victory.LevelLabel = AddLabel(card, "LevelLabel", new Vector2(0f, 255f), 680f, "", 110f, ScreenColors.Cream);
        AddLabel(card, "Caption", new Vector2(0f, 155f), 680f, VictoryCaption, 64f, ScreenColors.Leaf);
        victory.ScoreLabel = AddLabel(card, "Score", new Vector2(0f, 60f), 680f, "", 66f, ScreenColors.Cream);
        victory.MovesLabel = AddLabel(card, "Moves", new Vector2(0f, -25f), 680f, "", 46f, ScreenColors.Muted);
        victory.BestLabel = AddLabel(card, "Best", new Vector2(0f, -100f), 680f, "", 52f, ScreenColors.Gold);
        victory.NextButton = AddPillButton(card, "NextButton", new Vector2(0f, -255f), new Vector2(560f, 170f), ScreenColors.Gold, ScreenColors.GoldText, NextLevelLabel, Icon.Play);
        AddShine(victory.NextButton);
        // The lowest button ends at -435 - 70 = -505 and the card at -530, so there is no room for
        // another row without a taller card.
        victory.ContinueButton = AddPillButton(card, "ContinueButton", new Vector2(0f, -435f), new Vector2(560f, 140f), ScreenColors.Slate, ScreenColors.Cream, MenuLabel, Icon.Home);
        return victory;
    }

    /// <summary>Three stars side by side, lit by the screen for the stars earned.</summary>
    private static Image[] AddStars(Node parent, Vector2 centre, float side, float step)
    {
        // The count comes from the records' maximum, but the placing below is made for three: (i -
        // 1) * step gives -step, 0 and +step. With another maximum the row would no longer be
        // centred.
        var stars = new Image[LevelRecords.MaxStars];
        for (int i = 0; i < stars.Length; i++)
            stars[i] = AddIcon(parent, "Star" + i.ToString(CultureInfo.InvariantCulture), centre + new Vector2((i - 1) * step, 0f), side, Icon.Star, ScreenColors.RingTrack);
        return stars;
    }

    /// <summary>One line of goals in a box of its own.</summary>
    private GoalStrip AddStrip(Node parent, string name, Vector2 position, Vector2 size, float fontSize)
    {
        // The strip gets the cell database and the palette here, so its callers only choose the
        // place and the font size. The box has to be at least 1.6 times the font size high to hold
        // a goal picture: 54 needs 86.4.
        var node = parent.CreateChild(name);
        node.AnchoredPosition = position;
        node.SizeDelta = size;
        var strip = node.AddComponent<GoalStrip>();
        strip.FontSize = fontSize;
        strip.Cells = context.CellDatabase;
        strip.Palette = context.CellPalette;
        return strip;
    }

    /// <summary>A level's goals one part a line, the lines sharing the box.</summary>
    private GoalList AddGoalList(Node parent, string name, Vector2 position, Vector2 size, float fontSize)
    {
        var node = parent.CreateChild(name);
        node.AnchoredPosition = position;
        node.SizeDelta = size;
        var list = node.AddComponent<GoalList>();
        // All the lines are made at once, up to the list's maximum, and start on the same spot in
        // the middle of the box; nothing here spreads them out. Each is 1.3 times the font size
        // high, so 70.2 for a font of 54.
        var lines = new GoalStrip[GoalList.MaxLines];
        for (int i = 0; i < lines.Length; i++)
            lines[i] = AddStrip(node, "Line" + i.ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(size.X, fontSize * 1.3f), fontSize);
        list.Lines = lines;
        return list;
    }

    /// <summary>A soft round light behind a title.</summary>
    private static void AddGlow(Node parent, Vector2 position, Vector2 size, Color color)
    {
        // The Simple type scales the whole sprite to the given size, so a glow that isn't square
        // becomes an oval.
        var glow = SceneKit.AddImage(parent, "Glow", position, size, ScreenSprites.Glow, color);
        glow.Type = ImageType.Simple;
        Decor(glow);
    }

    /// <summary>A gentle arc of the first cells, 2 to 64, as they look on the board.</summary>
    private void AddCellArc(Node parent, Vector2 centre)
    {
        // Count is also the number of ranks shown: i serves as the rank, from 0 for the value 2 to
        // 5 for 64. The database must hold data for each of these ranks.
        const int Count = 6;
        const float Side = 118f;
        const float Step = 148f;
        var row = parent.CreateChild("Cells");
        row.AnchoredPosition = centre;
        for (int i = 0; i < Count; i++)
        {
            // The distance from the middle of the row, in cells: -2.5, -1.5, -0.5, 0.5, 1.5, 2.5.
            // Its square lowers the outer cells, by 2.25 units next to the middle and 56.25 at the
            // ends, and that bends the row into an arc.
            float offset = i - (Count - 1) * 0.5f;
            var position = new Vector2(offset * Step, -offset * offset * 9f);
            var face = SceneKit.AddImage(row, "Cell" + i.ToString(CultureInfo.InvariantCulture), position, new Vector2(Side, Side),
                context.CellDatabase.GetDataWithRank(i).Sprite, Color.White);
            face.Type = ImageType.Simple;
            // The tilt grows with the distance from the middle, from 10 degrees at the left end to
            // -10 at the right. The number is a child of the face and tilts with it.
            face.Node.LocalAngle = offset * -4f;
            Decor(face);
            var value = RankConverter.RankToValue(i).ToString(CultureInfo.InvariantCulture);
            SceneKit.AddFittedText(face.Node, "Value", Vector2.Zero, new Vector2(Side * 0.8f, Side * 0.5f), value, 52f, context.CellPalette.TextColor(i));
        }
    }
}
