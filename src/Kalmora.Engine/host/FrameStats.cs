using System.Globalization;
using System.Text;

namespace Kalmora.Platform;

/// <summary>
/// Frame statistics for the on-screen overlay: frames per second, update and draw times, garbage
/// collections and bytes allocated per frame. The host reports each frame; the figures and their
/// text (UTF-8, zero-terminated) are refreshed a few times a second into a reused buffer, so
/// keeping statistics allocates nothing.
/// </summary>
public sealed class FrameStats
{
    public const double RefreshSeconds = 0.25;

    private readonly byte[] text = new byte[160];
    private int textLength;

    private double windowSeconds;
    private int windowFrames;
    private double windowUpdateMs;
    private double windowDrawMs;
    private long windowPeakBytes;

    public FrameStats() => Write();

    public double FramesPerSecond { get; private set; }
    public double UpdateMilliseconds { get; private set; }
    public double DrawMilliseconds { get; private set; }
    public int Gen0Collections { get; private set; }

    /// <summary>Bytes allocated during the most recent frame.</summary>
    public long LastFrameBytes { get; private set; }

    /// <summary>The most bytes any frame of the last refresh period allocated.</summary>
    public long PeakFrameBytes { get; private set; }

    public long TotalFrames { get; private set; }

    /// <summary>The overlay's lines, separated by newlines, followed by a zero byte.</summary>
    public ReadOnlySpan<byte> Utf8Text => text.AsSpan(0, textLength + 1);

    /// <summary>The overlay text as a string, for logs and tests (allocates).</summary>
    public override string ToString() => Encoding.UTF8.GetString(text, 0, textLength);

    /// <summary>Reports one finished frame. Returns true when the figures and text were refreshed.</summary>
    public bool AddFrame(double frameSeconds, double updateMilliseconds, double drawMilliseconds, long allocatedBytes, int gen0Collections)
    {
        TotalFrames++;
        LastFrameBytes = allocatedBytes;
        Gen0Collections = gen0Collections;
        windowSeconds += Math.Max(0.0, frameSeconds);
        windowFrames++;
        windowUpdateMs += updateMilliseconds;
        windowDrawMs += drawMilliseconds;
        windowPeakBytes = Math.Max(windowPeakBytes, allocatedBytes);
        if (windowSeconds < RefreshSeconds) return false;

        FramesPerSecond = windowFrames / windowSeconds;
        UpdateMilliseconds = windowUpdateMs / windowFrames;
        DrawMilliseconds = windowDrawMs / windowFrames;
        PeakFrameBytes = windowPeakBytes;
        windowSeconds = windowUpdateMs = windowDrawMs = 0.0;
        windowFrames = 0;
        windowPeakBytes = 0;
        Write();
        return true;
    }

    private void Write()
    {
        var span = text.AsSpan(0, text.Length - 1);
        int n = 0;
        n += Append(span[n..], "fps "u8);
        n += Number(span[n..], FramesPerSecond, "F1");
        n += Append(span[n..], "\nupdate "u8);
        n += Number(span[n..], UpdateMilliseconds, "F2");
        n += Append(span[n..], " ms  draw "u8);
        n += Number(span[n..], DrawMilliseconds, "F2");
        n += Append(span[n..], " ms\ngc0 "u8);
        n += Number(span[n..], Gen0Collections);
        n += Append(span[n..], "  alloc "u8);
        n += Number(span[n..], LastFrameBytes);
        n += Append(span[n..], " B/frame (peak "u8);
        n += Number(span[n..], PeakFrameBytes);
        n += Append(span[n..], " B)"u8);
        text[n] = 0;
        textLength = n;
    }

    private static int Append(Span<byte> destination, ReadOnlySpan<byte> literal)
    {
        int count = Math.Min(literal.Length, destination.Length);
        literal[..count].CopyTo(destination);
        return count;
    }

    private static int Number(Span<byte> destination, double value, string format) =>
        value.TryFormat(destination, out int written, format, CultureInfo.InvariantCulture) ? written : 0;

    private static int Number(Span<byte> destination, long value) =>
        value.TryFormat(destination, out int written, default, CultureInfo.InvariantCulture) ? written : 0;
}
