namespace Kalmora.Platform;

/// <summary>One graphic to draw this frame and the colour to draw it with (group fades and press shading applied).</summary>
public readonly record struct DrawItem(Graphic Graphic, Color Tint);
