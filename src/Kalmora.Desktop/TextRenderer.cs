using System.Numerics;
using System.Text;
using Kalmora.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;
using GameText = Kalmora.Platform.Text;

namespace Kalmora.Desktop;

/// <summary>
/// Draws the game's texts with one TTF font, loaded large and drawn smaller so it stays crisp.
/// Text is encoded into a reused UTF-8 buffer and drawn line by line, so it allocates nothing.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    public const int AtlasFontSize = 96;
    public const string FontFile = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>Distance between baselines, in font sizes.</summary>
    private const float LineHeight = 1.15f;

    /// <summary>Outline width, in font sizes (never thinner than a pixel).</summary>
    private const float OutlineWidth = 0.05f;

    private static readonly Vector2[] OutlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private readonly Font font;
    private readonly bool ownsFont;
    // The font as drawn: its glyph rectangles moved to where an atlas holds them, or the font itself.
    private Font drawn;
    private Rectangle* movedRecs;
    private bool ownTextureReleased;
    private byte[] utf8 = new byte[256];
    private int[] lineStarts = new int[8];
    private float[] lineWidths = new float[8];

    private TextRenderer(Font font, bool ownsFont)
    {
        this.font = font;
        this.ownsFont = ownsFont;
        drawn = font;
    }

    /// <summary>The font as it is drawn (from an atlas page once <see cref="DrawGlyphsFrom"/> moved it there).</summary>
    public Font Font => drawn;

    /// <summary>The font as loaded, drawing from its own texture.</summary>
    public Font LoadedFont => font;

    /// <summary>Draws the glyphs from the font's own texture again (the atlas they were moved to is gone).</summary>
    public void DrawOwnGlyphs()
    {
        if (ownTextureReleased) throw new InvalidOperationException("the font's own texture was let go when its glyphs moved to an atlas");
        drawn = font;
    }

    /// <summary>Rows of the glyph picture down to the last glyph with its padding; the rows below are empty.</summary>
    public int GlyphRows
    {
        get
        {
            float bottom = 0f;
            for (int i = 0; i < font.GlyphCount; i++) bottom = MathF.Max(bottom, font.Recs[i].Y + font.Recs[i].Height);
            return Math.Min(font.Texture.Height, (int)MathF.Ceiling(bottom) + font.GlyphPadding);
        }
    }

    /// <summary>The font's glyph picture, for an atlas to take in; the caller unloads it.</summary>
    public Raylib_cs.Image GlyphImage() => Raylib.LoadImageFromTexture(font.Texture);

    /// <summary>
    /// Draws the glyphs from where an atlas placed the glyph picture from then on. With
    /// releaseOwnTexture the font's own texture is let go (for a renderer that keeps its atlas to
    /// the end): the glyphs are then drawn from the atlas only.
    /// </summary>
    public void DrawGlyphsFrom(Texture2D texture, Vector2 topLeft, bool releaseOwnTexture)
    {
        if (movedRecs == null) movedRecs = (Rectangle*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)font.GlyphCount, (nuint)sizeof(Rectangle));
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var rec = font.Recs[i];
            movedRecs[i] = rec with { X = rec.X + topLeft.X, Y = rec.Y + topLeft.Y };
        }
        drawn = font with { Texture = texture, Recs = movedRecs };
        if (releaseOwnTexture && ownsFont && !ownTextureReleased)
        {
            Raylib.UnloadTexture(font.Texture);
            ownTextureReleased = true;
        }
    }

    /// <summary>
    /// Loads the game font from the content folder, once its file has passed the font check (the
    /// native loader crashes on a damaged file); else falls back to the built-in font with one warning.
    /// </summary>
    public static TextRenderer Load(string? contentDir, ILog log)
    {
        if (contentDir == null)
        {
            log.Warning($"font {FontFile}: no content folder; using the built-in font");
            return new TextRenderer(Raylib.GetFontDefault(), ownsFont: false);
        }
        var path = Path.Combine(contentDir, FontFile);
        if (FontFileCheck.Read(path, out string problem) is not { } data)
        {
            log.Warning($"font {path} {problem}; using the built-in font");
            return new TextRenderer(Raylib.GetFontDefault(), ownsFont: false);
        }

        var codepoints = Codepoints();
        var loaded = Raylib.LoadFontFromMemory(".ttf", data, AtlasFontSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(loaded))
        {
            log.Warning($"font {path} could not be loaded; using the built-in font");
            return new TextRenderer(Raylib.GetFontDefault(), ownsFont: false);
        }
        // The atlas is read back once and uploaded again with its mipmaps made here (see MipmapTexture).
        var atlas = Raylib.LoadImageFromTexture(loaded.Texture);
        var texture = MipmapTexture.Load(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * (atlas.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 4)), atlas.Width, atlas.Height, atlas.Format);
        Raylib.UnloadImage(atlas);
        Raylib.UnloadTexture(loaded.Texture);
        loaded.Texture = texture;
        Raylib.SetTextureFilter(loaded.Texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return new TextRenderer(loaded, ownsFont: true);
    }

    /// <summary>Printable ASCII, Latin-1 and the usual typographic marks.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2212, 0x2605, 0x2665]);
        return list.ToArray();
    }

    /// <summary>Draws a text over its node's rectangle (width × height, in the node space set up by the caller).</summary>
    public void Draw(GameText text, Color tint, float width, float height, float pixelsPerUnit)
    {
        int lines = Encode(text.Value);
        if (lines == 0) return;

        float size = Math.Max(text.FontSize, 0f);
        if (size <= 0f) return;
        float widest = MeasureLines(lines, size);
        if (text.ShrinkToFit) size = ShrinkToFit(text, lines, size, width, height, ref widest);

        float blockHeight = size * (1f + (lines - 1) * LineHeight);
        float top = text.VerticalAlignment switch
        {
            VerticalAlign.Top => 0f,
            VerticalAlign.Bottom => height - blockHeight,
            _ => (height - blockHeight) * 0.5f,
        };

        var outline = text.OutlineColor;
        bool outlined = outline.A > 0f;
        var outlineTint = outlined ? Palette.ToRaylib(outline with { A = outline.A * (tint.A / 255f) }) : default;
        float outlineWidth = Math.Max(size * OutlineWidth, pixelsPerUnit > 0f ? 1f / pixelsPerUnit : 1f);

        fixed (byte* buffer = utf8)
        {
            for (int line = 0; line < lines; line++)
            {
                float x = text.Alignment switch
                {
                    HorizontalAlign.Left => 0f,
                    HorizontalAlign.Right => width - lineWidths[line],
                    _ => (width - lineWidths[line]) * 0.5f,
                };
                var position = new Vector2(x, top + line * size * LineHeight);
                var start = (sbyte*)(buffer + lineStarts[line]);
                if (outlined)
                    for (int i = 0; i < OutlineDirections.Length; i++)
                        Raylib.DrawTextEx(drawn, start, position + OutlineDirections[i] * outlineWidth, size, 0f, outlineTint);
                Raylib.DrawTextEx(drawn, start, position, size, 0f, tint);
            }
        }
    }

    /// <summary>Draws zero-terminated UTF-8 text at a screen position, for the host's own overlays.</summary>
    public void DrawUtf8(ReadOnlySpan<byte> zeroTerminated, Vector2 position, float size, Color tint)
    {
        fixed (byte* text = zeroTerminated) Raylib.DrawTextEx(drawn, (sbyte*)text, position, size, 0f, tint);
    }

    public Vector2 MeasureUtf8(ReadOnlySpan<byte> zeroTerminated, float size)
    {
        fixed (byte* text = zeroTerminated) return Raylib.MeasureTextEx(drawn, (sbyte*)text, size, 0f);
    }

    private float ShrinkToFit(GameText text, int lines, float size, float width, float height, ref float widest)
    {
        float min = Math.Min(text.MinFontSize, size);
        for (int attempt = 0; attempt < 12 && size > min; attempt++)
        {
            float blockHeight = size * (1f + (lines - 1) * LineHeight);
            if (widest <= width && blockHeight <= height) break;
            // Text width grows in proportion to the size, so one step nearly always lands; the
            // extra steps absorb rounding in the glyph metrics.
            float factor = Math.Min(widest > 0f ? width / widest : 1f, blockHeight > 0f ? height / blockHeight : 1f);
            float next = Math.Max(min, Math.Min(size * factor, size - 0.5f));
            size = next;
            widest = MeasureLines(lines, size);
        }
        return size;
    }

    /// <summary>Encodes the text into the buffer with each line zero-terminated; returns the line count.</summary>
    private int Encode(string value)
    {
        if (string.IsNullOrEmpty(value)) return 0;
        int needed = Encoding.UTF8.GetMaxByteCount(value.Length) + 1;
        if (utf8.Length < needed) utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        int length = Encoding.UTF8.GetBytes(value.AsSpan(), utf8);
        utf8[length] = 0;

        int lines = 0;
        int start = 0;
        for (int i = 0; i <= length; i++)
        {
            if (i < length && utf8[i] != (byte)'\n') continue;
            if (i > start && utf8[i - 1] == (byte)'\r') utf8[i - 1] = 0;
            utf8[i] = 0;
            if (lines == lineStarts.Length)
            {
                Array.Resize(ref lineStarts, lines * 2);
                Array.Resize(ref lineWidths, lines * 2);
            }
            lineStarts[lines++] = start;
            start = i + 1;
        }
        return lines;
    }

    private float MeasureLines(int lines, float size)
    {
        float widest = 0f;
        fixed (byte* buffer = utf8)
        {
            for (int line = 0; line < lines; line++)
            {
                float w = Raylib.MeasureTextEx(drawn, (sbyte*)(buffer + lineStarts[line]), size, 0f).X;
                lineWidths[line] = w;
                widest = Math.Max(widest, w);
            }
        }
        return widest;
    }

    public void Dispose()
    {
        if (ownsFont && ownTextureReleased)
        {
            Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            Raylib.MemFree(font.Recs);
        }
        else if (ownsFont) Raylib.UnloadFont(font);
        if (movedRecs != null) System.Runtime.InteropServices.NativeMemory.Free(movedRecs);
        movedRecs = null;
        if (!ownTextureReleased) drawn = font;
    }
}
