namespace Kalmora.Platform;

/// <summary>
/// Handles of one kind given out in a scene: counted from 1, never reused. The scene keeps one per
/// kind, so every manager of that kind in the scene draws from it and another scene starts afresh.
/// </summary>
public sealed class IdSequence
{
    /// <summary>The last id given out (0 before the first).</summary>
    public int Last { get; private set; }

    public int Next() => ++Last;
}
