namespace Kalmora.Platform;

/// <summary>One element under a screen point.</summary>
public readonly record struct RaycastResult(Node Node, Graphic Graphic);
