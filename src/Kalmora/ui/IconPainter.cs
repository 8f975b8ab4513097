using System.Numerics;

namespace Kalmora.Platform;

/// <summary>
/// Paints the interface icons (when first drawn) as white, anti-aliased masks that images tint. Every icon
/// is a signed distance field over the square [-1, 1]² (y up, negative inside) and keeps a margin
/// inside its box, so it can be drawn at any size from one sprite. With an outline, a dark band of
/// that many pixels rings the white shape, which keeps it readable over any background.
/// </summary>
public static partial class IconPainter
{
    /// <summary>Where the hand's fingertip lies in its sprite, as a share of width and height from the bottom-left corner.</summary>
    public static readonly Vector2 HandTip = new(0.41f, 0.93f);

    private static readonly Dictionary<(Icon, int, float), Sprite> Shared = new();

    /// <summary>A new square sprite of the icon, size pixels wide; outline is the dark rim's width in pixels (0 for none).</summary>
    public static Sprite Paint(Icon icon, int size, float outline = 0f)
    {
        if (size < 4) throw new ArgumentOutOfRangeException(nameof(size), "An icon needs at least 4 pixels.");
        if (!Enum.IsDefined(icon)) throw new ArgumentOutOfRangeException(nameof(icon), icon, "There is no such icon.");
        outline = Math.Max(0f, outline);
        return new Sprite($"icon-{icon.ToString().ToLowerInvariant()}-{size}", size, size, () => IconPixels(icon, size, outline));
    }

    private static byte[] IconPixels(Icon icon, int size, float outline)
    {
        var pixels = new byte[size * size * 4];
        float pixel = 2f / size;
        float rim = outline * pixel;
        // The shape shrinks by the rim so that the outlined icon keeps the same margin.
        float scale = 1f / (1f - Math.Min(rim, 0.5f));
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                var p = new Vector2(-1f + (px + 0.5f) * pixel, 1f - (py + 0.5f) * pixel);
                float d = Distance(icon, p * scale) / scale;
                float inner = Coverage(d, pixel);
                float outer = rim > 0f ? Coverage(d - rim, pixel) : inner;
                int offset = (py * size + px) * 4;
                byte white = outer <= 0f ? (byte)255 : (byte)MathF.Round(inner / outer * 255f);
                pixels[offset] = white;
                pixels[offset + 1] = white;
                pixels[offset + 2] = white;
                pixels[offset + 3] = (byte)MathF.Round(outer * 255f);
            }
        return pixels;
    }

    /// <summary>
    /// The icon painted once per icon, size and outline and then handed out again: widgets that
    /// show the same icon share one sprite (and one texture in the backend). Safe to call from
    /// several scenes at once (tests build scenes in parallel).
    /// </summary>
    public static Sprite Get(Icon icon, int size, float outline = 0f)
    {
        var key = (icon, size, outline);
        lock (Shared)
        {
            if (!Shared.TryGetValue(key, out var sprite))
            {
                sprite = Paint(icon, size, outline);
                Shared[key] = sprite;
            }
            return sprite;
        }
    }

    /// <summary>The icon's signed distance at p (units of half the box, y up).</summary>
    internal static float Distance(Icon icon, Vector2 p) => icon switch
    {
        Icon.Pause => PauseShape(p),
        Icon.Play => PlayShape(p),
        Icon.Close => CloseShape(p),
        Icon.Home => HomeShape(p),
        Icon.Music => MusicShape(p),
        Icon.Sound => SoundShape(p),
        Icon.Vibration => VibrationShape(p),
        Icon.Settings => SettingsShape(p),
        Icon.Snail => SnailShape(p),
        Icon.Hourglass => HourglassShape(p),
        Icon.Star => StarShape(p),
        Icon.Tick => TickShape(p),
        Icon.Video => VideoShape(p),
        Icon.Hand => HandShape(p),
        Icon.Slash => Segment(p, new Vector2(-0.7f, 0.7f), new Vector2(0.7f, -0.7f), 0.11f),
        Icon.Map => MapShape(p),
        Icon.Chart => ChartShape(p),
        _ => 1f,
    };

    private static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    // Distance primitives (all exact or close enough for a one-pixel soft edge).

    private static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A box with rounded corners; half is its half size including the rounding.</summary>
    private static float Box(Vector2 p, Vector2 centre, Vector2 half, float round = 0f)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    /// <summary>A line from a to b with round ends, radius thick on each side.</summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>A closed polygon (either winding).</summary>
    private static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float best = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            best = MathF.Min(best, b.LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(best);
    }

    /// <summary>
    /// A stroke along part of a circle: centre, radius, the direction the arc faces (radians, 0 = right),
    /// half its opening angle, and the stroke's half width; round ends.
    /// </summary>
    private static float Arc(Vector2 p, Vector2 centre, float radius, float facing, float halfAngle, float width)
    {
        var q = p - centre;
        float angle = MathF.Atan2(q.Y, q.X) - facing;
        angle = MathF.IEEERemainder(angle, MathF.Tau);
        if (MathF.Abs(angle) <= halfAngle) return MathF.Abs(q.Length() - radius) - width;
        float end = facing + MathF.CopySign(halfAngle, angle);
        var tip = new Vector2(MathF.Cos(end), MathF.Sin(end)) * radius;
        return Vector2.Distance(q, tip) - width;
    }

    private static float Union(float a, float b) => MathF.Min(a, b);

    private static float Subtract(float shape, float cut) => MathF.Max(shape, -cut);
}
