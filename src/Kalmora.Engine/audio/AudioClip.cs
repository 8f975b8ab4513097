namespace Kalmora.Platform;

/// <summary>A sound held in memory as 16-bit PCM samples, interleaved when it has two channels.</summary>
public sealed class AudioClip
{
    private short[]? samples;
    private Func<short[]>? render;
    private readonly int sampleCount;

    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "must be positive");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "must be 1 or 2");
        if (samples.Length % channels != 0) throw new ArgumentException("the sample count must be a multiple of the channel count", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        this.samples = samples;
        sampleCount = samples.Length;
    }

    /// <summary>A clip whose samples are made when they are first read; <paramref name="render"/> must give frameCount × channels of them.</summary>
    public AudioClip(string name, int sampleRate, int channels, int frameCount, Func<short[]> render)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(render);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "must be positive");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "must be 1 or 2");
        if (frameCount < 0) throw new ArgumentOutOfRangeException(nameof(frameCount), frameCount, "must not be negative");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        this.render = render;
        sampleCount = frameCount * channels;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>The samples, interleaved by channel. Read only: devices may have copied them already.</summary>
    public ReadOnlySpan<short> Samples => samples ?? Render();

    /// <summary>The samples are there: given, or made already.</summary>
    public bool IsRendered => samples != null;

    /// <summary>Samples per channel.</summary>
    public int FrameCount => sampleCount / Channels;

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => FrameCount / (float)SampleRate;

    public override string ToString() => Name;

    // Content shared by scenes on several threads (as tests build them) may be read from two at
    // once: both may render, but every reader gets the one array kept.
    private short[] Render()
    {
        var make = Volatile.Read(ref render);
        if (make == null) return Volatile.Read(ref samples)!;
        var made = make();
        if (made.Length != sampleCount) throw new InvalidOperationException($"clip {Name} was made with {made.Length} samples instead of {sampleCount}");
        var kept = Interlocked.CompareExchange(ref samples, made, null) ?? made;
        render = null;
        return kept;
    }
}
