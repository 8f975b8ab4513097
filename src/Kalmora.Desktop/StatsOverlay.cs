using System.Numerics;
using Kalmora.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Kalmora.Desktop;

/// <summary>The frame statistics, drawn small in the window's top-left corner over a dark backing.</summary>
internal sealed class StatsOverlay
{
    private const float FontSize = 16f;
    private const float Padding = 8f;
    private static readonly Color Backing = new(0, 0, 0, 170);
    private static readonly Color Ink = new(220, 235, 220, 255);

    private readonly TextRenderer text;
    private Vector2 textSize;

    public StatsOverlay(TextRenderer text) => this.text = text;

    public bool Visible { get; set; }

    /// <summary>Measures again after the statistics text changed.</summary>
    public void Refresh(FrameStats stats) => textSize = text.MeasureUtf8(stats.Utf8Text, FontSize);

    public void Draw(FrameStats stats)
    {
        if (!Visible) return;
        if (textSize == Vector2.Zero) Refresh(stats);
        Raylib.DrawRectangleRec(new Rectangle(4f, 4f, textSize.X + Padding * 2f, textSize.Y + Padding * 2f), Backing);
        text.DrawUtf8(stats.Utf8Text, new Vector2(4f + Padding, 4f + Padding), FontSize, Ink);
    }
}
