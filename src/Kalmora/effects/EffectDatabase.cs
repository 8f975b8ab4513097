namespace Kalmora.EffectSystem;

/// <summary>The authored table from effect type to the entry that says which prototype plays it.</summary>
public sealed class EffectDatabase
{
    private readonly EffectInfo[] entities;

    public EffectDatabase(IEnumerable<EffectInfo> entities) => this.entities = entities.ToArray();

    public IReadOnlyList<EffectInfo> Entities => entities;

    /// <summary>The first entry of the type.</summary>
    /// <exception cref="KeyNotFoundException">No entry has the type.</exception>
    public EffectInfo GetInfo(EffectType type)
    {
        for (int i = 0; i < entities.Length; i++)
            if (entities[i].Type == type) return entities[i];
        // An unnamed value prints as its decimal number.
        throw new KeyNotFoundException("No entity with effectType " + type.ToString() + "` in EffectDatabase");
    }
}
