namespace Kalmora.Platform;

/// <summary>A value of a node (or of one of its components) that a clip track animates.</summary>
public enum ClipProperty
{
    AnchoredPositionX = 0,
    AnchoredPositionY = 1,
    AnchorMinX = 2,
    AnchorMinY = 3,
    AnchorMaxX = 4,
    AnchorMaxY = 5,
    LocalScaleX = 6,
    LocalScaleY = 7,

    /// <summary>Rotation about the z axis, in degrees.</summary>
    LocalAngle = 8,

    /// <summary>Alpha of the node's image colour (red, green and blue kept).</summary>
    ImageAlpha = 9,

    /// <summary>Alpha of the node's text colour (red, green and blue kept).</summary>
    TextAlpha = 10,

    CanvasGroupAlpha = 11,
    ImageFillAmount = 12,
}
