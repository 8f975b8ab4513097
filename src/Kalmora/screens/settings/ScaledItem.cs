using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// Something the text size grows: nodes scaled together about one pivot on the canvas (each moved
/// away from it as it grows), or each about its own pivot when none is given. A text that keeps
/// its width grows in height and font only, its drawn box as wide as before, so a long text shrinks
/// back into the room it had. The limit is the largest scale at which the item still fits.
/// </summary>
public sealed class ScaledItem
{
    private readonly Vector3[] positions;
    private readonly float[] widths;
    private readonly Vector2[] offsets;
    private readonly Vector2[] halves;

    public ScaledItem(Node[] nodes, Vector2? pivot = null, bool keepWidth = false)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        Nodes = nodes;
        Pivot = pivot;
        KeepWidth = keepWidth;
        positions = new Vector3[nodes.Length];
        widths = new float[nodes.Length];
        offsets = new Vector2[nodes.Length];
        halves = new Vector2[nodes.Length];
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            positions[i] = node.Position;
            widths[i] = node.SizeDelta.X;
            node.GetWorldCorners(corners);
            var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
            var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
            var centre = (min + max) * 0.5f;
            offsets[i] = new Vector2(centre.X - positions[i].X, centre.Y - positions[i].Y);
            halves[i] = new Vector2(max.X - min.X, max.Y - min.Y) * 0.5f;
            if (node.GetComponent<Text>() is { } text) halves[i].Y = MathF.Min(halves[i].Y, text.FontSize * 0.5f * node.LossyScale.Y);
        }
    }

    public Node[] Nodes { get; }
    public Vector2? Pivot { get; }
    public bool KeepWidth { get; }

    /// <summary>The largest scale at which the item fits (1 when it is not to grow at all).</summary>
    public float Limit { get; set; } = 1f;

    /// <summary>Draws the item at this scale.</summary>
    public void Apply(float scale)
    {
        for (int i = 0; i < Nodes.Length; i++)
        {
            var node = Nodes[i];
            if (Pivot is Vector2 pivot)
            {
                var from = new Vector3(pivot, positions[i].Z);
                node.Position = from + (positions[i] - from) * new Vector3(scale, scale, 1f);
            }
            if (KeepWidth) node.SizeDelta = new Vector2(widths[i] / scale, node.SizeDelta.Y);
            if (node.GetComponent<Pulse>() is { } pulse) pulse.Base = scale;
            else node.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    /// <summary>
    /// What the item covers on the canvas at a scale: its nodes' rectangles as they stood when the
    /// item was made, a text's as tall as its font (the box around a text is taller than its letters).
    /// </summary>
    public RectF Extent(float scale)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < Nodes.Length; i++)
        {
            var own = new Vector2(positions[i].X, positions[i].Y);
            var from = Pivot ?? own;
            var centre = from + (own + offsets[i] - from) * scale;
            var half = new Vector2(KeepWidth ? halves[i].X : halves[i].X * scale, halves[i].Y * scale);
            minX = MathF.Min(minX, centre.X - half.X);
            maxX = MathF.Max(maxX, centre.X + half.X);
            minY = MathF.Min(minY, centre.Y - half.Y);
            maxY = MathF.Max(maxY, centre.Y + half.Y);
        }
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }
}
