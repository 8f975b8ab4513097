using System.Numerics;

namespace Kalmora.Platform;

/// <summary>
/// The desktop's stand-in for the phone's vibration: shakes its node by a few canvas units while a
/// pulse or the vibrate segments of a pattern play, each segment decaying to rest over its
/// duration; with reduced motion it is drawn at rest. Runs on unscaled time, so it also shakes while the game is paused. A node placed
/// anew by something else during the shake shakes about its new place and is left there.
/// </summary>
public sealed class VibrationShake : Component
{
    [Authored] private float amplitude = 6f;
    [Authored] private float frequency = 35f;

    private const float InverseSquareRootOfTwo = 0.70710677f;

    private readonly long[] pulse = new long[2];
    private readonly Action beginDraw;
    private readonly Action endDraw;
    private long[] timings = [];
    private int repeat = -1;
    private int segment;
    private float segmentElapsed;
    private float strength;
    private float elapsed;

    // Where the node rests and where the shake last put it: any other position than the latter
    // means the node was placed anew since, and that place becomes its rest.
    private Vector2 rest;
    private Vector2 written;

    /// <summary>Largest offset, in canvas units, at full strength.</summary>
    public float Amplitude
    {
        get => amplitude;
        set => amplitude = value;
    }

    /// <summary>Oscillations per second.</summary>
    public float Frequency
    {
        get => frequency;
        set => frequency = value;
    }

    public VibrationShake()
    {
        beginDraw = BeginDraw;
        endDraw = EndDraw;
    }

    public bool IsShaking { get; private set; }

    /// <summary>The offset added to the node's position this frame.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>Shakes once for a duration; strength is 1 to 255, or -1 for the usual strength.</summary>
    public void Play(long milliseconds, int amplitudeLevel)
    {
        pulse[0] = 0;
        pulse[1] = milliseconds;
        Begin(pulse, -1, amplitudeLevel);
    }

    /// <summary>Plays timings alternating wait and shake, looping back to repeat when it is a valid index.</summary>
    public void Play(long[] pattern, int repeatIndex)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        Begin(pattern, repeatIndex, VibrationEffect.DefaultAmplitude);
    }

    /// <summary>Stops shaking and takes the shake's offset off the node.</summary>
    public void Stop()
    {
        if (!IsShaking) return;
        IsShaking = false;
        if (Node.AnchoredPosition == written) Node.AnchoredPosition = rest;
        Offset = Vector2.Zero;
    }

    protected internal override void OnFrame()
    {
        if (!IsShaking) return;
        float delta = Clock.UnscaledDeltaTime;
        elapsed += delta;
        segmentElapsed += delta;
        while (segmentElapsed >= SegmentSeconds(segment))
        {
            segmentElapsed -= SegmentSeconds(segment);
            if (!NextSegment())
            {
                Stop();
                return;
            }
        }

        var offset = Vector2.Zero;
        // With reduced motion the shake keeps its time but moves nothing.
        if (segment % 2 == 1)
        {
            float duration = SegmentSeconds(segment);
            float decay = duration > 0f ? 1f - segmentElapsed / duration : 0f;
            float angle = elapsed * frequency * MathF.Tau;
            // Two unrelated sines wander over a disc of radius 1 (scaled down from the square they span).
            offset = new Vector2(MathF.Sin(angle), MathF.Cos(angle * 1.37f)) * (amplitude * strength * decay * InverseSquareRootOfTwo);
        }
        var current = Node.AnchoredPosition;
        if (current != written) rest = current;
        written = rest + offset;
        Node.AnchoredPosition = written;
        Offset = offset;
    }

    protected internal override void OnEnabled()
    {
        Scene!.OnBeginDraw += beginDraw;
        Scene.OnEndDraw += endDraw;
    }

    protected internal override void OnDisabled()
    {
        Scene!.OnBeginDraw -= beginDraw;
        Scene.OnEndDraw -= endDraw;
        Stop();
    }

    // With reduced motion the node is drawn at rest while it shakes. It still moves for the game
    // (where cells are for a drop), so that play is the same with the setting on or off.
    private void BeginDraw()
    {
        if (IsShaking && Scene!.ReducedMotion) Node.AnchoredPosition = rest;
    }

    private void EndDraw()
    {
        if (IsShaking && Scene!.ReducedMotion) Node.AnchoredPosition = written;
    }

    private void Begin(long[] pattern, int repeatIndex, int amplitudeLevel)
    {
        timings = pattern;
        repeat = LoopHasLength(pattern, repeatIndex) ? repeatIndex : -1;
        strength = amplitudeLevel is > 0 and <= 255 ? amplitudeLevel / 255f : 1f;
        segment = 0;
        segmentElapsed = 0f;
        elapsed = 0f;
        if (timings.Length == 0)
        {
            Stop();
            return;
        }
        if (!IsShaking)
        {
            Offset = Vector2.Zero;
            rest = written = Node.AnchoredPosition;
        }
        IsShaking = true;
    }

    private bool NextSegment()
    {
        segment++;
        if (segment < timings.Length) return true;
        if (repeat < 0) return false;
        segment = repeat;
        return true;
    }

    private float SegmentSeconds(int index) => Math.Max(0L, timings[index]) / 1000f;

    /// <summary>A loop of nothing but zero timings would never end a frame; such a pattern plays once.</summary>
    private static bool LoopHasLength(long[] pattern, int repeatIndex)
    {
        if (repeatIndex < 0 || repeatIndex >= pattern.Length) return false;
        for (int i = repeatIndex; i < pattern.Length; i++)
            if (pattern[i] > 0) return true;
        return false;
    }
}
