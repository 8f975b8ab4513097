using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.ModifySystem.Blocked;
using Kalmora.ModifySystem.Bomb;
using Kalmora.ModifySystem.Chain;
using Kalmora.Platform;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Modifiers;

/// <summary>
/// The special cells read at a glance: measured on the painted pixels of the shipped looks and on
/// the prototypes as the game builds them (the pictures stretched over a cell, in drawing order).
/// </summary>
public sealed class SpecialCellReadingTests
{
    private static readonly CellContent Content = CellFixture.Shipped;

    [Fact]
    public void The_bombs_edge_stands_out_on_every_colour_of_the_track()
    {
        // A straight stretch of track, painted as the routes paint theirs (a track 90 units wide in a box 1000 units wide).
        var track = RouteLook.Track("straight", [new Vector2(0.1f, 0.5f), new Vector2(0.9f, 0.5f)], 0.045f);
        var trackColours = new List<Color>();
        int column = RouteLook.BoxPixelsWide / 2;
        for (int y = 0; y < RouteLook.BoxPixelsHigh; y++)
        {
            int o = (y * RouteLook.BoxPixelsWide + column) * 4;
            if (track.Pixels[o + 3] == 255) trackColours.Add(ColourAt(track.Pixels, o));
        }
        Assert.True(trackColours.Count > 20, "the track has no cross-section to compare with");

        var look = Content.Looks.Get<BombLook>();
        foreach (var body in look.CreateStateSprites())
        {
            // The ring of pixels just inside the silhouette, all round but the cap and fuse at the upper right.
            int n = body.Width;
            var centre = BombSprites.BodyCentre * n;
            float radius = BombSprites.BodyRadius * n, outline = BombSprites.OutlineWidth * n;
            int edge = 0, weak = 0;
            float worst = float.MaxValue;
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f) - centre;
                    float d = p.Length();
                    if (d < radius + outline * 0.2f || d > radius + outline * 0.8f) continue;
                    float angle = MathF.Atan2(-p.Y, p.X) * 180f / MathF.PI;
                    if (angle is > 10f and < 80f) continue;
                    int o = (y * n + x) * 4;
                    var pixel = ColourAt(body.Pixels, o);
                    edge++;
                    foreach (var colour in trackColours)
                    {
                        float contrast = Color.Contrast(pixel, colour);
                        worst = Math.Min(worst, contrast);
                        if (contrast < 3f) { weak++; break; }
                    }
                }
            Assert.True(edge > 100, $"{body.Name}: only {edge} edge pixels");
            Assert.True(weak == 0, $"{body.Name}: {weak} of {edge} edge pixels have a contrast below 3 on the track (worst {worst:0.00})");
        }
    }

    [Fact]
    public void No_link_of_the_chain_crosses_the_chained_cells_value()
    {
        var cells = CellFixture.Look.CreateDatabase();
        var look = Content.Looks.Get<ChainLook>();
        var chain = ChainPrototype.Create(look, cells);
        foreach (int rank in new[] { 0, 3, 9, 14 })
        {
            chain.ShowNextRank(rank, cells.GetDataWithRank(rank).Sprite);
            int n = ChainSprites.Size;
            var picture = Composite(chain.Node, n);
            var label = chain.RankField!.Node;

            // Every pixel of the value's box: the plate, on which the value reads.
            int x0 = (int)MathF.Ceiling(label.AnchorMin.X * n), x1 = (int)(label.AnchorMax.X * n);
            int y0 = (int)MathF.Ceiling((1f - label.AnchorMax.Y) * n), y1 = (int)((1f - label.AnchorMin.Y) * n);
            Assert.True(x1 - x0 > n / 2 && y1 - y0 > n / 4, "the value's box is too small to measure");
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var pixel = ColourAt(picture, (y * n + x) * 4);
                    float contrast = Color.Contrast(pixel, chain.RankField.Color);
                    Assert.True(contrast >= ChainLook.MinValueContrast, $"rank {rank} face: the value's contrast at ({x}, {y}) is {contrast:0.00}");
                }
        }
    }

    [Fact]
    public void A_frozen_cell_shows_no_value_and_no_ranks_face()
    {
        var look = Content.Looks.Get<BlockedLook>();
        var frozen = BlockedPrototypes.CreateFrozen(look);
        frozen.ShowHeld(3);
        Assert.Null(frozen.Node.GetComponentInChildren<Text>(includeInactive: true));

        // Its face over the value's band is ice, clearly apart from every rank's face colour (a CIE Lab
        // difference of 5 or more), even to colour-blind eyes; the missing value and the snowflake do the rest.
        int n = CellSprites.FaceSize;
        var picture = Composite(frozen.Node, n);
        var mean = MeanOverBand(picture, n);
        for (int rank = 0; rank < Content.Palette.Count; rank++)
            foreach (var (name, simulate) in ColourVision.Deficiencies)
            {
                float difference = ColourVision.DeltaE(simulate(mean), simulate(Content.Palette.FaceColor(rank)));
                Assert.True(difference >= 5f, $"{name}: the frozen cell looks like rank {rank} (difference {difference:0.0})");
            }

        // And it wears a snowflake that shows on the ice.
        int flake = 0;
        for (int i = 0; i < n * n; i++)
            if (Color.Contrast(ColourAt(picture, i * 4), look.Ice) >= BlockedLook.MinFlakeContrast) flake++;
        Assert.True(flake > n * n / 50, $"only {flake} pixels of snowflake");
    }

    /// <summary>The images of a cell's tree that cover the whole cell, painted over one another in drawing order at n × n pixels.</summary>
    private static byte[] Composite(Node cell, int n)
    {
        var picture = new byte[n * n * 4];
        Paint(cell, n, picture, isCell: true);
        return picture;
    }

    private static void Paint(Node node, int n, byte[] picture, bool isCell = false)
    {
        if (!node.ActiveSelf) return;
        bool whole = isCell || node.AnchorMin == Vector2.Zero && node.AnchorMax == Vector2.One && node.SizeDelta == Vector2.Zero;
        if (whole && node.GetComponent<Image>() is { Sprite: { } sprite } image && image.Color.A > 0f)
        {
            Assert.Equal((n, n), (sprite.Width, sprite.Height));
            if (image.Type == ImageType.Filled) Assert.Equal(1f, image.FillAmount);
            var pixels = sprite.Pixels;
            for (int i = 0; i < n * n; i++)
            {
                int o = i * 4;
                float a = pixels[o + 3] / 255f * image.Color.A;
                if (a <= 0f) continue;
                var top = ColourAt(pixels, o);
                var tinted = new Color(top.R * image.Color.R, top.G * image.Color.G, top.B * image.Color.B);
                var below = ColourAt(picture, o);
                float under = picture[o + 3] / 255f;
                float total = a + under * (1f - a);
                var mixed = Color.Lerp(below, tinted, a / total);
                picture[o] = Byte(mixed.R);
                picture[o + 1] = Byte(mixed.G);
                picture[o + 2] = Byte(mixed.B);
                picture[o + 3] = Byte(total);
            }
        }
        foreach (var child in node.Children) Paint(child, n, picture);
    }

    private static Color MeanOverBand(byte[] picture, int n)
    {
        float r = 0f, g = 0f, b = 0f;
        int count = 0;
        for (int y = (int)(n * 0.35f); y < (int)(n * 0.65f); y++)
            for (int x = (int)(n * 0.2f); x < (int)(n * 0.8f); x++)
            {
                var c = ColourAt(picture, (y * n + x) * 4);
                r += c.R; g += c.G; b += c.B;
                count++;
            }
        return new Color(r / count, g / count, b / count);
    }

    private static Color ColourAt(byte[] pixels, int o) => new(pixels[o] / 255f, pixels[o + 1] / 255f, pixels[o + 2] / 255f);

    private static byte Byte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
