/*
 * Writes keyframed values into a node subtree. The constructor copies the tracks and fixes the
 * length; each SampleAt then walks the tracks in order, resolves the path with Find, evaluates the
 * curve and hands the value to Apply. Nodes are looked up again on every sample, so a child
 * renamed or added between calls counts from the next one. When two tracks drive the same property
 * of the same node, the later track wins.
 */
namespace Kalmora.Platform;

/// <summary>
/// Keyframed curves over a node subtree. Sampling at a time writes every track's value into its
/// node; a track whose path leads nowhere, or whose node lacks the component, is skipped.
/// Sampling allocates nothing.
/// </summary>
public sealed class MotionClip
{
    private readonly ClipTrack[] tracks;

    /// <param name="length">Seconds the clip lasts; by default the time of its latest key.</param>
    public MotionClip(string name, IEnumerable<ClipTrack> tracks, float? length = null)
    {
        Name = name;
        this.tracks = tracks.ToArray();
        float latest = 0f;
        foreach (var track in this.tracks) latest = Math.Max(latest, track.Curve.Duration);
        // An explicit length wins even when it is shorter than the curves: a latest key at 2 s
        // with length 1 gives 1. A negative length becomes 0.
        Length = Math.Max(0f, length ?? latest);
    }

    public string Name { get; }
    public float Length { get; }

    /// <summary>
    /// The time reaches the curves unchanged, so wrapping or clamping it to Length is up to the
    /// caller, as StateAnimator.Sample does.
    /// </summary>
    public void SampleAt(Node root, float time)
    {
        for (int i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            var target = Find(root, track.Path);
            if (target != null) Apply(target, track.Property, track.Curve.Evaluate(time));
        }
    }

    /// <summary>The node at a path of child names below root, "" being root itself.</summary>
    public static Node? Find(Node root, string path)
    {
        var node = root;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            // Empty segments are skipped, so "/Panel//Title/" leads to the same node as
            // "Panel/Title".
            if (segment.Length == 0) continue;
            Node? next = null;
            for (int c = 0; c < node.ChildCount; c++)
            {
                var child = node.GetChild(c);
                // The match is exact and case-sensitive, and the first child with the name is
                // final: if it lacks the next segment, a later sibling of the same name is not
                // tried.
                if (segment.SequenceEqual(child.Name)) { next = child; break; }
            }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    private static void Apply(Node node, ClipProperty property, float value)
    {
        switch (property)
        {
            // Only one component is replaced, so separate X and Y tracks can drive the same
            // vector.
            case ClipProperty.AnchoredPositionX: node.AnchoredPosition = node.AnchoredPosition with { X = value }; break;
            case ClipProperty.AnchoredPositionY: node.AnchoredPosition = node.AnchoredPosition with { Y = value }; break;
            case ClipProperty.AnchorMinX: node.AnchorMin = node.AnchorMin with { X = value }; break;
            case ClipProperty.AnchorMinY: node.AnchorMin = node.AnchorMin with { Y = value }; break;
            case ClipProperty.AnchorMaxX: node.AnchorMax = node.AnchorMax with { X = value }; break;
            case ClipProperty.AnchorMaxY: node.AnchorMax = node.AnchorMax with { Y = value }; break;
            case ClipProperty.LocalScaleX: node.LocalScale = node.LocalScale with { X = value }; break;
            case ClipProperty.LocalScaleY: node.LocalScale = node.LocalScale with { Y = value }; break;
            case ClipProperty.LocalAngle: node.LocalAngle = value; break;
            case ClipProperty.ImageAlpha:
                if (node.GetComponent<Image>() is { } image) image.Color = image.Color with { A = value };
                break;
            case ClipProperty.TextAlpha:
                if (node.GetComponent<Text>() is { } text) text.Color = text.Color with { A = value };
                break;
            case ClipProperty.CanvasGroupAlpha:
                if (node.GetComponent<CanvasGroup>() is { } group) group.Alpha = value;
                break;
            case ClipProperty.ImageFillAmount:
                if (node.GetComponent<Image>() is { } filled) filled.FillAmount = value;
                break;
        }
    }

    public override string ToString() => Name;
}
