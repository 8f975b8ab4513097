using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.SoundSystem;

namespace Kalmora.RuleSystem;

/// <summary>
/// Warns that the head of the line nears the finish: the finish ring and the last stretch of track
/// pulse and a low sound plays, all the stronger the nearer the head comes. Only while the line
/// runs in play with no card over the board: off on the menu, the cards and in pause, and off at
/// once while the line is pushed back. The glows along the track are a fixed set of images, made
/// once: while the warning runs they are lent to the route, between its track and its cells, and
/// they are back in a layer of the board of their own whenever it is off or the route goes.
/// </summary>
public sealed class DangerWarning : Component
{
    [Authored, Required] private CellManager cellManager = null!;
    [Authored, Required] private GameManager gameManager = null!;
    [Authored, Required] private PanelManager panels = null!;
    [Authored, Required] private GamePanel gamePanel = null!;
    [Authored, Required] private SoundManager sound = null!;
    [Authored, Required] private Node glowLayer = null!;
    [Authored] private Sprite? glowSprite;
    [Authored] private DangerLook look = new();

    private Image[] glows = [];
    private Node? holder;
    private Route? lentTo;
    private Action<ILevelSetting, Route>? removedHandler;
    private ILevelGenerator? subscribedTo;
    private Node? ring;
    private Image? ringImage;
    private Color ringColor;
    private Vector3 ringScale;
    private float phase;
    private int playback = -1;

    public CellManager CellManager { get => cellManager; set => cellManager = value; }
    public GameManager GameManager { get => gameManager; set => gameManager = value; }
    public PanelManager Panels { get => panels; set => panels = value; }
    public GamePanel GamePanel { get => gamePanel; set => gamePanel = value; }
    public SoundManager Sound { get => sound; set => sound = value; }

    /// <summary>The board's layer the glows are drawn in, between the routes and the cells.</summary>
    public Node GlowLayer { get => glowLayer; set => glowLayer = value; }

    public Sprite? GlowSprite { get => glowSprite; set => glowSprite = value; }
    public DangerLook Look { get => look; set => look = value ?? new DangerLook(); }

    /// <summary>The warning's strength this frame, 0 (none) to 1.</summary>
    public float Level { get; private set; }

    /// <summary>How strongly the ring and the glows are lit this frame: the level at the top of a pulse, 0 between.</summary>
    public float Pulse { get; private set; }

    /// <summary>The glows laid along the last stretch of track.</summary>
    public IReadOnlyList<Image> Glows => glows;

    /// <summary>The low sound's playback, -1 when none plays.</summary>
    public int Playback => playback;

    protected internal override void OnCreated()
    {
        holder = glowLayer.CreateChild("Glows");
        holder.Stretch();
        glows = new Image[Math.Max(0, look.Glows)];
        for (int i = 0; i < glows.Length; i++)
        {
            var node = holder.CreateChild("Glow");
            var image = node.AddComponent<Image>();
            image.Sprite = glowSprite;
            image.RaycastTarget = false;
            node.SetActive(false);
            glows[i] = image;
        }
        // The route's clone is destroyed with its level: the glows must be home before that.
        removedHandler = (_, route) =>
        {
            if (ReferenceEquals(route, lentTo)) Lend(null);
        };
        subscribedTo = cellManager.LevelGenerator;
        subscribedTo.OnLevelRemoved += removedHandler;
    }

    protected internal override void OnDestroyed()
    {
        if (subscribedTo != null) subscribedTo.OnLevelRemoved -= removedHandler;
        subscribedTo = null;
    }

    /// <summary>Puts the glows into the route, drawn over its track and under its cells; null brings them home.</summary>
    private void Lend(Route? route)
    {
        if (holder == null || ReferenceEquals(route, lentTo)) return;
        lentTo = route;
        if (route?.PathContainer is { } path && path.Parent == route.Node)
        {
            holder.SetParent(route.Node, worldPositionStays: false);
            holder.SetSiblingIndex(path.SiblingIndex + 1);
        }
        else
        {
            lentTo = null;
            holder.SetParent(glowLayer, worldPositionStays: false);
        }
    }

    protected internal override void OnFrame()
    {
        float finishArc = 0f;
        MoveController? line = null;
        Level = InPlay() && cellManager.TryCurrentMoveControllers(out line) && line.MoveState != MoveType.Rollback
            && line.TryHeadToFinish(out float cells, out finishArc) ? look.Level(cells) : 0f;

        if (Level > 0f)
        {
            phase += Clock.DeltaTime * look.PulseRate(Level);
            phase -= MathF.Floor(phase);
        }
        else
        {
            phase = 0f;
        }
        // 0.35 of the strength stays between pulses, so the warning never goes dark while it lasts.
        Pulse = Level * (0.35f + 0.65f * (0.5f - 0.5f * MathF.Cos(phase * 2f * MathF.PI)));

        ShowRing(Level > 0f ? line!.Route : null);
        ShowGlows(Level > 0f ? line!.Route : null, finishArc, line);
        PlaySound();
    }

    protected internal override void OnDisabled() => Silence();

    /// <summary>The line runs in play and nothing covers the board.</summary>
    private bool InPlay()
    {
        if (gameManager.CurrentState != GameState.GameProcess || Clock.TimeScale <= 0f) return false;
        var open = panels.OpenedPanels;
        return open.Count == 1 && ReferenceEquals(open[0], gamePanel) && gamePanel.State == PanelState.Shown;
    }

    private void ShowRing(Route? route)
    {
        var marker = route?.PathContainer?.GetComponent<RouteEndMarkers>()?.FinishMarker;
        if (!ReferenceEquals(marker, ring))
        {
            RestoreRing();
            ring = marker;
            ringImage = marker?.GetComponent<Image>();
            if (marker != null) ringScale = marker.LocalScale;
            if (ringImage != null) ringColor = ringImage.Color;
        }
        if (ring == null) return;
        ring.LocalScale = ringScale * (1f + look.RingGrowth * Pulse);
        if (ringImage != null) ringImage.Color = Mix(ringColor, look.Color with { A = ringColor.A }, Pulse * 0.8f);
    }

    private void RestoreRing()
    {
        if (ring != null && !ring.IsDestroyed) ring.LocalScale = ringScale;
        if (ringImage != null && !ringImage.Node.IsDestroyed) ringImage.Color = ringColor;
        ring = null;
        ringImage = null;
    }

    /// <summary>The glows spread evenly over the stretch where the warning runs, brighter towards the finish.</summary>
    private void ShowGlows(Route? route, float finishArc, MoveController? line)
    {
        if (route == null || line == null || glows.Length == 0)
        {
            for (int i = 0; i < glows.Length; i++)
                if (glows[i].Node.ActiveSelf) glows[i].Node.SetActive(false);
            Lend(null);
            return;
        }
        Lend(route);
        float unit = route.CellSize * cellManager.CellGenerator.ContainerScale;
        float scale = holder!.LossyScale.X;
        float side = look.GlowCells * unit / (scale != 0f ? MathF.Abs(scale) : 1f);
        float stretch = (look.FromCells - look.FullCells) * unit;
        for (int i = 0; i < glows.Length; i++)
        {
            float share = glows.Length == 1 ? 1f : i / (float)(glows.Length - 1);
            var node = glows[i].Node;
            if (!node.ActiveSelf) node.SetActive(true);
            var point = route.PointAtArc(finishArc - stretch * (1f - share));
            node.Position = new Vector3(point, 0f);
            node.SizeDelta = new Vector2(side, side);
            glows[i].Color = look.Color with { A = Pulse * (0.3f + 0.7f * share) };
        }
    }

    private void PlaySound()
    {
        if (Level <= 0f)
        {
            Silence();
            return;
        }
        if (playback < 0 || !sound.IsPlaying(playback)) playback = sound.PlayClip(SoundType.Danger, 0f);
        var rule = sound.DatabaseManager?.Danger ?? new DangerSound();
        sound.SetParams(playback, rule.Volume(Level) * (sound.MusicDucked ? SoundManager.DuckShare : 1f), rule.Pitch(Level));
    }

    private void Silence()
    {
        if (playback >= 0) sound.Stop(playback);
        playback = -1;
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
