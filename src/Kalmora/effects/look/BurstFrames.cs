using System.Globalization;
using Kalmora.Platform;

namespace Kalmora.EffectSystem;

/// <summary>
/// Draws the frames of a cell burst at start: a white flash that fades, a shock ring that widens
/// and thins, and shards that fly out, turn and shrink. The colours are baked into the pixels
/// (a hot white core, gold ring, orange shards); an image showing them may tint them further.
/// </summary>
public static class BurstFrames
{
    private const int ShardCount = 10;
    private const int DotCount = 14;

    private static readonly Color Core = new(1f, 0.98f, 0.9f);
    private static readonly Color RingColor = new(1f, 0.84f, 0.42f);
    private static readonly Color ShardColor = new(1f, 0.5f, 0.2f);
    private static readonly Color HotShard = new(1f, 0.9f, 0.55f);

    /// <summary>The frames of one burst: count frames of frameDuration seconds, each pixels × pixels.</summary>
    public static EffectFrame[] Create(string name, int count, float frameDuration, int pixels)
    {
        if (count < 2) throw new ArgumentOutOfRangeException(nameof(count), count, "A burst needs at least two frames.");
        if (pixels < 16) throw new ArgumentOutOfRangeException(nameof(pixels), pixels, "A burst frame needs at least 16 pixels a side.");
        var frames = new EffectFrame[count];
        for (int i = 0; i < count; i++)
        {
            float t = i / (count - 1f);
            var sprite = new Sprite(name + " " + i.ToString(CultureInfo.InvariantCulture), pixels, pixels, () => DrawFrame(pixels, t));
            frames[i] = new EffectFrame(frameDuration, sprite);
        }
        return frames;
    }

    private static byte[] DrawFrame(int size, float t)
    {
        var data = new byte[size * size * 4];
        float pixel = 2f / size;
        float eased = 1f - (1f - t) * (1f - t) * (1f - t);

        // The fireball starts about as big as the cell the burst replaces (the burst is ~1.7 cells wide).
        float ballRadius = 0.5f + 0.18f * eased;
        // It burns out from the middle: a hole opens and widens instead of the colour going murky.
        float ballLife = Math.Clamp(t / 0.45f, 0f, 1f);
        float ballAlpha = 1f - ballLife * ballLife;
        float holeRadius = ballRadius * MathF.Pow(ballLife, 0.6f);

        float ringRadius = 0.5f + 0.45f * eased;
        float ringHalf = 0.045f * (1f - t) + 0.008f;
        float ringAlpha = MathF.Pow(1f - t, 1.6f);
        var ringColor = Color.Lerp(RingColor, ShardColor, t);

        float shardDistance = 0.32f + 0.6f * eased;
        float shardLength = 0.15f * (1f - t) + 0.05f;
        float shardWidth = 0.06f * (1f - t) + 0.015f;
        float shardAlpha = MathF.Pow(1f - t, 0.5f);
        float spin = t * 1.4f;
        var shardColor = Color.Lerp(HotShard, ShardColor, t * 1.5f);

        float dotRadius = 0.03f * (1f - t) + 0.008f;
        float dotAlpha = MathF.Pow(1f - t, 0.6f);

        Span<float> shardCos = stackalloc float[ShardCount];
        Span<float> shardSin = stackalloc float[ShardCount];
        Span<float> shardReach = stackalloc float[ShardCount];
        for (int k = 0; k < ShardCount; k++)
        {
            // Fixed jitter, so every burst looks the same and frames follow each other smoothly.
            float angle = MathF.Tau * k / ShardCount + (Hash(k) - 0.5f) * 0.5f;
            shardCos[k] = MathF.Cos(angle);
            shardSin[k] = MathF.Sin(angle);
            shardReach[k] = 0.8f + 0.3f * Hash(k + 17);
        }
        Span<float> dotX = stackalloc float[DotCount];
        Span<float> dotY = stackalloc float[DotCount];
        for (int k = 0; k < DotCount; k++)
        {
            float angle = MathF.Tau * (k + 0.5f) / DotCount + (Hash(k + 40) - 0.5f) * 0.4f;
            float distance = (0.3f + 0.65f * eased) * (0.7f + 0.45f * Hash(k + 60));
            dotX[k] = MathF.Cos(angle) * distance;
            dotY[k] = MathF.Sin(angle) * distance;
        }

        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float x = -1f + (px + 0.5f) * pixel;
                float y = 1f - (py + 0.5f) * pixel;
                float d = MathF.Sqrt(x * x + y * y);
                // Premultiplied colour, layers painted bottom to top.
                float r = 0f, g = 0f, b = 0f, a = 0f;

                if (ballAlpha > 0f)
                {
                    float cover = Edge(ballRadius - d, pixel * 3f) * Edge(d - holeRadius, pixel * 6f) * ballAlpha;
                    var ball = Color.Lerp(Core, RingColor, MathF.Pow(Math.Clamp(d / ballRadius, 0f, 1f), 1.6f) + t);
                    Over(ref r, ref g, ref b, ref a, ball, cover);
                }

                Over(ref r, ref g, ref b, ref a, ringColor, ringAlpha * Edge(ringHalf - MathF.Abs(d - ringRadius), pixel));

                float shard = 0f;
                for (int k = 0; k < ShardCount; k++)
                {
                    // Shard space: u along its flight line, v across it; a diamond centred at its distance.
                    float u = x * shardCos[k] + y * shardSin[k] - shardDistance * shardReach[k];
                    float v = -x * shardSin[k] + y * shardCos[k];
                    float tilt = spin * (k % 2 == 0 ? 1f : -1f);
                    float ut = u * MathF.Cos(tilt) - v * MathF.Sin(tilt);
                    float vt = u * MathF.Sin(tilt) + v * MathF.Cos(tilt);
                    float diamond = 1f - (MathF.Abs(ut) / shardLength + MathF.Abs(vt) / shardWidth);
                    shard = MathF.Max(shard, Edge(diamond * shardWidth, pixel));
                }
                Over(ref r, ref g, ref b, ref a, shardColor, shard * shardAlpha);

                float dot = 0f;
                for (int k = 0; k < DotCount; k++)
                {
                    float dx = x - dotX[k], dy = y - dotY[k];
                    dot = MathF.Max(dot, Edge(dotRadius - MathF.Sqrt(dx * dx + dy * dy), pixel));
                }
                Over(ref r, ref g, ref b, ref a, Core, dot * dotAlpha);

                if (a <= 0f) continue;
                int o = (py * size + px) * 4;
                data[o] = ToByte(r / a);
                data[o + 1] = ToByte(g / a);
                data[o + 2] = ToByte(b / a);
                data[o + 3] = ToByte(a);
            }
        return data;
    }

    private static void Over(ref float r, ref float g, ref float b, ref float a, Color color, float alpha)
    {
        if (alpha <= 0f) return;
        float keep = 1f - alpha;
        r = color.R * alpha + r * keep;
        g = color.G * alpha + g * keep;
        b = color.B * alpha + b * keep;
        a = alpha + a * keep;
    }

    /// <summary>Coverage of a signed distance (positive inside) over about one and a half pixels.</summary>
    private static float Edge(float inside, float pixel) => Math.Clamp(inside / (pixel * 1.5f) + 0.5f, 0f, 1f);

    private static float Hash(int n)
    {
        uint h = (uint)n * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 65535f;
    }

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
