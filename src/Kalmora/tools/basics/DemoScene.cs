/*
 * Builds a fixed demo screen and reacts to taps on its one button. Build creates the nodes from
 * back to front, then passes the ones that matter later to the private constructor, which
 * registers the tap handler. Each tap raises the count, rewrites the counter text and restarts the
 * button's shine. Two components animate without further calls from here: DemoPulse scales the
 * last cell, and ShineAnimation moves the shine along the ShineSweep curve.
 */
using System.Globalization;
using System.Numerics;
using Kalmora.Platform;
using Kalmora.Shaders;

namespace Kalmora;

/// <summary>
/// A small screen built from the engine layer alone, shown until the game's own screens exist: a
/// title, four numbered cells (one of them breathing) and a button that counts taps and shines:
/// once on real time as the screen appears, and again after every tap.
/// </summary>
public sealed class DemoScene
{
    /// <summary>--demo basics.</summary>
    public static readonly DevTool Tool = new(DevTools.DemoOption, "basics", NeedsContent: false, (scene, _) => Build(scene));

    private static readonly Color BackgroundColor = Color.FromRgb(0x1F2A36);
    private static readonly Color PanelColor = Color.FromRgb(0x2A3948);
    private static readonly Color ShadowColor = new(0f, 0f, 0f, 0.28f);
    private static readonly Color TitleColor = Color.FromRgb(0xF4EBDD);
    private static readonly Color MutedColor = Color.FromRgb(0x9FB3C8);
    private static readonly Color ButtonColor = Color.FromRgb(0xF2B84B);
    private static readonly Color ButtonLabelColor = Color.FromRgb(0x3A2810);

    /// <summary>
    /// Order decides the place: the first two go in the top row, the next two below, left before
    /// right. The last entry is the one that breathes. The layout in Build fits four entries; a
    /// fifth would land on the third.
    /// </summary>
    private static readonly (int Number, uint Rgb)[] Cells =
    [
        (2, 0x4DB6AC),
        (4, 0x5C9CE6),
        (8, 0xA274E0),
        (16, 0xF2845C),
    ];

    /// <summary>
    /// Two cells and one gap span 390 + 40 + 390 = 820 units, which leaves a margin of 40 on each
    /// side of the 900 unit board.
    /// </summary>
    private const float CellSize = 390f;
    private const float CellGap = 40f;

    // Held off the button for a moment, then one sweep from corner to corner.
    private static readonly AnimationCurve ShineSweep = new(
        new Keyframe(0f, -0.25f), new Keyframe(0.4f, -0.25f), new Keyframe(1.1f, 1.25f));

    private DemoScene(Canvas canvas, Button button, Text counter, Node breathingCell, ShineAnimation buttonShine)
    {
        Canvas = canvas;
        Button = button;
        Counter = counter;
        BreathingCell = breathingCell;
        ButtonShine = buttonShine;
        // Registered last, once the counter and the shine that OnTapped uses are assigned.
        button.OnClick.AddListener(OnTapped);
    }

    public Canvas Canvas { get; }
    public Button Button { get; }

    /// <summary>The text that shows how often the button was tapped.</summary>
    public Text Counter { get; }

    /// <summary>The cell that breathes on game time.</summary>
    public Node BreathingCell { get; }

    /// <summary>Sweeps the button's shine; it starts again whenever it is enabled.</summary>
    public ShineAnimation ButtonShine { get; }

    public int Taps { get; private set; }

    /// <summary>Composes the demo into the scene; the caller loads the scene afterwards.</summary>
    public static DemoScene Build(Scene scene)
    {
        var canvas = Canvas.Create(scene, "Canvas");
        var root = canvas.Node;

        var cellSprite = SpriteFactory.RoundedRect("cell", 128, 128, 44f);
        var panelSprite = SpriteFactory.RoundedRect("panel", 160, 160, 64f);
        var pillSprite = SpriteFactory.RoundedRect("pill", 180, 180, 80f);

        var background = root.CreateChild("Background");
        background.Stretch();
        background.AddComponent<Image>().Color = BackgroundColor;

        SceneKit.AddText(root, "Title", new Vector2(0f, 730f), new Vector2(1000f, 200f), "Kalmora", 150f, TitleColor)
            .OutlineColor = new Color(0.05f, 0.07f, 0.1f, 0.55f);
        SceneKit.AddText(root, "Subtitle", new Vector2(0f, 600f), new Vector2(1000f, 80f), "merge the numbers", 50f, MutedColor);

        var board = SceneKit.AddImage(root, "Board", new Vector2(0f, 40f), new Vector2(900f, 900f), panelSprite, PanelColor);
        Node? breathing = null;
        for (int i = 0; i < Cells.Length; i++)
        {
            // Distance of a cell's centre from the board's centre on both axes: (390 + 40) / 2 =
            // 215. Index 0 lands at (-215, 215) and index 3 at (215, -215).
            float offset = (CellSize + CellGap) * 0.5f;
            var position = new Vector2(i % 2 == 0 ? -offset : offset, i < 2 ? offset : -offset);
            var cell = AddCell(board.Node, Cells[i].Number, Color.FromRgb(Cells[i].Rgb), position, cellSprite);
            if (i == Cells.Length - 1) breathing = cell;
        }
        // Not null as long as Cells has an entry, because the loop's last pass assigns it.
        breathing!.AddComponent<DemoPulse>();

        var counter = SceneKit.AddText(root, "Counter", new Vector2(0f, -530f), new Vector2(900f, 100f), "Taps: 0", 64f, TitleColor);

        var buttonSlot = root.CreateChild("TapButton");
        buttonSlot.AnchoredPosition = new Vector2(0f, -720f);
        buttonSlot.SizeDelta = new Vector2(560f, 170f);
        // The shadow sits 12 units lower and is no raycast target, so the strip of it that shows
        // below the face does not count as the button.
        SceneKit.AddImage(buttonSlot, "Shadow", new Vector2(0f, -12f), new Vector2(560f, 170f), pillSprite, ShadowColor).RaycastTarget = false;
        var face = SceneKit.AddImage(buttonSlot, "Face", Vector2.Zero, new Vector2(560f, 170f), pillSprite, ButtonColor);
        // The button sits on the face, not on the slot, so the face is both what is tapped and the
        // graphic the button acts on.
        var button = face.Node.AddComponent<Button>();
        button.TargetGraphic = face;
        var shine = face.Node.AddComponent<UIColorShine>();
        shine.m_Shader = scene.Shaders.Find(UIColorShine.ShaderName);
        // Equal to the curve's first key, so the shine already rests off the button before the
        // animation sets its position.
        shine.shinePosition = -0.25f;
        shine.shineWidth = 0.1f;
        shine.shineEmission = 0.3f;
        var sweep = face.Node.AddComponent<ShineAnimation>();
        // The curve holds -0.25 for 0.4 s, then climbs to 1.25 by 1.1 s, so the visible sweep
        // takes 0.7 s.
        sweep.animCurve = ShineSweep;
        SceneKit.AddText(face.Node, "Label", Vector2.Zero, new Vector2(500f, 150f), "Tap me", 72f, ButtonLabelColor);

        var hint = root.CreateChild("Hint");
        hint.AnchoredPosition = new Vector2(0f, -890f);
        hint.SizeDelta = new Vector2(1000f, 60f);
        // The group's alpha applies to the node's children, so the hint text is dimmed without a
        // colour of its own.
        hint.AddComponent<CanvasGroup>().Alpha = 0.7f;
        SceneKit.AddText(hint, "Keys", Vector2.Zero, new Vector2(1000f, 60f), "F3 statistics  \u00B7  F11 full screen", 36f, MutedColor);

        return new DemoScene(canvas, button, counter, breathing, sweep);
    }

    private void OnTapped()
    {
        Taps++;
        Counter.Value = "Taps: " + Taps.ToString(CultureInfo.InvariantCulture);
        // The sweep starts when the component becomes enabled, so it is switched off first;
        // setting true alone would change nothing on an enabled one. A tap in mid-sweep therefore
        // starts it from the beginning.
        ButtonShine.Enabled = false;
        ButtonShine.Enabled = true;
    }

    /// <summary>
    /// Returns the slot that holds shadow, face and number, so scaling it, as DemoPulse does, moves
    /// all three together.
    /// </summary>
    private static Node AddCell(Node board, int number, Color color, Vector2 position, Sprite sprite)
    {
        var slot = board.CreateChild("Cell" + number.ToString(CultureInfo.InvariantCulture));
        slot.AnchoredPosition = position;
        slot.SizeDelta = new Vector2(CellSize, CellSize);
        SceneKit.AddImage(slot, "Shadow", new Vector2(0f, -14f), new Vector2(CellSize, CellSize), sprite, ShadowColor).RaycastTarget = false;
        var face = SceneKit.AddImage(slot, "Face", Vector2.Zero, new Vector2(CellSize, CellSize), sprite, color);
        // Created empty because SetNumber fills it in next. The box is 350 units wide and high, 20
        // less than the face on each side.
        var label = SceneKit.AddText(face.Node, "Number", Vector2.Zero, new Vector2(CellSize - 40f, CellSize - 40f), "", 190f, Color.White);
        label.SetNumber(number);
        label.ShrinkToFit = true;
        // Lower limit for shrinking: a number too wide at size 190 is reduced, but not below 60.
        label.MinFontSize = 60f;
        return slot;
    }
}
