/*
 * Builds a looping show of effects and drives it on game time. Build reads the database first,
 * then makes the captions, four numbered cells, the effect manager and the score indicator, and
 * hands them to a Director component through its fields. From then on the Director works alone:
 * OnStarted prepares the texts and begins step 0, and OnFrame turns the clock into seconds since
 * the step began, moves on when the step is over, and calls Play. Play places cells as a function
 * of that time and fires one-off effects through At, which compares this frame's time with the
 * previous one. Cells, Home and CellColors share one index, so they must stay the same length and
 * order.
 */
using System.Numerics;
using Kalmora.Content;
using Kalmora.EffectSystem;
using Kalmora.Platform;
using Kalmora.PoolSystem;
using Kalmora.UI;

namespace Kalmora;

/// <summary>
/// Every effect of the database in turn, on a loop, played by the real effect manager on a few
/// sample cells the way the game uses them, with a caption naming the effect and its kind.
/// </summary>
public sealed class EffectsDemoScene
{
    /// <summary>--demo effects: the effect database is read before the window opens.</summary>
    public static readonly DevTool Tool = new(DevTools.DemoOption, "effects", NeedsContent: true, (scene, start) => Build(scene, start.ContentDirectory))
    {
        Check = start => LoadContent(start.ContentDirectory),
    };

    /// <summary>Game seconds each effect is shown for.</summary>
    public const float StepTime = 2.6f;

    /// <summary>
    /// Side of a cell in canvas units; the number label, the size of the blow effect and the height
    /// of score texts are derived from it.
    /// </summary>
    public const float CellSize = 150f;

    private static readonly Color BackgroundColor = Color.FromRgb(0x1B2430);
    private static readonly Color BoardColor = Color.FromRgb(0x243242);
    private static readonly Color TitleColor = Color.FromRgb(0xF4EBDD);
    private static readonly Color MutedColor = Color.FromRgb(0x9FB3C8);
    /// <summary>
    /// Indexed by cell in Build, so it needs a colour for each of the four cells.
    /// </summary>
    private static readonly Color[] CellColors =
    [
        Color.FromRgb(0x4DB6AC), Color.FromRgb(0x5C9CE6), Color.FromRgb(0xA274E0), Color.FromRgb(0xF2845C),
    ];

    /// <summary>What each step shows, in order: every effect type, and how the game uses it.</summary>
    private static readonly (EffectType Type, string Use)[] Steps =
        [.. Enum.GetValues<EffectType>().Select(type => (type, EffectUseAttribute.Of(type) ?? ""))];

    private EffectsDemoScene(EffectManager manager, Director director)
    {
        Manager = manager;
        this.director = director;
    }

    private readonly Director director;

    public EffectManager Manager { get; }

    /// <summary>The step shown now: an index into the effect types in the order shown.</summary>
    public int StepIndex => director.StepIndex;

    public static int StepCount => Steps.Length;

    /// <summary>
    /// Takes an index from 0 to StepCount - 1; anything else throws.
    /// </summary>
    public static EffectType TypeOfStep(int index) => Steps[index].Type;

    /// <summary>The caption line that names the effect shown.</summary>
    public Text Caption => director.Caption;

    /// <summary>Reads the effect database, or fails with the content fault, before anything is composed.</summary>
    public static EffectContent LoadContent(string? contentDirectory)
    {
        // A missing folder is reported as the same exception type as a content fault, so Check and
        // Build have one kind of failure to pass on.
        if (contentDirectory == null) throw new ContentException(EffectContent.FileName, "", "no content folder found");
        return EffectContent.Load(contentDirectory);
    }

    /// <summary>Composes the demo from the effect database in the content folder; the caller loads the scene.</summary>
    public static EffectsDemoScene Build(Scene scene, string? contentDirectory)
    {
        // Loaded before the first node is made, so a failure leaves the scene as it was.
        var content = LoadContent(contentDirectory);

        var canvas = Canvas.Create(scene, "Canvas");
        var root = canvas.Node;
        var background = root.CreateChild("Background");
        background.Stretch();
        background.AddComponent<Image>().Color = BackgroundColor;

        SceneKit.AddText(root, "Heading", new Vector2(0f, 830f), new Vector2(1000f, 70f), "Effects", 44f, MutedColor);
        var caption = SceneKit.AddText(root, "Caption", new Vector2(0f, 730f), new Vector2(1000f, 130f), "", 104f, TitleColor);
        caption.OutlineColor = new Color(0.04f, 0.06f, 0.09f, 0.6f);
        var kind = SceneKit.AddText(root, "Kind", new Vector2(0f, 625f), new Vector2(1000f, 70f), "", 46f, Color.FromRgb(0xF2C46B));
        var use = SceneKit.AddText(root, "Use", new Vector2(0f, 560f), new Vector2(1000f, 60f), "", 38f, MutedColor);
        var progress = SceneKit.AddText(root, "Progress", new Vector2(0f, -820f), new Vector2(600f, 70f), "", 40f, MutedColor);

        var board = root.CreateChild("Board");
        board.SizeDelta = new Vector2(980f, 1100f);
        board.AnchoredPosition = new Vector2(0f, -80f);
        var boardImage = board.AddComponent<Image>();
        boardImage.Sprite = SpriteFactory.RoundedRect("board", 160, 160, 60f);
        boardImage.Type = ImageType.Sliced;
        boardImage.Color = BoardColor;

        var cellSprite = SpriteFactory.RoundedRect("demo cell", 128, 128, 34f);
        var cells = new Node[4];
        // 2 << i numbers the cells 2, 4, 8 and 16, the same values NumberOf works out again when a
        // step begins.
        for (int i = 0; i < cells.Length; i++) cells[i] = AddCell(board, "Cell" + (i + 1), cellSprite, CellColors[i], 2 << i);

        // One node serves both as the manager's default container and as the indicator's score
        // area, so effects and score texts share the same space.
        var effects = root.CreateChild("Effects");
        effects.Stretch();

        var pool = scene.CreateNode("Pool").AddComponent<PoolManager>();
        var manager = scene.CreateNode("Effects").AddComponent<EffectManager>();
        manager.EffectDatabase = content.Database;
        manager.PoolManager = pool;
        manager.DefaultUiContainer = effects;

        var indicator = root.CreateChild("ScoreIndicator").AddComponent<ScoreIndicator>();
        indicator.EffectManager = manager;
        indicator.ScoreArea = effects;

        // These fields must be set before OnStarted runs: it reads Database, and its call to Begin
        // writes to the texts and cells.
        var director = root.AddComponent<Director>();
        director.Manager = manager;
        director.Indicator = indicator;
        director.Cells = cells;
        director.Caption = caption;
        director.KindLine = kind;
        director.UseLine = use;
        director.ProgressLine = progress;
        director.Database = content.Database;
        return new EffectsDemoScene(manager, director);
    }

    /// <summary>
    /// Begin and Merge find the label again with GetComponentInChildren&lt;Text&gt;, so a second
    /// text in the cell could be taken for the number.
    /// </summary>
    private static Node AddCell(Node board, string name, Sprite sprite, Color color, int number)
    {
        var cell = board.CreateChild(name);
        cell.SizeDelta = new Vector2(CellSize, CellSize);
        var face = cell.AddComponent<Image>();
        face.Sprite = sprite;
        face.Type = ImageType.Sliced;
        face.Color = color;
        var label = SceneKit.AddText(cell, "Number", Vector2.Zero, new Vector2(CellSize - 24f, CellSize - 24f), "", 76f, Color.White);
        label.SetNumber(number);
        label.ShrinkToFit = true;
        return cell;
    }

    /// <summary>Runs the steps on game time; every string it shows is made once, up front.</summary>
    private sealed class Director : Component
    {
        /// <summary>
        /// Rest position of each cell on the board, in the order of Cells. Centres are 220 apart
        /// and cells 150 wide, which leaves gaps of 70.
        /// </summary>
        private static readonly Vector2[] Home = [new(-330f, 120f), new(-110f, 120f), new(110f, 120f), new(330f, 120f)];

        private string[] captions = [];
        private string[] kinds = [];
        private string[] uses = [];
        private string[] progress = [];
        /// <summary>
        /// Clock time at which the current step began.
        /// </summary>
        private float stepStart;
        /// <summary>
        /// Step time of the frame before, or -1 at the start of a step, so that an event at time 0
        /// would still fire in the first frame.
        /// </summary>
        private float previous;
        /// <summary>
        /// Id of the glow now on a cell, or -1 for none. The glow is removed by hand, so its id has
        /// to outlive the frame that made it.
        /// </summary>
        private int glowId = -1;

        public EffectManager Manager = null!;
        public ScoreIndicator Indicator = null!;
        public Node[] Cells = [];
        public Text Caption = null!;
        public Text KindLine = null!;
        public Text UseLine = null!;
        public Text ProgressLine = null!;
        public EffectDatabase Database = null!;

        public int StepIndex { get; private set; }

        protected internal override void OnStarted()
        {
            captions = new string[Steps.Length];
            kinds = new string[Steps.Length];
            uses = new string[Steps.Length];
            progress = new string[Steps.Length];
            for (int i = 0; i < Steps.Length; i++)
            {
                var (type, use) = Steps[i];
                captions[i] = type.ToString();
                kinds[i] = KindOf(Database.GetInfo(type));
                uses[i] = use;
                progress[i] = $"{i + 1} / {Steps.Length}";
            }
            // Comes last because Begin reads the arrays filled above.
            Begin(0);
        }

        protected internal override void OnFrame()
        {
            float now = Clock.Time - stepStart;
            // A late frame moves on by one step only, and the overshoot is dropped: at 2.63 s the
            // next step starts from 0, not from 0.03.
            if (now >= StepTime)
            {
                Begin((StepIndex + 1) % Steps.Length);
                now = 0f;
            }
            Play(now);
            // Set after Play, since At needs the old value to see which times this frame has
            // passed.
            previous = now;
        }

        private static string KindOf(EffectInfo info)
        {
            // The fixed seed makes the pick repeatable for an entry that chooses among several
            // effects; the count of choices is then added to the name. An entry that yields no
            // effect reads "none".
            var effect = info.GetEffect(new SeededRandom(1));
            string name = effect?.GetType().Name ?? "none";
            return info is MultiEffectInfo multi ? $"{name} (one of {multi.Effects.Count})" : name;
        }

        private void Begin(int index)
        {
            // Play takes the glow off at 2.3 s, but a long frame can jump from before that to the
            // next step without calling Play, so a glow still on is removed here.
            if (glowId >= 0) Manager.Remove(glowId);
            glowId = -1;
            StepIndex = index;
            stepStart = Clock.Time;
            previous = -1f;
            Caption.Value = captions[index];
            KindLine.Value = kinds[index];
            UseLine.Value = uses[index];
            ProgressLine.Value = progress[index];
            // Undoes whatever the last step did: Blow and Merge hide cells, Merge changes numbers,
            // and several steps move, turn or scale them.
            for (int i = 0; i < Cells.Length; i++)
            {
                var cell = Cells[i];
                cell.SetActive(true);
                cell.AnchoredPosition = Home[i];
                cell.LocalScale = Vector3.One;
                cell.LocalAngle = 0f;
                cell.GetComponentInChildren<Text>()!.SetNumber(NumberOf(cell));
            }
        }

        /// <summary>True once, in the frame in which the step's time passes t.</summary>
        private bool At(float now, float t) => previous < t && now >= t;

        /// <summary>
        /// Code behind At runs once per step, the rest in each frame. A long frame that passes
        /// several times fires all of their events together. A type without a case leaves the cells
        /// at rest.
        /// </summary>
        private void Play(float now)
        {
            switch (Steps[StepIndex].Type)
            {
                // Each score is twice the number on its cell: cells 4, 8 and 16 show 8, 16 and 32
                // at 0.15, 0.5 and 0.85 s, then the cell with 2 shows 4 at 1.4 s.
                case EffectType.Score:
                    for (int i = 0; i < 3; i++)
                        if (At(now, 0.15f + 0.35f * i)) Indicator.Create(ScoreEffectType.Score, Above(Cells[i + 1], 40f), 8 << i);
                    if (At(now, 1.4f)) Indicator.Create(ScoreEffectType.Score, Above(Cells[0], 40f), 4);
                    break;

                case EffectType.SuperScore:
                    if (At(now, 0.2f)) Indicator.Create(ScoreEffectType.SuperScore, Above(Cells[1], 60f), 1024);
                    if (At(now, 1.1f)) Indicator.Create(ScoreEffectType.SuperScore, Above(Cells[3], 60f), 2048);
                    break;

                case EffectType.ComboCallout:
                    // A chain of three combos at one cell: each score text with its call-out clear above it.
                    for (int i = 0; i < 3; i++)
                    {
                        // The three turns come at 0.2, 0.7 and 1.2 s with scores 16, 32 and 64.
                        if (!At(now, 0.2f + 0.5f * i)) continue;
                        Indicator.Create(ScoreEffectType.Score, Above(Cells[2], 40f), 16 << i);
                        // The first score is no combo yet, so the call-outs are for 2 and 3.
                        if (i > 0) Indicator.CreateCallout(Above(Cells[2], 40f), i + 1);
                    }
                    break;

                case EffectType.CellBlow:
                    // The cells go one by one from the left, at 0.2, 0.6, 1.0 and 1.4 s.
                    for (int i = 0; i < Cells.Length; i++)
                        if (At(now, 0.2f + 0.4f * i)) Blow(Cells[i]);
                    break;

                case EffectType.FinishGlow:
                    {
                        var cell = Cells[1];
                        if (At(now, 0.1f))
                        {
                            cell.LocalScale = new Vector3(1.3f, 1.3f, 1f);
                            // Given the cell itself rather than a position, unlike the explosions
                            // and sparks, because this cell moves while the effect is on.
                            glowId = Manager.CreateUI(EffectType.FinishGlow, cell);
                        }
                        if (now >= 0.1f)
                        {
                            // Hovers towards the middle of the board, as the finishing cell does.
                            float t = now - 0.1f;
                            // Worked out from t rather than added up, so the path is the same at
                            // any frame rate. It starts 140 below the cell's home, and the
                            // vertical swing has twice the rate of the horizontal one. X runs
                            // between -220 and 0: it reaches 0 at about t = 1.12.
                            cell.AnchoredPosition = new Vector2(Home[1].X + 110f * MathF.Sin(t * 1.4f), Home[1].Y - 140f + 40f * MathF.Sin(t * 2.8f));
                            cell.LocalAngle = 8f * MathF.Sin(t * 2.1f);
                        }
                        // At 2.3 s, which leaves 0.3 s of the step for the glow to be seen going.
                        if (At(now, StepTime - 0.3f) && glowId >= 0)
                        {
                            Manager.Remove(glowId);
                            glowId = -1;
                        }
                        break;
                    }

                case EffectType.Explosion:
                    // The midpoint of the two middle cells, lowered by 150 so that the explosion
                    // is clear of them.
                    if (At(now, 0.2f)) Manager.CreateUI(EffectType.Explosion, Centre(Cells[1], Cells[2]) + new Vector3(0f, -150f, 0f));
                    if (At(now, 1.3f)) Manager.CreateUI(EffectType.Explosion, Cells[3].Position + new Vector3(-60f, -320f, 0f));
                    break;

                case EffectType.StartTail:
                    // The second flight mirrors the first and starts at 1.3 s, well after the
                    // first has landed at 0.7 s.
                    Fly(Cells[0], now, 0.2f, new Vector2(-330f, -380f), new Vector2(300f, 330f));
                    Fly(Cells[3], now, 1.3f, new Vector2(330f, -380f), new Vector2(-300f, 330f));
                    break;

                case EffectType.Spark:
                    // One spark below each cell at 0.15, 0.45, 0.75 and 1.05 s, then one between
                    // the middle cells at 1.6 s.
                    for (int i = 0; i < 4; i++)
                        if (At(now, 0.15f + 0.3f * i)) Manager.CreateUI(EffectType.Spark, Cells[i].Position + new Vector3(0f, -260f, 0f));
                    if (At(now, 1.6f)) Manager.CreateUI(EffectType.Spark, Centre(Cells[1], Cells[2]) + new Vector3(0f, -260f, 0f));
                    break;

                case EffectType.Stars:
                    // The outer cells merge inwards. The two merges share no cell, so the first
                    // can go on drifting while the second runs.
                    Merge(Cells[0], Cells[1], now, 0.2f);
                    Merge(Cells[3], Cells[2], now, 1.2f);
                    break;
            }
        }

        /// <summary>
        /// The cell stays hidden until Begin shows it again. The effect is set up at 255 units, 1.7
        /// times the cell, by the id CreateUI returned.
        /// </summary>
        private void Blow(Node cell)
        {
            cell.SetActive(false);
            int id = Manager.CreateUI(EffectType.CellBlow, cell.Position);
            Manager.TrySetup(id, CellSize * 1.7f);
        }

        /// <summary>The cell flies from one point to another over 0.5 s, a tail on it from the start.</summary>
        private void Fly(Node cell, float now, float start, Vector2 from, Vector2 to)
        {
            // Until its start the cell rests at home; after landing, the clamp on t holds it at
            // the end point.
            if (now < start) return;
            if (At(now, start)) Manager.CreateUI(EffectType.StartTail, cell);
            float t = Math.Clamp((now - start) / 0.5f, 0f, 1f);
            // Smoothstep: 0, 0.5 and 1 map to themselves, with no speed at either end.
            float eased = t * t * (3f - 2f * t);
            // A sideways bow: the path turned by 90 degrees, scaled by a sine that is 0 at both
            // ends and 0.18 of the path length halfway. For the path (630, 710) that is about
            // (-128, 113) at t = 0.5.
            var arc = new Vector2(-(to.Y - from.Y), to.X - from.X) * (0.18f * MathF.Sin(MathF.PI * t));
            cell.AnchoredPosition = Vector2.Lerp(from, to, eased) + arc;
            cell.LocalAngle = 360f * eased;
        }

        /// <summary>The mover slides onto the target over 0.25 s; the target pops and gets the stars.</summary>
        private void Merge(Node mover, Node target, float now, float start)
        {
            if (now < start) return;
            // Only equal cells merge: the mover takes the target's number as it sets off.
            if (At(now, start)) mover.GetComponentInChildren<Text>()!.SetNumber(NumberOf(target));
            float t = Math.Clamp((now - start) / 0.25f, 0f, 1f);
            // Taken from Home because the mover's own position is overwritten in each frame of the
            // slide. The mover must be one of Cells, or the index is -1 and this throws.
            var from = Home[Array.IndexOf(Cells, mover)];
            if (t < 1f)
            {
                // t * t makes the slide speed up: halfway in time it has covered a quarter of the
                // way.
                mover.AnchoredPosition = Vector2.Lerp(from, target.AnchoredPosition, t * t);
                return;
            }
            // The mover's active flag marks the landing: it is still on in the first frame after
            // the slide and off from then on, so the number doubles and the effects start once.
            if (mover.ActiveSelf)
            {
                mover.SetActive(false);
                var label = target.GetComponentInChildren<Text>()!;
                // NumberOf gives the starting number, not the one on the label, so the second cell
                // goes from 4 to 8.
                label.SetNumber(NumberOf(target) * 2);
                Manager.CreateUI(EffectType.Stars, target);
                Indicator.Create(ScoreEffectType.Score, Above(target, 40f), 16);
            }
            float since = now - start - 0.25f;
            // Half a sine wave over 0.3 s: the scale rises to 1.25 at 0.15 s, returns to 1 and
            // stays there.
            float pop = since < 0.3f ? 1f + 0.25f * MathF.Sin(since / 0.3f * MathF.PI) : 1f;
            target.LocalScale = new Vector3(pop, pop, 1f);
            // The merged cell drifts on with the line; the stars go with it.
            target.AnchoredPosition = target.AnchoredPosition + new Vector2(60f * Clock.DeltaTime, -30f * Clock.DeltaTime);
        }

        /// <summary>The number a cell starts each step with: 2, 4, 8, 16 from the left.</summary>
        private int NumberOf(Node cell) => 2 << Array.IndexOf(Cells, cell);

        /// <summary>
        /// A point the given distance above the cell's top edge, taking the cell at normal scale:
        /// with 40 it is 75 + 40 = 115 above the centre.
        /// </summary>
        private static Vector2 Above(Node cell, float by)
        {
            var p = cell.Position;
            return new Vector2(p.X, p.Y + CellSize * 0.5f + by);
        }

        private static Vector3 Centre(Node a, Node b) => (a.Position + b.Position) * 0.5f;
    }
}
