using Kalmora.Platform;

namespace Kalmora.EffectSystem;

/// <summary>
/// A decoration that lives until its creator removes it. Its fields describe images to spawn but
/// drive nothing: what it shows is its prototype, and any animators or particle systems on it.
/// </summary>
public class PermanentEffect : Effect
{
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
