using System.Diagnostics.CodeAnalysis;
using Kalmora.Platform;

namespace Kalmora.PoolSystem;

/// <summary>One pooled clone with its component-lookup cache and its resettable components.</summary>
public sealed class PoolContainer
{
    private readonly Node cloneObject;
    private readonly Dictionary<Type, Component?> entityDictionary = new();
    private readonly IResettable[] resettables;

    /// <summary>Collects the clone's resettables now, once: those on the clone's own node, in component order.</summary>
    public PoolContainer(Node cloneObject)
    {
        this.cloneObject = cloneObject;
        resettables = CollectResettables(cloneObject);
    }

    public Node CloneObject => cloneObject;

    /// <summary>
    /// The clone's component of type T, searched on the clone's own node on the first request for T
    /// and served from the cache afterwards (a miss is cached too).
    /// </summary>
    public bool TryGetEntity<T>([MaybeNullWhen(false)] out T entity) where T : class
    {
        if (!entityDictionary.TryGetValue(typeof(T), out var cached))
        {
            cached = cloneObject.GetComponent<T>() as Component;
            entityDictionary.Add(typeof(T), cached);
        }
        entity = cached as T;
        return entity != null;
    }

    /// <summary>Calls ResetSettings on every collected resettable, in array order.</summary>
    public void ResetAll()
    {
        for (int i = 0; i < resettables.Length; i++) resettables[i].ResetSettings();
    }

    private static IResettable[] CollectResettables(Node node)
    {
        var components = node.Components;
        int count = 0;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IResettable) count++;
        if (count == 0) return Array.Empty<IResettable>();

        var found = new IResettable[count];
        count = 0;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IResettable resettable) found[count++] = resettable;
        return found;
    }
}
