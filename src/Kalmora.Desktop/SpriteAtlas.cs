using System.Runtime.InteropServices;
using Kalmora.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Kalmora.Desktop;

/// <summary>
/// Pages of one texture each into which every small sprite is packed the first time it is drawn
/// (so a sprite painted when first drawn is still painted then), together with the font's glyphs
/// and a white patch for plain shapes: a frame of cells, their numbers and the screens' pictures
/// then draws from one texture, and the graphics library's batch is not cut at every change of
/// picture. Each sprite is surrounded by its own edge pixels repeated <see cref="Padding"/> wide
/// and starts on a multiple of it, so the smaller mipmap levels a cell shrunk on the screen reads
/// see only the sprite itself, as its own texture clamped at its edges would. The levels are
/// worked out on the processor as a picture goes in, as the sprites' own textures' are (see
/// <see cref="MipmapTexture"/>).
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    /// <summary>
    /// Size of the first page, which holds the font's glyphs (some 600 rows of the width) and the
    /// pictures of the menu and of play: a cell's face on a later page than the digits drawn over
    /// it would cut the batch twice a cell. The later pages are square and smaller. In the software
    /// renderer a page with its levels takes 4/3 of its pixels' bytes from the start.
    /// </summary>
    public const int PageWidth = 2048;

    public const int PageHeight = 1536;

    public const int LaterPageSize = 1024;

    /// <summary>Sprites larger than this on either side (the route tracks) keep textures of their own.</summary>
    public const int MaxSide = 512;


    /// <summary>
    /// Edge pixels repeated around each sprite; also the alignment of every placement, the grid on
    /// which the page's smaller mipmap levels are worked out a picture at a time.
    /// </summary>
    public const int Padding = PageMipmaps.BlockSide;

    /// <summary>Side of the white patch (inside its padding) that plain shapes are drawn from.</summary>
    private const int WhiteSide = 16;

    public readonly struct Region(Texture2D texture, Rectangle source)
    {
        public readonly Texture2D Texture = texture;

        /// <summary>The sprite's pixels in the page, in page pixels.</summary>
        public readonly Rectangle Source = source;
    }

    private sealed class Page : ILevelWriter
    {
        public Texture2D Texture;
        public ShelfPacker Shelves = null!;
        public PageMipmaps Mipmaps = null!;
        // Without the GL entry points for the smaller levels, the graphics library makes them at commit.
        public bool NeedsMipmaps;

        public void Write(int level, int x, int y, int width, int height, ReadOnlySpan<byte> pixels) =>
            GlTextureLevels.Write(Texture.Id, level, x, y, width, height, pixels);
    }

    private sealed class Entry
    {
        public Region Region;
        public int Page;
        public int Version;
    }

    private readonly List<Page> pages = new();
    private readonly Dictionary<Sprite, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private byte[] scratch = [];

    /// <summary>
    /// Opens the first page with the font's glyphs at its top-left corner, as they lie in the font's
    /// own texture (the glyphs carry their own padding), and the white patch below them. Only the
    /// picture's first <paramref name="glyphRows"/> rows are taken: the rows below the last glyph
    /// are empty. The glyph picture may be turned into the page's pixel format on the way; the
    /// caller still unloads it.
    /// </summary>
    public SpriteAtlas(ref Image glyphs, int glyphRows)
    {
        glyphRows = Math.Clamp(glyphRows, 1, glyphs.Height);
        if (glyphs.Width > PageWidth || glyphRows > PageHeight - 2 * Padding - WhiteSide)
            throw new ArgumentException($"the font's glyphs ({glyphs.Width}x{glyphRows}) do not fit a page of the atlas", nameof(glyphs));
        var first = NewPage(PageWidth, PageHeight);
        pages.Add(first);
        WriteImage(0, 0, 0, ref glyphs, glyphRows);
        Glyphs = new Region(first.Texture, new Rectangle(0f, 0f, glyphs.Width, glyphRows));
        // The shelves start a padding's width below the glyphs.
        first.Shelves = new ShelfPacker(PageWidth, PageHeight, Padding, glyphRows + Padding);

        var white = new byte[WhiteSide * WhiteSide * 4];
        Array.Fill(white, (byte)255);
        var (page, x, y) = Place(WhiteSide, WhiteSide);
        Write(page, x, y, WhiteSide, WhiteSide, white);
        // Plain rectangles, circles and radial fills draw from the middle of the patch, so their
        // texture is the first page's too.
        var patch = new Rectangle(x + WhiteSide / 2f - 1f, y + WhiteSide / 2f - 1f, 2f, 2f);
        White = new Region(pages[page].Texture, patch);
        Raylib.SetShapesTexture(White.Texture, patch);
    }

    /// <summary>The font's glyphs, where its glyph rectangles now start.</summary>
    public Region Glyphs { get; }

    public int PageCount => pages.Count;

    /// <summary>The white patch that plain shapes are drawn from.</summary>
    public Region White { get; }

    /// <summary>
    /// A sprite goes in when it is small and both its sides are whole multiples of the padding: its
    /// mipmap levels then hold the same blocks of pixels as its own texture's would. Another (a
    /// bridge's deck cut to its span) keeps a texture of its own, whose smaller levels are rounded
    /// to its odd sides; in the atlas they would be blurred a little differently at its edges.
    /// </summary>
    public static bool Fits(Sprite sprite) =>
        sprite.Width <= MaxSide && sprite.Height <= MaxSide && sprite.Width % Padding == 0 && sprite.Height % Padding == 0;

    /// <summary>
    /// The sprite's place in the atlas, packed (and so painted) now if it is new, written again if
    /// its pixels changed. The pages written are ready to draw from after <see cref="Commit"/>.
    /// </summary>
    public Region Get(Sprite sprite)
    {
        if (entries.TryGetValue(sprite, out var entry))
        {
            if (entry.Version != sprite.Version)
            {
                entry.Version = sprite.Version;
                var source = entry.Region.Source;
                Write(entry.Page, (int)source.X, (int)source.Y, sprite.Width, sprite.Height, sprite.Pixels);
            }
            return entry.Region;
        }
        var pixels = sprite.Pixels;
        var (page, x, y) = Place(sprite.Width, sprite.Height);
        Write(page, x, y, sprite.Width, sprite.Height, pixels);
        entry = new Entry
        {
            Region = new Region(pages[page].Texture, new Rectangle(x, y, sprite.Width, sprite.Height)),
            Page = page,
            Version = sprite.Version,
        };
        entries.Add(sprite, entry);
        // The page holds the pixels now; a sprite that can paint them again needs no copy of its own.
        sprite.ReleasePixels();
        return entry.Region;
    }

    /// <summary>
    /// Writes a picture that is no sprite at (x, y), a band of rows at a time in the page's pixel
    /// format (a font's grey-and-alpha glyphs are widened to RGBA as they go, which spares the
    /// native heap a whole converted copy that would stay with the process). The bands are widened
    /// and the last one deepened to the mipmap grid with clear pixels, which the page holds there already.
    /// </summary>
    private unsafe void WriteImage(int page, int x, int y, ref Image image, int height)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8 && image.Format != PixelFormat.UncompressedGrayAlpha)
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        bool grayAlpha = image.Format == PixelFormat.UncompressedGrayAlpha;
        int width = image.Width, bytesPerPixel = grayAlpha ? 2 : 4;
        int gridWidth = OnGrid(width);
        int needed = gridWidth * BandRows * 4;
        if (scratch.Length < needed) scratch = new byte[needed];
        var data = (byte*)image.Data;
        for (int row = 0; row < height; row += BandRows)
        {
            int rows = Math.Min(BandRows, height - row), gridRows = OnGrid(rows);
            var band = scratch.AsSpan(0, gridWidth * gridRows * 4);
            band.Clear();
            for (int r = 0; r < rows; r++)
            {
                var from = new ReadOnlySpan<byte>(data + ((long)(row + r) * width * bytesPerPixel), width * bytesPerPixel);
                var to = band.Slice(r * gridWidth * 4, width * 4);
                if (grayAlpha)
                    for (int i = 0, j = 0; i < from.Length; i += 2, j += 4)
                    {
                        to[j] = to[j + 1] = to[j + 2] = from[i];
                        to[j + 3] = from[i + 1];
                    }
                else from.CopyTo(to);
            }
            WriteBlock(page, x, y + row, gridWidth, gridRows, band);
        }
    }

    private static int OnGrid(int value) => (value + PageMipmaps.BlockSide - 1) / PageMipmaps.BlockSide * PageMipmaps.BlockSide;

    /// <summary>Writes pixels on the mipmap grid with their smaller levels, or leaves the levels to the commit.</summary>
    private unsafe void WriteBlock(int page, int x, int y, int width, int height, ReadOnlySpan<byte> pixels)
    {
        var target = pages[page];
        if (GlTextureLevels.Available)
        {
            target.Mipmaps.WriteBlock(x, y, width, height, pixels, target);
            return;
        }
        fixed (byte* data = pixels) Raylib.UpdateTextureRec(target.Texture, new Rectangle(x, y, width, height), data);
        target.NeedsMipmaps = true;
    }

    /// <summary>
    /// Writes the smallest mipmap levels (those below the grid's, see <see cref="PageMipmaps"/>) of
    /// every page written since the last call; the larger levels go with each picture.
    /// </summary>
    public void Commit()
    {
        for (int i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            if (page.Mipmaps.Dirty) page.Mipmaps.WriteCoarser(page);
            if (!page.NeedsMipmaps) continue;
            Raylib.GenTextureMipmaps(ref page.Texture);
            page.NeedsMipmaps = false;
        }
    }

    /// <summary>Finds room for a picture with its padding: the first page with room, else a new page.</summary>
    private (int Page, int X, int Y) Place(int width, int height)
    {
        int slotWidth = width + 2 * Padding, slotHeight = height + 2 * Padding;
        for (int i = 0; i < pages.Count; i++)
            if (pages[i].Shelves.TryPlace(slotWidth, slotHeight, out int x, out int y)) return (i, x + Padding, y + Padding);
        pages.Add(NewPage(LaterPageSize, LaterPageSize));
        if (!pages[^1].Shelves.TryPlace(slotWidth, slotHeight, out int fx, out int fy))
            throw new ArgumentException($"a picture of {width}x{height} does not fit a page of the atlas");
        return (pages.Count - 1, fx + Padding, fy + Padding);
    }

    /// <summary>Rows of a picture that is no sprite written at a time (a whole multiple of the mipmap grid).</summary>
    private const int BandRows = 64;

    private static unsafe Page NewPage(int width, int height)
    {
        // A clear page with every level: what lies between the pictures is transparent at every level.
        var mipmaps = new PageMipmaps(width, height);
        long bytes = MipmapTexture.ChainBytes(width, height);
        var zeros = NativeMemory.AllocZeroed((nuint)bytes);
        Texture2D texture;
        try
        {
            texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(zeros, width, height, PixelFormat.UncompressedR8G8B8A8, mipmaps.Levels),
                Width = width,
                Height = height,
                Mipmaps = mipmaps.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        finally
        {
            NativeMemory.Free(zeros);
        }
        if (texture.Id == 0) throw new InvalidOperationException("the graphics library could not make a texture for the atlas");
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new Page { Texture = texture, Shelves = new ShelfPacker(width, height, Padding, top: 0), Mipmaps = mipmaps };
    }

    /// <summary>Writes the pixels at (x, y) of the page with their edge pixels repeated around them.</summary>
    private void Write(int page, int x, int y, int width, int height, ReadOnlySpan<byte> pixels)
    {
        int paddedWidth = width + 2 * Padding, paddedHeight = height + 2 * Padding;
        int needed = paddedWidth * paddedHeight * 4;
        if (scratch.Length < needed) scratch = new byte[needed];
        var padded = scratch.AsSpan(0, needed);
        for (int row = 0; row < paddedHeight; row++)
        {
            int sourceRow = Math.Clamp(row - Padding, 0, height - 1);
            var from = pixels.Slice(sourceRow * width * 4, width * 4);
            var to = padded.Slice(row * paddedWidth * 4, paddedWidth * 4);
            from.CopyTo(to.Slice(Padding * 4));
            var first = from[..4];
            var last = from.Slice((width - 1) * 4, 4);
            for (int i = 0; i < Padding; i++)
            {
                first.CopyTo(to.Slice(i * 4));
                last.CopyTo(to.Slice((Padding + width + i) * 4));
            }
        }
        WriteBlock(page, x - Padding, y - Padding, paddedWidth, paddedHeight, padded);
    }

    public void Dispose()
    {
        Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0f, 0f, 1f, 1f));
        foreach (var page in pages) Raylib.UnloadTexture(page.Texture);
        pages.Clear();
        entries.Clear();
    }
}
