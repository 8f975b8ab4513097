namespace Kalmora.Platform;

/// <summary>Fades and gates a whole subtree: alpha multiplies its drawing, the flags gate input.</summary>
public sealed class CanvasGroup : Component
{
    [Authored] private float alpha = 1f;
    [Authored] public bool Interactable = true;
    [Authored] public bool BlocksRaycasts = true;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True unless a live group on this node or an ancestor is not interactable.</summary>
    public static bool AllowsInteraction(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var group = n.GetComponent<CanvasGroup>();
            if (group != null && group.IsLive && !group.Interactable) return false;
        }
        return true;
    }
}
