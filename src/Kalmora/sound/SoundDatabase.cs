namespace Kalmora.SoundSystem;

/// <summary>The authored table from sound type to clips and emitter prototype.</summary>
public sealed class SoundDatabase
{
    private readonly SoundInfo[] entities;

    public SoundDatabase(IReadOnlyList<SoundInfo> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        this.entities = new SoundInfo[entities.Count];
        for (int i = 0; i < entities.Count; i++) this.entities[i] = entities[i] ?? throw new ArgumentException("a sound entry is missing", nameof(entities));
    }

    public IReadOnlyList<SoundInfo> Entities => entities;

    /// <summary>How the sound of a chain of combos rises step by step.</summary>
    public ChainPitch ChainPitch { get; init; } = new();

    /// <summary>How the low warning sound swells as the head nears the finish.</summary>
    public DangerSound Danger { get; init; } = new();

    /// <summary>The first entry of the type.</summary>
    /// <exception cref="KeyNotFoundException">No entry has the type.</exception>
    public SoundInfo GetInfo(SoundType type)
    {
        for (int i = 0; i < entities.Length; i++)
            if (entities[i].SoundType == type) return entities[i];
        // An undefined value prints as its decimal number.
        throw new KeyNotFoundException("No entity with soundType " + type.ToString() + "` in SoundDatabase");
    }
}
