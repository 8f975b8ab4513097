/*
 * Feeds FrameStats made-up frame times, costs and byte counts, then checks the figures and the
 * text it gives after a refresh. Sixteen frames of 1/64 s add up to 0.25 s and bring one refresh,
 * which AddFrame reports by returning true. Each test builds its own instance, so no totals carry
 * over between them.
 */
using System.Text;
using Kalmora.Platform;

namespace Kalmora.Tests.Platform.Host;

public sealed class FrameStatsTests
{
    // A sixty-fourth of a second adds exactly, so sixteen frames make one refresh period.
    private const double Frame = 1.0 / 64.0;

    [Fact]
    public void RefreshesFiguresOncePerPeriodFromTheFramesInIt()
    {
        var stats = new FrameStats();
        long[] bytes = [0, 0, 96, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 24];

        for (int i = 0; i < 15; i++)
            Assert.False(stats.AddFrame(Frame, updateMilliseconds: 1.0, drawMilliseconds: i % 2 == 0 ? 2.0 : 4.0, bytes[i], gen0Collections: 3));
        // Fifteen frames fall one short of a period, so the figures still hold their starting
        // zero.
        Assert.Equal(0.0, stats.FramesPerSecond);

        Assert.True(stats.AddFrame(Frame, 1.0, 4.0, bytes[15], 3));

        Assert.Equal(64.0, stats.FramesPerSecond, 6);
        Assert.Equal(1.0, stats.UpdateMilliseconds, 6);
        // The mean of eight even frames at 2.0 and eight odd ones at 4.0: 48 / 16 = 3.0.
        Assert.Equal(3.0, stats.DrawMilliseconds, 6);
        Assert.Equal(24, stats.LastFrameBytes);
        Assert.Equal(96, stats.PeakFrameBytes);
        Assert.Equal("fps 64.0\nupdate 1.00 ms  draw 3.00 ms\ngc0 3  alloc 24 B/frame (peak 96 B)", stats.ToString());
    }

    [Fact]
    public void EachPeriodStartsAfresh()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 16; i++) stats.AddFrame(Frame, 5.0, 5.0, i == 0 ? 4096 : 0, 1);

        bool refreshed = false;
        // Eight frames of 2/64 s fill the same 0.25 s, hence 8 / 0.25 = 32 frames per second.
        for (int i = 0; i < 8; i++) refreshed |= stats.AddFrame(2 * Frame, 0.5, 0.25, 0, 2);

        Assert.True(refreshed);
        Assert.Equal(32.0, stats.FramesPerSecond, 6);
        Assert.Equal(0.5, stats.UpdateMilliseconds, 6);
        Assert.Equal(0.25, stats.DrawMilliseconds, 6);
        // The first period's 4096 bytes must not linger in the peak, while TotalFrames runs on
        // across periods: 16 + 8 = 24.
        Assert.Equal(0, stats.PeakFrameBytes);
        Assert.Equal(24, stats.TotalFrames);
        Assert.Equal("fps 32.0\nupdate 0.50 ms  draw 0.25 ms\ngc0 2  alloc 0 B/frame (peak 0 B)", stats.ToString());
    }

    [Fact]
    public void TextIsZeroTerminatedUtf8()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 16; i++) stats.AddFrame(Frame, 0.0, 0.0, 123456789, 42);

        var text = stats.Utf8Text;

        Assert.Equal(0, text[^1]);
        Assert.Equal(stats.ToString(), Encoding.UTF8.GetString(text[..^1]));
        Assert.Contains("alloc 123456789 B/frame", stats.ToString());
    }

    [Fact]
    public void KeepingStatisticsAllocatesNothing()
    {
        var stats = new FrameStats();
        // Four whole periods, so the measured window starts on a period's edge: 1000 = 62 * 16 +
        // 8.
        for (int i = 0; i < 64; i++) stats.AddFrame(Frame, 0.3, 0.7, i, i);

        // Each window of 1000 frames refreshes the text 62 or 63 times, as its first frame falls.
        int fewestRefreshes = int.MaxValue;
        long allocated = AllocationProbe.Fewest(() =>
        {
            int refreshes = 0;
            for (int i = 0; i < 1000; i++)
                if (stats.AddFrame(Frame, 0.3 + i * 0.001, 0.7, i * 1000L, i)) refreshes++;
            fewestRefreshes = Math.Min(fewestRefreshes, refreshes);
        });

        // Proves the text was rebuilt while allocations were counted; without refreshes, a zero
        // would say little.
        Assert.Equal(62, fewestRefreshes);
        Assert.Equal(0, allocated);
    }
}
