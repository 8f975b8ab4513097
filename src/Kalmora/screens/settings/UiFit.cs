using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// How far the things of one screen may grow with the text size: each no further than it stays
/// inside its bounds and clear of every other, all grown at once (an item's rectangle only grows as
/// its scale does, so one below its limit never meets another below its own).
/// </summary>
public static class UiFit
{
    private const int Steps = 20;

    /// <summary>
    /// Sets each item's limit, at most <paramref name="most"/>, clear of the fixed rectangles too (what
    /// does not grow); an item that does not fit at 1 stays at 1.
    /// </summary>
    public static void SetLimits(IReadOnlyList<ScaledItem> items, IReadOnlyList<RectF> fixedRects, RectF bounds, float most)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(fixedRects);
        for (int i = 0; i < items.Count; i++)
        {
            float low = 1f, high = most;
            if (!Fits(items, fixedRects, i, bounds, high))
            {
                for (int step = 0; step < Steps; step++)
                {
                    float mid = (low + high) * 0.5f;
                    if (Fits(items, fixedRects, i, bounds, mid)) low = mid; else high = mid;
                }
                high = low;
            }
            items[i].Limit = high;
        }
    }

    private static bool Fits(IReadOnlyList<ScaledItem> items, IReadOnlyList<RectF> fixedRects, int index, RectF bounds, float scale)
    {
        var own = items[index].Extent(scale);
        if (own.XMin < bounds.XMin || own.YMin < bounds.YMin || own.XMax > bounds.XMax || own.YMax > bounds.YMax) return false;
        for (int j = 0; j < items.Count; j++)
            if (j != index && Overlap(own, items[j].Extent(scale))) return false;
        for (int j = 0; j < fixedRects.Count; j++)
            if (Overlap(own, fixedRects[j])) return false;
        return true;
    }

    public static bool Overlap(RectF a, RectF b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
}
