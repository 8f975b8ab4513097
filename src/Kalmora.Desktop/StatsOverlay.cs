using System.Numerics;
using Kalmora.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Kalmora.Desktop;

/// <summary>
/// The frame statistics over a dark backing, in a box of the canvas that scales with it: at the
/// bottom, between the two corner buttons and under every card, where no button of any screen lies.
/// </summary>
internal sealed class StatsOverlay
{
    /// <summary>The box in canvas units, from the canvas's top-left corner with y down (as --click counts).</summary>
    public static readonly RectF CanvasBox = new(220f, 1772f, 640f, 128f);

    // The text's size in canvas units, and the least in window pixels, below which it is not drawn smaller.
    private const float FontUnits = 30f;
    private const float MinFontPixels = 9f;
    private const float PaddingUnits = 14f;
    private const float MeasureSize = 32f;
    private static readonly Color Backing = new(0, 0, 0, 170);
    private static readonly Color Ink = new(220, 235, 220, 255);

    private readonly TextRenderer text;
    private Vector2 measured;

    public StatsOverlay(TextRenderer text) => this.text = text;

    public bool Visible { get; set; }

    /// <summary>Measures again after the statistics text changed.</summary>
    public void Refresh(FrameStats stats) => measured = text.MeasureUtf8(stats.Utf8Text, MeasureSize);

    /// <summary>The box in window pixels for the game area given (the letterboxed canvas).</summary>
    public static RectF ScreenBox(RectF viewport, float canvasScale) =>
        new(viewport.X + CanvasBox.X * canvasScale, viewport.Y + CanvasBox.Y * canvasScale, CanvasBox.Width * canvasScale, CanvasBox.Height * canvasScale);

    public void Draw(FrameStats stats, RectF viewport, float canvasScale)
    {
        if (!Visible) return;
        if (measured == Vector2.Zero) Refresh(stats);
        var box = ScreenBox(viewport, canvasScale);
        float padding = PaddingUnits * canvasScale;
        // As large as the box holds, up to the canvas's own size; never below the least, even past the box.
        float size = FontUnits * canvasScale;
        if (measured.X > 0f) size = MathF.Min(size, (box.Width - padding * 2f) / measured.X * MeasureSize);
        if (measured.Y > 0f) size = MathF.Min(size, (box.Height - padding * 2f) / measured.Y * MeasureSize);
        size = MathF.Max(size, MinFontPixels);
        var drawn = measured * (size / MeasureSize);
        float width = MathF.Max(box.Width, drawn.X + padding * 2f), height = MathF.Max(box.Height, drawn.Y + padding * 2f);
        float x = box.X + (box.Width - width) * 0.5f, y = box.Y + box.Height - height;
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), Backing);
        text.DrawUtf8(stats.Utf8Text, new Vector2(x + (width - drawn.X) * 0.5f, y + (height - drawn.Y) * 0.5f), size, Ink);
    }
}
