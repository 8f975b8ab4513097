namespace Kalmora.Platform;

/// <summary>
/// One curve of a clip: the property it drives on the node found by a path relative to the
/// animated node ("" for that node itself, "Panel/Title" for a grandchild, by child names).
/// </summary>
public sealed class ClipTrack
{
    public ClipTrack(string path, ClipProperty property, AnimationCurve curve)
    {
        Path = path ?? "";
        Property = property;
        Curve = curve ?? throw new ArgumentNullException(nameof(curve));
    }

    public string Path { get; }
    public ClipProperty Property { get; }
    public AnimationCurve Curve { get; }
}
