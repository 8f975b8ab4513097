namespace Kalmora.Platform;

/// <summary>
/// A named state of a <see cref="StateAnimator"/>: the clip it plays (none holds the pose), how
/// fast, whether it loops, its tags and its transitions, tried in order.
/// </summary>
public sealed class MotionState
{
    private readonly string[] tags;
    private readonly int[] tagHashes;
    private readonly MotionTransition[] transitions;

    public MotionState(string name, MotionClip? clip = null, float speed = 1f, bool loop = false,
        IEnumerable<string>? tags = null, IEnumerable<MotionTransition>? transitions = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        NameHash = StateAnimator.HashOf(name);
        Clip = clip;
        Speed = speed;
        Loop = loop;
        this.tags = tags?.ToArray() ?? [];
        tagHashes = Array.ConvertAll(this.tags, StateAnimator.HashOf);
        this.transitions = transitions?.ToArray() ?? [];
    }

    public string Name { get; }
    public int NameHash { get; }
    public MotionClip? Clip { get; }
    public float Speed { get; }
    public bool Loop { get; }
    public IReadOnlyList<string> Tags => tags;
    public IReadOnlyList<MotionTransition> Transitions => transitions;

    /// <summary>Seconds of one pass through the state: its clip's length, 0 without a clip.</summary>
    public float Length => Clip?.Length ?? 0f;

    public bool HasTag(int tagHash)
    {
        for (int i = 0; i < tagHashes.Length; i++)
            if (tagHashes[i] == tagHash) return true;
        return false;
    }

    public bool HasTag(string tag) => HasTag(StateAnimator.HashOf(tag));

    public override string ToString() => Name;
}
