namespace Kalmora.CellSystem;

/// <summary>The shapes a rank's mark can take; each reads at a few pixels.</summary>
public enum CellMarkShape
{
    Dot,
    Triangle,
    Square,
    Diamond,
    Star,
    Cross,
}

/// <summary>
/// The mark a rank's face wears in colour-blind mode, so that ranks stay apart without their
/// colour: a shape, repeated in one to four corners of the face (top left, bottom right, top
/// right, bottom left, in that order), painted in the value's colour.
/// </summary>
public readonly record struct CellMark(CellMarkShape Shape, int Count)
{
    public const int MaxCount = 4;
}
