namespace Kalmora.Platform;

/// <summary>
/// The graphics of a node tree in drawing order, rebuilt every frame into the same storage: nodes
/// in sibling order, each before its children, inactive nodes and disabled graphics left out. The
/// alpha of live canvas groups multiplies down the tree, and the target graphic of a held button is
/// shaded darker.
/// </summary>
public sealed class DrawList
{
    /// <summary>Factor applied to the colour of a held button's target graphic.</summary>
    public const float PressedShade = 0.82f;

    private readonly List<DrawItem> items = new(256);
    private readonly List<Graphic> pressedTargets = new(4);

    public int Count => items.Count;

    public DrawItem this[int index] => items[index];

    public void Build(Node root)
    {
        items.Clear();
        pressedTargets.Clear();
        Collect(root, 1f);
        if (pressedTargets.Count > 0) ShadePressed();
    }

    private void Collect(Node node, float alpha)
    {
        if (!node.ActiveInHierarchy) return;
        var components = node.Components;

        for (int i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup group && group.IsLive) alpha *= group.Alpha;
        if (alpha <= 0f) return;

        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsLive) continue;
            if (component is Graphic graphic)
            {
                var color = graphic.Color;
                float a = color.A * alpha;
                if (a > 0f) items.Add(new DrawItem(graphic, color with { A = a }));
            }
            else if (component is Button { IsPressed: true, TargetGraphic: { } target })
            {
                pressedTargets.Add(target);
            }
        }

        for (int i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i), alpha);
    }

    private void ShadePressed()
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!pressedTargets.Contains(item.Graphic)) continue;
            var c = item.Tint;
            items[i] = item with { Tint = new Color(c.R * PressedShade, c.G * PressedShade, c.B * PressedShade, c.A) };
        }
    }
}
