/*
 * Builds the level editor's screen and the level card that opens over it, and ties every control
 * to an action of the EditorPanel. BuildEditor makes the route area, a cell generator with a pool
 * of its own, the toolbar and the route's tools, then calls BuildEditorCard for the card. Both put
 * the texts and switches that must follow the level into one EditorCardTexts, which the panel
 * receives once it is full. The small helpers at the end make the buttons, switches, steppers and
 * row labels, and values are changed through the panel rather than in the controls.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Editor;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.PoolSystem;
using Kalmora.UI;

namespace Kalmora;

// The editor's screen: the toolbar in the top band, the route canvas in the board's own place and
// size, the route's values under it, and the level card over it all.
public sealed partial class GameScreens
{
    /// <summary>
    /// Also the wording of the menu's button that leads to the editor.
    /// </summary>
    public const string EditorTitle = "Editor";

    private const float EditorBarY = 850f;
    // The route's controls stand just under the top band, above the box; the bottom middle of the
    // screen is kept for the frame statistics.
    private const float EditorToolsY = 668f;
    /// <summary>
    /// The distance between two rows of the level card. The rows are up to 86 high, so 104 leaves
    /// at least 18 units between them.
    /// </summary>
    private const float EditorRowStep = 104f;

    /// <summary>
    /// Reads the level database and the cell info from context, so both must be there before the
    /// editor is built. The scene is needed for the pool's node and the canvas node for the cell
    /// generator; everything else goes under the layer.
    /// </summary>
    private EditorPanel BuildEditor(Scene scene, Node layer, Node canvasNode)
    {
        var editor = AddScreen<EditorPanel>(layer, "EditorPanel", PanelType.Editor);
        editor.GameManager = context.GameManager;
        editor.Shipped = context.LevelGenerator.LevelDatabase;
        var node = editor.Node;
        var backdrop = SceneKit.AddImage(node, "Backdrop", Vector2.Zero, Vector2.Zero, null, ScreenColors.Backdrop);
        backdrop.Node.Stretch();

        // The board's own rectangle, so the route stands where it will stand in play.
        var area = node.CreateChild("RouteArea");
        area.Stretch();
        // On a stretched node the size is added to the parent's, so this takes HudBand off the
        // height. Moving the centre down by half of that puts the whole cut at the top and keeps
        // the lower edge on the screen's. Both values come after Stretch, as they count from the
        // stretched anchors.
        area.SizeDelta = new Vector2(0f, -GameScene.HudBand);
        area.AnchoredPosition = new Vector2(0f, -GameScene.HudBand * 0.5f);
        var boxFrame = SceneKit.AddImage(area, "Box", Vector2.Zero, new Vector2(Canvas.ReferenceSize.X - 8f, (Canvas.ReferenceSize.X - 8f) / Route.DefaultRatio), ScreenSprites.Card, ScreenColors.BackdropGlow.WithAlpha(0.5f));
        Decor(boxFrame);
        var routes = area.CreateChild("Route");
        routes.Stretch();
        editor.RouteArea = routes;
        // An invisible image over the whole area, there for EditorCanvas to work on. It is made
        // after the routes and before the handles, so it lies between the two; changing the order
        // changes what is on top.
        var catcher = SceneKit.AddImage(area, "Canvas", Vector2.Zero, Vector2.Zero, null, Color.Clear);
        catcher.Node.Stretch();
        catcher.Node.AddComponent<EditorCanvas>().Editor = editor;
        var handles = area.CreateChild("Handles");
        handles.Stretch();
        editor.Handles = handles;

        // The editor has its own pool and generator, apart from the game's, and its cells go into
        // the route node. The pool stands on a node of the scene and not under the panel, so it
        // isn't part of the panel's tree.
        var pool = scene.CreateNode("Editor pool").AddComponent<PoolManager>();
        var generator = node.CreateChild("EditorCells").AddComponent<CellGenerator>();
        generator.CellCanvas = canvasNode.GetComponent<Canvas>();
        generator.CellContainer = routes;
        generator.CellDatabase = context.CellDatabase;
        // Missing info stops the build here with a clear message, rather than leaving a generator
        // that can't work.
        generator.Info = context.CellInfo ?? throw new InvalidOperationException("the editor needs the cell generator's info");
        generator.PoolManager = pool;
        editor.CellGenerator = generator;
        editor.Pool = pool;

        var texts = new EditorCardTexts();
        // The centre of the first toolbar button; the others are placed from it. With a half width
        // of 540 it is -440, so the bar runs from -525 to 530, and a wider button needs the
        // offsets after it moved.
        float x = -HalfWidth + 100f;
        var back = EditorButton(node, "EditorBack", new Vector2(x, EditorBarY), 170f, BackLabel, editor.Close);
        texts.Undo = EditorButton(node, "EditorUndo", new Vector2(x + 180f, EditorBarY), 165f, "Undo", editor.Undo);
        texts.Redo = EditorButton(node, "EditorRedo", new Vector2(x + 355f, EditorBarY), 165f, "Redo", editor.Redo);
        var level = EditorButton(node, "EditorLevel", new Vector2(x + 530f, EditorBarY), 165f, "Level", editor.ToggleLevelCard);
        var save = EditorButton(node, "EditorSave", new Vector2(x + 705f, EditorBarY), 165f, "Save", editor.Save);
        // Made without EditorButton because that always gives the slate colours; the listener is
        // therefore added by hand.
        var play = AddPillButton(node, "EditorPlay", new Vector2(x + 885f, EditorBarY), new Vector2(170f, 110f), ScreenColors.Gold, ScreenColors.GoldText, PlayLabel, null);
        play.OnClick.AddListener(editor.Play);

        editor.Status = AddLabel(node, "Status", new Vector2(0f, 760f), 1020f, "", 30f, ScreenColors.Cream);
        editor.Message = AddLabel(node, "Message", new Vector2(0f, -895f), 1020f, "Click to place the route's points", 32f, ScreenColors.Muted);

        var delete = EditorButton(node, "EditorDelete", new Vector2(-455f, EditorToolsY), 130f, "Delete", editor.DeleteSelected, 80f);
        var bridge = EditorButton(node, "EditorBridge", new Vector2(-315f, EditorToolsY), 130f, "Bridge", editor.ToggleBridge, 80f);
        // The stepper's label goes to texts for the panel to write, while its buttons call the
        // panel's method with -1 or +1.
        texts.CellSize = Stepper(node, "CellSize", -95f, EditorToolsY, 130f, editor.CellSize);
        texts.StartRange = Stepper(node, "StartRange", 290f, EditorToolsY, 170f, editor.StartRange);

        // Built last so that the card covers the route and its tools. The same texts object is
        // passed on, so it has every entry by the time the panel gets it.
        var card = BuildEditorCard(editor, node, texts);
        editor.LevelCard = card;
        editor.Texts = texts;
        // The editor opens with the card hidden. The Level button and the card's Done button call
        // the same toggle.
        card.SetActive(false);
        // The buttons are passed by position, and play and back each appear twice, so the order
        // must match the parameters of Keys.Set. A swap between two buttons would still compile.
        editor.Keys.Set(play, back, back, texts.Undo, texts.Redo, level, save, play, delete, bridge);
        return editor;
    }

    /// <summary>
    /// Lays the rows out from the top with y as a running position: the title at 700, the tabs at
    /// 600, then one row every 104 units down to -544. It returns the outer layer and not the card,
    /// so that hiding it hides the veil too.
    /// </summary>
    private Node BuildEditorCard(EditorPanel editor, Node screen, EditorCardTexts texts)
    {
        var layer = screen.CreateChild("LevelCard");
        layer.Stretch();
        // The veil leaves the toolbar free: undo, redo, save and play work with the card open.
        var dim = SceneKit.AddImage(layer, "Dim", new Vector2(0f, -GameScene.HudBand * 0.5f), new Vector2(0f, -GameScene.HudBand), null, ScreenColors.Dim);
        // Stretch changes what size and position are measured from, so both are set again after
        // it.
        dim.Node.Stretch();
        dim.Node.SizeDelta = new Vector2(0f, -GameScene.HudBand);
        dim.Node.AnchoredPosition = new Vector2(0f, -GameScene.HudBand * 0.5f);
        var size = new Vector2(1040f, 1560f);
        var card = AddCard(layer, new Vector2(0f, -95f), size);
        float top = size.Y * 0.5f;
        float y = top - 80f;
        AddLabel(card, "Title", new Vector2(0f, y), 600f, "Level", 60f, ScreenColors.Cream);

        y -= 100f;
        // There is a tab for every part a level may have, whether or not the open level uses it.
        // Four tabs end at 145; a fifth would reach 305 and cover the "+ Part" button, which
        // begins at 235.
        texts.Parts = new SwitchButton[EditorPanel.MaxParts];
        for (int i = 0; i < texts.Parts.Length; i++)
        {
            // A copy for the listener: a for loop has one i shared by all the lambdas, and after
            // the loop it equals the number of tabs, one past the last part. The part counts from
            // 0, its label from 1.
            int part = i;
            // Each tab in a holder of its own, so a tab not used goes with its drop.
            var holder = card.CreateChild("PartTab" + (i + 1));
            holder.Stretch();
            var tab = AddPillButton(holder, "Part" + (i + 1), new Vector2(-410f + i * 160f, y), new Vector2(150f, 86f), ScreenColors.Slate, ScreenColors.Cream,
                "Part " + (i + 1), null, ScreenSprites.SmallPill);
            tab.OnClick.AddListener(() => editor.SelectPart(part));
            texts.Parts[i] = AddSwitch(tab);
        }
        EditorButton(card, "AddPart", new Vector2(295f, y), 120f, "+ Part", editor.AddPart, 86f);
        EditorButton(card, "RemovePart", new Vector2(430f, y), 120f, "- Part", editor.RemovePart, 86f);

        y -= EditorRowStep;
        EditorRowLabel(card, "Route", y);
        EditorButton(card, "RouteBack", new Vector2(40f, y), 80f, "<", () => editor.CycleRoute(-1), 86f);
        texts.Route = AddLabel(card, "RouteName", new Vector2(245f, y), 300f, "", 40f, ScreenColors.Cream);
        EditorButton(card, "RouteNext", new Vector2(450f, y), 80f, ">", () => editor.CycleRoute(1), 86f);

        y -= EditorRowStep;
        // Each switch turns the value found in the part at the time of the press, not one
        // remembered here. The with expression returns a changed copy and leaves the part it was
        // given as it was.
        texts.FlipHorizontally = EditorSwitch(card, "FlipH", new Vector2(-320f, y), "Mirror <>", () => editor.ApplyPart("Mirror left-right", p => p with { FlipHorizontally = !p.FlipHorizontally }));
        texts.FlipVertically = EditorSwitch(card, "FlipV", new Vector2(0f, y), "Mirror ^v", () => editor.ApplyPart("Mirror top-bottom", p => p with { FlipVertically = !p.FlipVertically }));
        texts.InverseMoving = EditorSwitch(card, "Reverse", new Vector2(320f, y), "Reverse", () => editor.ApplyPart("Reverse", p => p with { InverseMoving = !p.InverseMoving }));

        y -= EditorRowStep;
        EditorRowLabel(card, "Start speed", y);
        // The row steppers work alike: s is -1 or +1, and a LevelEdits method turns the part and
        // the step into the new part. How far a value may go is therefore not decided in this
        // layout.
        texts.BaseSpeed = Stepper(card, "BaseSpeed", 250f, y, 170f, s => editor.ApplyPart("Start speed", p => LevelEdits.BaseSpeed(p, s)));
        y -= EditorRowStep;
        EditorRowLabel(card, "Top speed", y);
        texts.MaxSpeed = Stepper(card, "MaxSpeed", 250f, y, 170f, s => editor.ApplyPart("Top speed", p => LevelEdits.MaxSpeed(p, s)));
        y -= EditorRowStep;
        EditorRowLabel(card, "Moves to top speed", y);
        texts.MaxSpeedMoves = Stepper(card, "MaxSpeedMoves", 250f, y, 170f, s => editor.ApplyPart("Moves to top speed", p => LevelEdits.MaxSpeedMoves(p, s)));
        y -= EditorRowStep;
        EditorRowLabel(card, "Move limit", y);
        texts.MoveLimits = Stepper(card, "MoveLimits", 250f, y, 170f, s => editor.ApplyPart("Move limit", p => LevelEdits.MoveLimits(p, s)));

        y -= EditorRowStep;
        EditorRowLabel(card, "Goal", y);
        var kind = EditorButton(card, "GoalKind", new Vector2(-60f, y), 170f, "Score", () => editor.ApplyPart("Goal kind", LevelEdits.SwitchGoal), 86f);
        // The button's text is kept because it names the kind of goal and has to change with it;
        // "Score" is just the wording it is built with.
        texts.GoalKind = kind.Node.GetComponentInChildren<Text>();
        texts.Goal = Stepper(card, "Goal", 250f, y, 170f, s => editor.ApplyPart("Goal", p => LevelEdits.Goal(p, s)));

        // The labels run parallel to LevelEdits.Kinds: row i shows labels[i] and edits Kinds[i]. A
        // kind added or moved there must be matched here, or a row would edit something other than
        // its label says.
        string[] labels = ["Bombs", "Chained", "Blocked", "Freezing"];
        texts.Specials = new SwitchButton[labels.Length];
        texts.SpecialValues = new Text[labels.Length];
        texts.SpecialSecondValues = new Text[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            // The buttons' actions keep the row's own label: the loop's index has moved on by the time they are pressed.
            string special = LevelEdits.Kinds[i], label = labels[i];
            y -= EditorRowStep;
            EditorRowLabel(card, label, y, 220f);
            texts.Specials[i] = EditorSwitch(card, label + "Switch", new Vector2(-205f, y), SettingsPanel.OffLabel,
                () => editor.ApplyPart(label + " on or off", p => LevelEdits.ToggleSpecial(p, special)), 130f);
            texts.SpecialValues[i] = Stepper(card, label + "Value", -5f, y, 120f, s => editor.ApplyPart(label, p => LevelEdits.SpecialValue(p, special, s)), 70f);
            // Only these two kinds have a second value. For the others the entry in
            // SpecialSecondValues stays null, so code going through the array has to check for
            // that.
            if (special is "bomb" or "temporarilyBlocked")
                texts.SpecialSecondValues[i] = Stepper(card, label + "Second", 330f, y, 170f, s => editor.ApplyPart(label, p => LevelEdits.SpecialSecondValue(p, special, s)), 70f);
        }

        // The last row is placed from the card's lower edge: -780 + 135 = -645, its buttons
        // reaching up to -595. The last special row ends at -587, so one more row of 104 would
        // land on these buttons; the card must grow first.
        y = -top + 135f;
        EditorButton(card, "New", new Vector2(-320f, y), 260f, "New", editor.New, 100f);
        EditorButton(card, "Open", new Vector2(0f, y), 260f, "Open saved", editor.OpenNext, 100f);
        editor.CardDone = EditorButton(card, "Done", new Vector2(320f, y), 260f, "Done", editor.ToggleLevelCard, 100f);
        return layer;
    }

    private Button EditorButton(Node parent, string name, Vector2 position, float width, string label, Action action, float height = 110f)
    {
        var button = AddPillButton(parent, name, position, new Vector2(width, height), ScreenColors.Slate, ScreenColors.Cream, label, null, ScreenSprites.SmallPill);
        button.OnClick.AddListener(action);
        return button;
    }

    /// <summary>
    /// The action is attached as an ordinary click listener on the button, and AddSwitch then makes
    /// the switch that the callers keep in texts.
    /// </summary>
    private SwitchButton EditorSwitch(Node parent, string name, Vector2 position, string label, Action action, float width = 280f)
    {
        var button = EditorButton(parent, name, position, width, label, action, 86f);
        return AddSwitch(button);
    }

    /// <summary>A value between a minus and a plus button; the buttons step it by -1 and +1.</summary>
    private Text Stepper(Node parent, string name, float centre, float y, float width, Action<int> step, float button = 80f)
    {
        // From the centre of the value to the centre of a button: half of each width and a gap of
        // 6. A width of 170 with buttons of 80 gives 85 + 40 + 6 = 131, so the whole stepper is
        // 342 wide.
        float half = width * 0.5f + button * 0.5f + 6f;
        EditorButton(parent, name + "Less", new Vector2(centre - half, y), button, "-", () => step(-1), 80f);
        // The label starts empty and the stepper keeps no number of its own; the caller has to
        // write the text again after each step.
        var value = AddLabel(parent, name, new Vector2(centre, y), width, "", 38f, ScreenColors.Cream);
        EditorButton(parent, name + "More", new Vector2(centre + half, y), button, "+", () => step(1), 80f);
        return value;
    }

    private static void EditorRowLabel(Node card, string text, float y, float width = 360f)
    {
        // Adding half the width keeps the left edge at -470 for any width: 360 is centred on -290
        // and 220 on -360. The node's name is the text with underscores for spaces, as in
        // "Top_speedLabel", so rewording a row renames its node.
        var label = AddLabel(card, text.Replace(' ', '_') + "Label", new Vector2(-470f + width * 0.5f, y), width, text, 40f, ScreenColors.Cream);
        label.Alignment = HorizontalAlign.Left;
        label.MinFontSize = 24f;
    }
}
