using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>Keeps the active children of its node side by side in a centred row, a fixed step apart; it lays them out again only when their number changes.</summary>
public sealed class RowLayout : Component
{
    [Authored] public float Spacing = 120f;

    private int laidOut = -1;

    protected internal override void OnFrame()
    {
        int count = 0;
        for (int i = 0; i < Node.ChildCount; i++)
            if (Node.GetChild(i).ActiveSelf) count++;
        if (count == laidOut) return;
        laidOut = count;
        float x = -(count - 1) * Spacing * 0.5f;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (!child.ActiveSelf) continue;
            child.LocalPosition = new Vector3(x, 0f, 0f);
            x += Spacing;
        }
    }
}
