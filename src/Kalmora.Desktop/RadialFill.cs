using System.Numerics;
using Raylib_cs;

namespace Kalmora.Desktop;

/// <summary>
/// Draws a radially filled image as an exact pie: triangles from the centre to the rectangle's
/// edge, starting at the bottom and running clockwise, the way the fill amount reads on screen.
/// The angle is measured in the image's own 0..1 square, so the corners sit at 45° steps whatever
/// the rectangle's shape.
/// </summary>
internal static class RadialFill
{
    // Angles (in turns from the bottom, clockwise) of the corners: bottom-left, top-left, top-right, bottom-right.
    private static readonly float[] CornerTurns = [0.125f, 0.375f, 0.625f, 0.875f];

    /// <summary>Draws the picture of the region in the current node space over a width × height rectangle (y down); the atlas's white patch for a plain colour.</summary>
    public static void Draw(in SpriteAtlas.Region region, float width, float height, float amount, Color tint)
    {
        if (amount <= 0f) return;
        amount = Math.Min(amount, 1f);

        // Each slice is a quad with its last corner repeated: quads are what the rest of the 2D
        // drawing batches, so the texture stays bound to this draw.
        Rlgl.CheckRenderBatchLimit(4 * (CornerTurns.Length + 1));
        Rlgl.SetTexture(region.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);

        float from = 0f;
        var previous = EdgePoint(from);
        for (int i = 0; i <= CornerTurns.Length; i++)
        {
            float to = i < CornerTurns.Length ? Math.Min(CornerTurns[i], amount) : amount;
            if (to <= from) continue;
            var next = EdgePoint(to);
            Vertex(new Vector2(0.5f, 0.5f), width, height, region);
            Vertex(previous, width, height, region);
            Vertex(next, width, height, region);
            Vertex(next, width, height, region);
            previous = next;
            from = to;
            if (from >= amount) break;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where a ray from the centre, this many turns clockwise from straight down, leaves the unit square (y up).</summary>
    private static Vector2 EdgePoint(float turns)
    {
        float angle = turns * MathF.Tau;
        var direction = new Vector2(-MathF.Sin(angle), -MathF.Cos(angle));
        float reach = 0.5f / Math.Max(Math.Abs(direction.X), Math.Abs(direction.Y));
        return new Vector2(0.5f, 0.5f) + direction * reach;
    }

    private static void Vertex(Vector2 uv, float width, float height, in SpriteAtlas.Region region)
    {
        // uv has y up; the node space and the texture both run top to bottom.
        var source = region.Source;
        var texture = region.Texture;
        Rlgl.TexCoord2f((source.X + uv.X * source.Width) / texture.Width, (source.Y + (1f - uv.Y) * source.Height) / texture.Height);
        Rlgl.Vertex2f(uv.X * width, (1f - uv.Y) * height);
    }
}
