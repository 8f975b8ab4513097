using System.Numerics;
using System.Runtime.InteropServices;

namespace Kalmora.CellSystem;

/// <summary>
/// For every pixel of a grid, the distance from its centre to the nearest point of a polyline and
/// the arc length (from the polyline's start) of that nearest point, and which side of the line the
/// pixel lies on (for lighting). Each segment only visits the
/// pixels within reach of it, so a long, dense path costs little more than its covered area.
/// The field is scratch for one painting (9 MB for the whole track), so it lives outside the
/// collected heap: as large arrays it would set off a full collection on the first frame.
/// </summary>
internal sealed unsafe class PolylineField : IDisposable
{
    private float* values;

    public PolylineField(int width, int height)
    {
        Width = width;
        Height = height;
        values = (float*)NativeMemory.Alloc((nuint)width * (nuint)height * 3, sizeof(float));
    }

    ~PolylineField() => Free();

    public int Width { get; }
    public int Height { get; }

    /// <summary>Distance in pixels; float.MaxValue where no segment is within reach.</summary>
    public Span<float> Distance => Part(0);

    public Span<float> Arc => Part(1);

    /// <summary>The vertical part (y down, -1 to 1) of the direction from the nearest point to the pixel.</summary>
    public Span<float> Side => Part(2);

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private Span<float> Part(int index)
    {
        ObjectDisposedException.ThrowIf(values == null, this);
        int count = Width * Height;
        return new Span<float>(values + (long)index * count, count);
    }

    private void Free()
    {
        NativeMemory.Free(values);
        values = null;
    }

    /// <summary>Total arc length of the last polyline drawn, in pixels.</summary>
    public float Length { get; private set; }

    /// <summary>
    /// Fills the field for a polyline given in pixel coordinates (y down). With flat ends the
    /// polyline stops square at its first and last points instead of in a half disc.
    /// </summary>
    public void Compute(ReadOnlySpan<Vector2> points, float reach, bool flatEnds)
    {
        var distances = Distance;
        var arcs = Arc;
        var sides = Side;
        distances.Fill(float.MaxValue);
        arcs.Clear();
        sides.Clear();
        float start = 0f;
        int last = points.Length - 2;
        for (int i = 0; i <= last; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var ab = b - a;
            float lengthSquared = ab.LengthSquared();
            float length = MathF.Sqrt(lengthSquared);

            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - reach));
            int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + reach));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - reach));
            int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + reach));

            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float t = lengthSquared > 0f ? Vector2.Dot(p - a, ab) / lengthSquared : 0f;
                    if (flatEnds && ((i == 0 && t < 0f) || (i == last && t > 1f))) continue;
                    t = Math.Clamp(t, 0f, 1f);
                    var away = p - (a + ab * t);
                    float distance = away.Length();
                    int index = y * Width + x;
                    if (distance >= distances[index]) continue;
                    distances[index] = distance;
                    arcs[index] = start + length * t;
                    sides[index] = distance > 0f ? away.Y / distance : 0f;
                }
            }
            start += length;
        }
        Length = start;
    }
}
