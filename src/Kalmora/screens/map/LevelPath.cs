using System.Globalization;
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// The level map's winding path, from the first level at the bottom up to the level reached. A few
/// stops are reused for whichever levels are in sight, so a long path costs no more than a short
/// one. It scrolls by a drag (the path follows the finger, and a flick carries on a little), by
/// the mouse wheel and by the keys (<see cref="ScrollBy"/>), easing to where it is sent on real
/// time. The numbers and stars of the levels are read when the map opens, so scrolling makes no
/// strings and reads nothing. Above the level reached, the player's own levels follow as a section of
/// their own: a heading, the lines of the files left out beneath it, and the pack's levels, numbered
/// from 1, each with its stars; all of them can be played.
/// </summary>
public sealed class LevelPath : Component, IDragBeginHandler, IDragMoveHandler, IDragEndHandler
{
    /// <summary>Canvas units from one level up to the next.</summary>
    public const float Spacing = 240f;

    /// <summary>How far the path winds to either side of the middle, in canvas units.</summary>
    public const float Sway = 230f;

    /// <summary>Levels whose numbers and stars are read when the map opens; past this many, they are read as their level scrolls into sight.</summary>
    public const int MaxPrepared = 4096;

    // Share of the way left that is travelled in a second (as 1 - e^-rate), and how far a flick carries on.
    private const float GlideRate = 12f;
    private const float FlickSeconds = 0.22f;

    private static readonly Vector2 Hidden = new(0f, -100000f);

    /// <summary>Canvas units from one line about a file left out to the next.</summary>
    public const float FaultLineSpacing = 46f;

    private LevelStop[] stops = [];
    private Node? marker;
    private float viewBottom;
    private float viewTop;
    private readonly List<string> numbers = new();
    private byte[] stars = [];
    private Func<int, int>? starsOf;
    private Func<int, int>? packStarsOf;
    private byte[] packStars = [];
    private int packCount;
    private int faultLines;
    private Node? section;
    private Func<int, int>? packPlaceOf;
    private int[] packPlaces = [];

    private int reached = -1;
    private int focused;
    private int prepared;
    private double scroll;
    private double target;
    private float flickSpeed;
    private bool dragging;
    private double laidOut = double.NaN;

    /// <summary>The level index a stop's press asks to play.</summary>
    public Action<int>? Picked { get; set; }

    /// <summary>The index in the player's own pack of a level a stop's press asks to play.</summary>
    public Action<int>? PickedPack { get; set; }

    /// <summary>Levels of the player's own pack on the path.</summary>
    public int PackCount => packCount;

    /// <summary>Where the pack's section stands: its heading and the lines beneath it; hidden when the pack has nothing to show.</summary>
    public Node? Section => section;

    /// <summary>The level reached: the top of the path (-1 before the map first opens).</summary>
    public int Reached => reached;

    /// <summary>Where the path stands: canvas units the first level sits below the middle of the screen.</summary>
    public double Scroll => scroll;

    /// <summary>Where the path is easing to.</summary>
    public double Target => target;

    /// <summary>The level the keyboard's focus is on: the level reached when the map opens afresh.</summary>
    public int Focused => focused;

    /// <summary>The stops shown for the levels in sight (out of sight ones have a level of -1).</summary>
    public IReadOnlyList<LevelStop> Stops => stops;

    /// <summary>
    /// The stops, the marker drawn under the level reached, and the band (from its bottom to its top,
    /// in the path's own units) in which the path is seen.
    /// </summary>
    public void Setup(LevelStop[] levelStops, Node reachedMarker, float bottom, float top)
    {
        ArgumentNullException.ThrowIfNull(levelStops);
        stops = levelStops;
        marker = reachedMarker;
        viewBottom = bottom;
        viewTop = top;
        for (int i = 0; i < stops.Length; i++)
        {
            int index = i;
            stops[i].Button.OnClick.AddListener(() => Press(index));
        }
    }

    /// <summary>Answers how many stars a level's record holds; none until set.</summary>
    public void SetStars(Func<int, int>? source) => starsOf = source;

    /// <summary>Answers how many stars the record of a level of the player's own pack holds.</summary>
    public void SetPackStars(Func<int, int>? source) => packStarsOf = source;

    /// <summary>
    /// The section of the player's own levels, read at the next <see cref="Open"/>: the node of its
    /// heading (with the lines beneath it as its children), how many levels the pack has and how
    /// many lines the section shows under its heading, and each level's place in its list (its
    /// number is the place plus one; the level's index when not given). No levels and no lines: no section.
    /// </summary>
    public void SetPack(Node? sectionNode, int levels, int lines, Func<int, int>? placeOf = null)
    {
        packPlaceOf = placeOf;
        section = sectionNode;
        packCount = Math.Max(levels, 0);
        faultLines = Math.Max(lines, 0);
    }

    private bool HasSection => section != null && (packCount > 0 || faultLines > 0);

    // Places on the path: the levels up to the level reached, then (with a section) the heading,
    // the room of the lines beneath it, and the pack's levels.
    private int FaultSlots => HasSection ? (int)MathF.Ceiling(faultLines * FaultLineSpacing / Spacing) : 0;
    private int HeadingSlot => reached + 1 + FaultSlots;
    private int FirstPackSlot => HeadingSlot + 1;
    private int LastSlot => !HasSection ? reached : packCount > 0 ? FirstPackSlot + packCount - 1 : HeadingSlot;

    private int PackLevelOf(int slot) => HasSection && slot >= FirstPackSlot && slot < FirstPackSlot + packCount ? slot - FirstPackSlot : -1;

    private bool Focusable(int slot) => slot >= 0 && (slot <= reached || PackLevelOf(slot) >= 0);

    /// <summary>
    /// Fills the path up to the level reached and reads every level's stars; unless the place is
    /// kept, the path opens at its top, the level reached just under the top bar.
    /// </summary>
    public void Open(int levelReached, bool keepPlace)
    {
        reached = Math.Max(levelReached, 0);
        prepared = (int)Math.Min((long)reached + 1, MaxPrepared);
        for (int level = numbers.Count; level < prepared; level++) numbers.Add(NumberOf(level));
        if (stars.Length < prepared) stars = new byte[Math.Max(prepared, stars.Length * 2)];
        for (int level = 0; level < prepared; level++) stars[level] = (byte)Math.Clamp(starsOf?.Invoke(level) ?? 0, 0, 255);
        if (packPlaces.Length < packCount) packPlaces = new int[packCount];
        for (int level = 0; level < packCount; level++) packPlaces[level] = Math.Max(packPlaceOf?.Invoke(level) ?? level, 0);
        for (int level = 0; level < packCount; level++)
            for (int n = numbers.Count; n <= packPlaces[level]; n++) numbers.Add(NumberOf(n));
        if (packStars.Length < packCount) packStars = new byte[packCount];
        for (int level = 0; level < packCount; level++) packStars[level] = (byte)Math.Clamp(packStarsOf?.Invoke(level) ?? 0, 0, 255);
        section?.SetActive(HasSection);

        // The level reached may have moved, and the stars with it: every stop is filled again.
        for (int i = 0; i < stops.Length; i++) Hide(stops[i]);
        dragging = false;
        flickSpeed = 0f;
        if (!keepPlace)
        {
            scroll = target = Clamp(reached * (double)Spacing);
            focused = reached;
        }
        else scroll = target = Clamp(target);
        if (!Focusable(focused)) focused = Math.Min(focused, reached);
        Layout();
    }

    /// <summary>Sends the path on by a number of levels (positive: towards the level reached).</summary>
    public void ScrollBy(float levels)
    {
        if (reached < 0 || dragging || !float.IsFinite(levels)) return;
        target = Clamp(target + levels * (double)Spacing);
    }

    /// <summary>
    /// The arrow keys: moves the focus by a number of levels (positive: towards the level reached)
    /// and the path with it, so the focused level keeps its place on the screen until the path
    /// meets its end. A focus the path was dragged away from first comes back to the level in the
    /// middle of the band.
    /// </summary>
    public void FocusBy(int levels)
    {
        if (reached < 0 || dragging) return;
        if (!InSight(focused))
        {
            double middle = (viewBottom + viewTop) * 0.5 + target;
            int slot = (int)Math.Clamp(Math.Round(middle / Spacing), 0, LastSlot);
            focused = Focusable(slot) ? slot : slot > reached && packCount > 0 ? FirstPackSlot : reached;
            return;
        }
        // Counted over the levels only: the heading of the pack's section is stepped over.
        long ordinal = focused <= reached ? focused : reached + 1L + PackLevelOf(focused);
        long moved = Math.Clamp(ordinal + levels, 0, reached + (long)(HasSection ? packCount : 0));
        int next = moved <= reached ? (int)moved : FirstPackSlot + (int)(moved - reached - 1);
        target = Clamp(target + (next - (double)focused) * Spacing);
        focused = next;
    }

    /// <summary>The focused level's stop button while it is in sight, else null.</summary>
    public Button? FocusedButton
    {
        get
        {
            if (!InSight(focused)) return null;
            for (int i = 0; i < stops.Length; i++)
                if (stops[i].Slot == focused) return stops[i].Button;
            return null;
        }
    }

    /// <summary>A level's stop lies in the band where the path is going.</summary>
    private bool InSight(int level)
    {
        double y = level * (double)Spacing - target;
        return y >= viewBottom && y <= viewTop;
    }

    /// <summary>Where a level's stop stands in the path's own units, at the present scroll.</summary>
    public Vector2 PositionOf(int level) => new(SwayOf(level), (float)(level * (double)Spacing - scroll));

    public void OnDragBegin(PointerEvent pointer)
    {
        dragging = true;
        flickSpeed = 0f;
        target = scroll;
    }

    public void OnDragMove(PointerEvent pointer)
    {
        if (!dragging) return;
        float scale = Scene?.Camera.Scale ?? 1f;
        // The screen's y runs down: a finger moving down pulls the path down with it, the later levels coming into sight.
        float units = scale > 0f ? pointer.Delta.Y / scale : 0f;
        scroll = target = Clamp(scroll + units);
        float dt = Clock.UnscaledDeltaTime;
        if (dt > 0f) flickSpeed = flickSpeed * 0.5f + units / dt * 0.5f;
    }

    public void OnDragEnd(PointerEvent pointer)
    {
        if (!dragging) return;
        dragging = false;
        target = Clamp(scroll + flickSpeed * FlickSeconds);
        flickSpeed = 0f;
    }

    protected internal override void OnFrame()
    {
        if (reached < 0) return;
        if (!dragging && scroll != target)
        {
            double left = target - scroll;
            double step = left * (1.0 - Math.Exp(-GlideRate * Clock.UnscaledDeltaTime));
            scroll = Math.Abs(left - step) < 0.5 ? target : scroll + step;
        }
        if (scroll != laidOut) Layout();
    }

    private double Clamp(double value)
    {
        // The first level never rises off the bottom of the band, the last never sinks below its top.
        double lowest = -(viewBottom + Spacing * 0.6);
        double highest = LastSlot * (double)Spacing - (viewTop - Spacing * 0.7);
        return Math.Clamp(value, lowest, Math.Max(lowest, highest));
    }

    private void Layout()
    {
        laidOut = scroll;
        int first = (int)Math.Max(0.0, Math.Floor((scroll + viewBottom) / Spacing) - 1.0);
        for (int i = 0; i < stops.Length; i++)
        {
            var stop = stops[i];
            long slot = (long)first + i;
            if (slot <= reached) Show(stop, (int)slot, -1);
            else if (slot <= LastSlot && PackLevelOf((int)slot) is var pack and >= 0) Show(stop, (int)slot, pack);
            else if (stop.Slot >= 0) Hide(stop);
        }
        if (HasSection) section!.AnchoredPosition = new Vector2(0f, (float)(HeadingSlot * (double)Spacing - scroll));
        var reachedAt = PositionOf(reached);
        if (marker != null) marker.AnchoredPosition = reachedAt.Y >= viewBottom - Spacing && reachedAt.Y <= viewTop + Spacing ? reachedAt : Hidden;
    }

    /// <summary>Shows a stop at a place: a shipped level (the place is its index), or the pack's level pack.</summary>
    private void Show(LevelStop stop, int slot, int pack)
    {
        var at = PositionOf(slot);
        stop.Root.AnchoredPosition = at;
        stop.Trail.AnchoredPosition = at;
        if (stop.Slot == slot) return;
        bool first = stop.Slot < 0;
        stop.Slot = slot;
        stop.Level = pack < 0 ? slot : -1;
        stop.PackLevel = pack;
        if (first)
        {
            stop.Root.SetActive(true);
            stop.Trail.SetActive(true);
        }
        int shown = pack < 0 ? slot : packPlaces[pack];
        stop.Number.Value = shown < numbers.Count ? numbers[shown] : NumberOf(shown);

        bool isReached = pack < 0 && slot == reached;
        stop.Face.Color = isReached ? ScreenColors.Gold : ScreenColors.Slate;
        stop.Number.Color = isReached ? ScreenColors.GoldText : ScreenColors.Cream;
        stop.Number.Node.AnchoredPosition = isReached ? Vector2.Zero : stop.NumberAt;
        int won = pack >= 0 ? packStars[pack] : slot < prepared ? stars[slot] : starsOf?.Invoke(slot) ?? 0;
        for (int s = 0; s < stop.Stars.Length; s++)
        {
            var star = stop.Stars[s];
            star.Node.SetActive(!isReached);
            star.Color = s < won ? ScreenColors.Gold : ScreenColors.RingTrack;
        }

        // The trail leads on to the next level; the level reached and the pack's last have none.
        var next = PositionOf(slot + 1) - PositionOf(slot);
        bool leads = pack < 0 ? slot < reached : pack < packCount - 1;
        for (int d = 0; d < stop.Dots.Length; d++)
        {
            var dot = stop.Dots[d];
            dot.Node.SetActive(leads);
            float t = (d + 1f) / (stop.Dots.Length + 1f);
            dot.Node.AnchoredPosition = next * (0.3f + t * 0.4f);
        }
    }

    private static void Hide(LevelStop stop)
    {
        stop.Level = -1;
        stop.PackLevel = -1;
        stop.Slot = -1;
        stop.Root.SetActive(false);
        stop.Trail.SetActive(false);
    }

    private void Press(int index)
    {
        var stop = stops[index];
        if (stop.PackLevel >= 0 && stop.PackLevel < packCount) PickedPack?.Invoke(stop.PackLevel);
        else if (stop.Level >= 0 && stop.Level <= reached) Picked?.Invoke(stop.Level);
    }

    private static float SwayOf(int level) => Sway * MathF.Sin(level * 0.9f);

    private static string NumberOf(int level) => ((long)level + 1).ToString(CultureInfo.InvariantCulture);
}
