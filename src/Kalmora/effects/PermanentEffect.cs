using Kalmora.Platform;

namespace Kalmora.EffectSystem;

/// <summary>
/// A decoration that lives until its creator removes it. Its fields describe images to spawn but
/// drive nothing: what it shows is its prototype, and any animators or particle systems on it.
/// </summary>
public class PermanentEffect : Effect
{
    /// <summary>"Permanent": stays until removed, spawning its images' sprites.</summary>
    public static readonly EffectKind Kind = new("Permanent", Read<PermanentEffect>);

    /// <summary>Reads the fields a permanent effect and the kinds made from it share.</summary>
    protected static T Read<T>(EffectReading reading) where T : PermanentEffect, new()
    {
        ArgumentNullException.ThrowIfNull(reading);
        var item = reading.Item;
        item.RejectUnknown(["kind", "maxCount", "spawnTime", "speed", "sprite"]);
        var effect = reading.Root.AddComponent<T>();
        effect.MaxCount = item.TryGet("maxCount", out var max) ? max.AsIntInRange(0, 4096) : 0;
        effect.SpawnTime = item.TryGet("spawnTime", out var spawn) ? spawn.AsFloatInRange(0f, 60f) : 0f;
        effect.Speed = item.Float("speed", 0f);
        if (item.TryGet("sprite", out var sprite)) effect.EffectSprite = reading.Sprite(sprite);
        reading.Root.GetComponentsInChildren(effect.Images, includeInactive: true);
        return effect;
    }

    [Authored] private List<Image> images = new();
    [Authored] private int maxCount;
    [Authored] private float spawnTime;
    [Authored] private float speed;
    [Authored] private Sprite? effectSprite;

    public List<Image> Images => images;

    public int MaxCount
    {
        get => maxCount;
        set => maxCount = value;
    }

    public float SpawnTime
    {
        get => spawnTime;
        set => spawnTime = value;
    }

    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public Sprite? EffectSprite
    {
        get => effectSprite;
        set => effectSprite = value;
    }

    public override void Init()
    {
    }

    public override bool IsCompleted() => false;
}
