using System.Numerics;

namespace Kalmora.Platform;

/// <summary>The pointer as handlers see it. One instance per pointer is reused for every event.</summary>
public sealed class PointerEvent
{

    /// <summary>Current position in window pixels (origin top-left).</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public bool IsDragging { get; internal set; }

    /// <summary>The node that took the pointer down, if any.</summary>
    public Node? PressTarget { get; internal set; }
}
