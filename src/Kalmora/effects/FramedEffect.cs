using Kalmora.Platform;
using Kalmora.PoolSystem;

namespace Kalmora.EffectSystem;

/// <summary>
/// Shows a sequence of sprite frames in an image, on game time or on real time. A frame ends at the
/// first frame update at which its duration has run out and the next one starts at that update;
/// frames that fit entirely in the overshoot are skipped in the same update. The last frame stays
/// until the effect is taken away, which happens once the summed durations have passed since the
/// start (possibly before the last frame was reached).
/// </summary>
/// <remarks>
/// An empty frame list shows no frame (the image keeps what it had) and ends at the first check
/// after its start.
/// </remarks>
public class FramedEffect : Effect, ICustomizableEffect<IReadOnlyList<EffectFrame>>, IResettable
{
    /// <summary>"Framed": shows its frames one after another on its root's image.</summary>
    public static readonly EffectKind Kind = new("Framed", Read<FramedEffect>);

    /// <summary>Reads the fields a framed effect and the kinds made from it share.</summary>
    protected static T Read<T>(EffectReading reading) where T : FramedEffect, new()
    {
        ArgumentNullException.ThrowIfNull(reading);
        var item = reading.Item;
        item.RejectUnknown(["kind", "frames", "unscaledTime"]);
        var effect = reading.Root.AddComponent<T>();
        effect.Image = reading.Root.GetComponent<Image>() ?? throw reading.Fault($"a {reading.Kind} effect needs an image on the prototype's root");
        effect.UnscaledTime = item.Bool("unscaledTime", false);
        effect.Frames = reading.Frames(item.Required("frames"));
        return effect;
    }

    [Authored, Required] private Image image = null!;
    [Authored] private bool unscaledTime;
    [Authored] private EffectFrame[] frames = [];

    private IReadOnlyList<EffectFrame> currentFrames = [];
    private int currentIndex;
    private float beginEffectTime;
    private float beginFrameTime;
    private float totalDuration;

    /// <summary>The image that shows the frames.</summary>
    public Image Image
    {
        get => image;
        set => image = value;
    }

    /// <summary>Run on real time, so the frames play on while the game's time scale is 0.</summary>
    public bool UnscaledTime
    {
        get => unscaledTime;
        set => unscaledTime = value;
    }

    /// <summary>The frames the effect plays unless its creator gives it others.</summary>
    public IReadOnlyList<EffectFrame> Frames
    {
        get => frames;
        set => frames = value.ToArray();
    }

    public IReadOnlyList<EffectFrame> CurrentFrames => currentFrames;
    public int CurrentIndex => currentIndex;

    /// <summary>Time (real or game, as the effect runs) at which it ends.</summary>
    public float CompletedTime { get; private set; }

    private float Now => unscaledTime ? Clock.UnscaledTime : Clock.Time;

    /// <summary>Back to the authored frames; the pool calls this on every hand-out.</summary>
    public virtual void ResetSettings()
    {
        currentFrames = frames;
        totalDuration = SumOf(frames);
    }

    public override void Init()
    {
        beginEffectTime = Now;
        currentIndex = 0;
        CompletedTime = beginEffectTime + totalDuration;
        Show(0);
        beginFrameTime = beginEffectTime;
    }

    public override bool IsCompleted() => Now > CompletedTime;

    /// <summary>Plays these frames instead; meant right after creation, while frame 0 shows.</summary>
    public virtual void Setup(IReadOnlyList<EffectFrame> parameters)
    {
        currentFrames = parameters ?? [];
        totalDuration = SumOf(currentFrames);
        CompletedTime = beginEffectTime + totalDuration;
        // Only a late call with a shorter list can find the index past its end.
        if (currentIndex >= currentFrames.Count) currentIndex = Math.Max(0, currentFrames.Count - 1);
        Show(0);
    }

    protected internal override void OnFrame()
    {
        int count = currentFrames.Count;
        if (count == 0) return;
        float now = Now;
        float over = now - beginFrameTime - currentFrames[currentIndex].Duration;
        if (over <= 0f) return;
        while (true)
        {
            beginFrameTime = now;
            currentIndex++;
            if (currentIndex >= count)
            {
                currentIndex = count - 1;
                break;
            }
            over -= currentFrames[currentIndex].Duration;
            if (over <= 0f) break;
        }
        Show(currentIndex);
    }

    private void Show(int index)
    {
        if (index < currentFrames.Count) image.Sprite = currentFrames[index].Sprite;
    }

    private static float SumOf(IReadOnlyList<EffectFrame> list)
    {
        float sum = 0f;
        for (int i = 0; i < list.Count; i++) sum += list[i].Duration;
        return sum;
    }
}
