using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.ModifySystem.Bomb;
using Kalmora.Platform;

namespace Kalmora.Autoplay;

/// <summary>
/// Plays the board at a person's pace through the real pointer: looks at the board for a reaction
/// time before each move, then drags the picked cell onto its partner at a hand's speed along a
/// slight arc (following the partner while the line moves), sometimes dropping beside it; presses
/// the snail button when the head nears the finish and the star button when no pair has been in
/// sight for a while. Time is real time, so slow motion slows the line and not the player. All its
/// choices come from its own seeded random source; allocates nothing per frame.
/// </summary>
public sealed class HumanHand : IBoardHand
{
    /// <summary>Seconds the player watches a merge and its combos before looking for the next one.</summary>
    public const float SettleSeconds = 0.2f;

    /// <summary>How far beside the target a missed drop lands, in cells of the line.</summary>
    public const float MissDistance = 1.6f;

    /// <summary>How far the hand's path bows out, as a share of the way.</summary>
    public const float Arc = 0.12f;

    private enum Phase { Idle, Looking, Pressed, Moving, Settling, ButtonDown }

    private readonly GameScene game;
    private readonly Scene scene;
    private readonly HumanProfile profile;
    private readonly HumanPlanner planner;
    private readonly IRandomSource random;
    private readonly Func<Cell, bool> canReach;
    private Phase phase;
    private float left;
    private float look;
    private float noPairTime;
    private Cell? from;
    private Cell? onto;
    private Vector3 start;
    private Vector3 miss;
    private Vector3 last;
    private float travelled;
    private Vector2 button;

    public HumanHand(GameScene game, Scene scene, HumanProfile profile, IRandomSource random)
    {
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        this.scene = scene ?? throw new ArgumentNullException(nameof(scene));
        this.profile = profile ?? throw new ArgumentNullException(nameof(profile));
        this.random = random ?? throw new ArgumentNullException(nameof(random));
        planner = new HumanPlanner(profile);
        canReach = CanReach;
    }

    public int Drags { get; private set; }

    public bool Busy => phase is Phase.Pressed or Phase.Moving or Phase.ButtonDown;

    public void Reset()
    {
        phase = Phase.Idle;
        from = onto = null;
        noPairTime = 0f;
    }

    public PointerState Next(bool playing)
    {
        float delta = scene.Clock.UnscaledDeltaTime;
        if (!playing)
        {
            bool wasDown = Busy;
            bool button = phase == Phase.ButtonDown;
            // A player away from the board looks afresh when they come back.
            phase = Phase.Idle;
            from = onto = null;
            return new PointerState(button ? this.button : Screen(last), false, false, wasDown);
        }

        switch (phase)
        {
            case Phase.Idle:
                left = look = Reaction();
                phase = Phase.Looking;
                return Up();

            case Phase.Looking:
                left -= delta;
                return left > 0f ? Up() : Decide();

            case Phase.ButtonDown:
                phase = Phase.Settling;
                left = SettleSeconds;
                return new PointerState(button, false, false, true);

            case Phase.Pressed:
            case Phase.Moving:
                return Move(delta);

            default:
                left -= delta;
                if (left <= 0f) phase = Phase.Idle;
                return Up();
        }
    }

    private PointerState Decide()
    {
        var widgets = game.Widgets;
        if (HeadShare() >= profile.SlowDownAt && Ready(widgets.SlowMotion.SlowMotionButton, widgets.SlowMotion.RemainingTime))
            return Press(widgets.SlowMotion.SlowMotionButton!);

        bool bomb = NoticesBomb();
        bool worse = !bomb && random.Range(0f, 1f) < profile.WorsePairShare;
        if (!game.CellManager.CanDragProcess || !planner.TryPick(game.CellManager.Info.Cells, canReach, worse, bomb, out from, out onto))
        {
            noPairTime += look;
            if (noPairTime >= profile.StarAfter && Ready(widgets.UniverseCell.CreateUniverseButton, widgets.UniverseCell.RemainingTime))
            {
                noPairTime = 0f;
                return Press(widgets.UniverseCell.CreateUniverseButton!);
            }
            phase = Phase.Idle;
            return Up();
        }

        noPairTime = 0f;
        start = last = from!.Node.Position;
        travelled = 0f;
        miss = random.Range(0f, 1f) < profile.MissShare ? MissOffset() : Vector3.Zero;
        phase = Phase.Pressed;
        Drags++;
        return new PointerState(Screen(start), true, true, false);
    }

    private PointerState Move(float delta)
    {
        if (!OnBoard(onto)) return Drop();
        phase = Phase.Moving;
        var aim = onto!.Node.Position + miss;
        float way = Vector3.Distance(start, aim);
        travelled += profile.HandSpeed * delta;
        float t = way > 0f ? Math.Min(1f, travelled / way) : 1f;
        var across = way > 0f ? new Vector3(-(aim.Y - start.Y), aim.X - start.X, 0f) / way : Vector3.Zero;
        last = Vector3.Lerp(start, aim, t) + across * (way * Arc * MathF.Sin(MathF.PI * t));
        if (t < 1f) return new PointerState(Screen(last), true, false, false);
        return Drop();
    }

    private PointerState Drop()
    {
        phase = Phase.Settling;
        left = SettleSeconds;
        from = onto = null;
        return new PointerState(Screen(last), false, false, true);
    }

    private PointerState Press(Button pressed)
    {
        var node = pressed.Node;
        var screen = scene.Camera.WorldToScreenPoint(node.TransformPoint(new Vector3(node.Rect.Center, 0f)));
        button = new Vector2(screen.X, screen.Y);
        phase = Phase.ButtonDown;
        return new PointerState(button, true, true, false);
    }

    private static bool Ready(Button? pressed, float resting) => pressed != null && pressed.CanInteract && resting <= 0f;

    /// <summary>A look before a move: between the profile's shortest and longest, leaning to the middle.</summary>
    private float Reaction() =>
        profile.ReactionMin + (profile.ReactionMax - profile.ReactionMin) * 0.5f * (random.Range(0f, 1f) + random.Range(0f, 1f));

    private float HeadShare() =>
        game.CellManager.TryCurrentMoveControllers(out var line) ? line.DistanceCoveredPercentage() : 0f;

    /// <summary>Whether, at this look, the player sees a bomb in sight that is past half its countdown.</summary>
    private bool NoticesBomb()
    {
        var cells = game.CellManager.Info.Cells;
        for (int i = 0; i < cells.Count; i++)
            if (cells[i] is BombCell bomb && bomb.Progress > 0.5f && CanReach(bomb))
                return random.Range(0f, 1f) < profile.BombNoticeShare;
        return false;
    }

    /// <summary>Beside the target, across the line: far enough that the drop merges with nothing there.</summary>
    private Vector3 MissOffset()
    {
        var cells = game.CellManager.Info.Cells;
        float pitch = cells.Count >= 2 ? Vector3.Distance(cells[0].Node.Position, cells[1].Node.Position) : 100f;
        float angle = random.Range(0f, MathF.Tau);
        return new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * (pitch * MissDistance);
    }

    private PointerState Up() => PointerState.Up(Screen(last));

    private bool OnBoard(Cell? cell) => BoardSight.OnBoard(game.CellManager, cell);

    private bool CanReach(Cell cell) => BoardSight.CanReach(game.CellManager, cell);

    private Vector2 Screen(Vector3 world) => BoardSight.Screen(scene.Camera, world);
}
