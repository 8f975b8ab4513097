using System.Numerics;
using Kalmora.Platform;
using Kalmora.PoolSystem;

namespace Kalmora.EffectSystem;

/// <summary>
/// Plays short effects on request. Each use is a pooled clone of the prototype the database names
/// for the type, identified by an id; an effect created on a pivot follows that node every frame;
/// an effect is taken away (and parked in the pool) in the first frame in which it reports
/// completed, or when its id is removed or all effects are cleared.
/// </summary>
/// <remarks>
/// Ids start at 1 and are never reused in a scene, even across managers: every creation uses one up
/// first, so a creation that then fails still skips an id. The counter is the scene's.
/// </remarks>
public sealed class EffectManager : Component
{
    private readonly Dictionary<int, Effect> containers = new();
    private readonly Dictionary<Effect, PivotInfo> pivots = new();
    private readonly List<int> idForRemove = new();
    [Authored, Required] private Node defaultUiContainer = null!;
    [Authored, Required] private EffectDatabase effectDatabase = null!;
    [Authored, Required] private PoolManager poolManager = null!;

    /// <summary>Raised with the id of every live effect taken away: completed, removed or cleared.</summary>
    public event Action<int>? OnDeactivatedEffect;

    /// <summary>The last id given out in this scene (0 before the first).</summary>
    public int LastEffectId => Scene?.Ids<EffectManager>().Last ?? 0;

    /// <summary>Parent of UI effects when the caller names no container.</summary>
    public Node DefaultUiContainer
    {
        get => defaultUiContainer;
        set => defaultUiContainer = value;
    }

    public EffectDatabase EffectDatabase
    {
        get => effectDatabase;
        set => effectDatabase = value;
    }

    public PoolManager PoolManager
    {
        get => poolManager;
        set => poolManager = value;
    }

    public int LiveCount => containers.Count;

    public bool IsEffectLive(int id) => containers.ContainsKey(id);

    /// <summary>The effect behind a live id.</summary>
    public bool TryGetEffect(int id, out Effect effect) => containers.TryGetValue(id, out effect!);

    // ---- creation ---------------------------------------------------------------------------

    public int Create(EffectType type, Vector3 position) =>
        CreateEffect(type, position, Quaternion.Identity, null, null, Vector3.Zero);

    public int Create(EffectType type, Vector3 position, Quaternion rotation) =>
        CreateEffect(type, position, rotation, null, null, Vector3.Zero);

    public int Create(EffectType type, Node pivot) =>
        CreateEffect(type, pivot.Position, Quaternion.Identity, null, pivot, Vector3.Zero);

    /// <summary>On the pivot, shifted by position, which stays the offset it follows with.</summary>
    public int Create(EffectType type, Node pivot, Vector3 position) =>
        CreateEffect(type, pivot.Position + position, Quaternion.Identity, null, pivot, position);

    public int Create(EffectType type, Node pivot, Vector3 offset, Quaternion rotation) =>
        CreateEffect(type, pivot.Position + offset, rotation, null, pivot, offset);

    public int CreateUI(EffectType type, Vector3 position) =>
        CreateEffect(type, position, Quaternion.Identity, defaultUiContainer, null, Vector3.Zero);

    public int CreateUI(EffectType type, Vector3 position, Node container) =>
        CreateEffect(type, position, Quaternion.Identity, container, null, Vector3.Zero);

    public int CreateUI(EffectType type, Vector3 position, Quaternion rotation) =>
        CreateEffect(type, position, rotation, defaultUiContainer, null, Vector3.Zero);

    public int CreateUI(EffectType type, Vector3 position, Quaternion rotation, Node container) =>
        CreateEffect(type, position, rotation, container, null, Vector3.Zero);

    public int CreateUI(EffectType type, Node pivot) =>
        CreateEffect(type, pivot.Position, Quaternion.Identity, defaultUiContainer, pivot, Vector3.Zero);

    public int CreateUI(EffectType type, Node pivot, Vector3 offset, Quaternion rotation) =>
        CreateEffect(type, pivot.Position + offset, rotation, defaultUiContainer, pivot, offset);

    /// <summary>The size the bursts (a cell blown away, an explosion) are shown at with reduced motion, as a share of their own.</summary>
    public const float CalmBurstScale = 0.6f;

    /// <summary>
    /// The common steps: use up an id, find the prototype, take a placed clone from the pool, start
    /// it and enter it. Answers -1 (and logs why) when the database entry has no prototype.
    /// </summary>
    /// <exception cref="KeyNotFoundException">The type is not in the database.</exception>
    private int CreateEffect(EffectType type, Vector3 position, Quaternion rotation, Node? parent, Node? pivot, Vector3 offset)
    {
        int id = Scene!.Ids<EffectManager>().Next();
        var database = effectDatabase;
        var pool = poolManager;
        var prototype = database.GetInfo(type).GetEffect(Scene!.Random);
        if (prototype == null)
        {
            Scene.Log.Error($"effect {type}: its database entry has no prototype; nothing is shown");
            return -1;
        }

        var effect = pool.GetFromPool(prototype, position, rotation, parent);
        if (effect == null) return -1;
        if (type is EffectType.CellBlow or EffectType.Explosion)
        {
            // A burst is smaller with reduced motion; a pooled one may come back from either use.
            float scale = Scene.ReducedMotion ? CalmBurstScale : 1f;
            effect.Node.LocalScale = new Vector3(scale, scale, 1f);
        }
        effect.Node.SetActive(true);
        effect.Init();
        containers.Add(id, effect);
        if (pivot != null) pivots[effect] = new PivotInfo(pivot, offset);
        return id;
    }

    // ---- use --------------------------------------------------------------------------------

    /// <summary>Passes per-use parameters to a live effect that accepts them; false (and nothing done) otherwise.</summary>
    public bool TrySetup<T>(int id, T parameters)
    {
        if (!containers.TryGetValue(id, out var effect) || effect is not ICustomizableEffect<T> customizable) return false;
        customizable.Setup(parameters);
        return true;
    }

    /// <summary>Takes one live effect away: subscribers hear of it first, then it is parked.</summary>
    public bool Remove(int id)
    {
        if (!containers.TryGetValue(id, out var effect)) return false;
        OnDeactivatedEffect?.Invoke(id);
        poolManager.ReturnToPool(effect.Node);
        pivots.Remove(effect);
        containers.Remove(id);
        return true;
    }

    /// <summary>
    /// Takes every live effect away: each is parked first and its subscribers hear of it after.
    /// A subscriber must not create or remove effects of this manager meanwhile.
    /// </summary>
    public void ClearAll()
    {
        foreach (var pair in containers)
        {
            poolManager.ReturnToPool(pair.Value.Node);
            OnDeactivatedEffect?.Invoke(pair.Key);
        }
        pivots.Clear();
        containers.Clear();
    }

    /// <summary>Retires completed effects and moves the others onto their pivots.</summary>
    protected internal override void OnFrame()
    {
        idForRemove.Clear();
        foreach (var pair in containers)
        {
            var effect = pair.Value;
            if (effect.IsCompleted()) idForRemove.Add(pair.Key);
            else if (pivots.TryGetValue(effect, out var pivot)) effect.Node.Position = pivot.Pivot.Position + pivot.Offset;
        }
        for (int i = 0; i < idForRemove.Count; i++) Remove(idForRemove[i]);
    }
}
