using Kalmora.CellSystem;

namespace Kalmora.LevelSystem;

/// <summary>
/// Keeps a component's two handlers on a level generator's part events, and takes them off again
/// from the same generator, so a destroyed component is never called.
/// </summary>
public sealed class LevelPartSubscription
{
    private readonly Action<ILevelSetting, Route> generated;
    private readonly Action<ILevelSetting, Route> removed;
    private ILevelGenerator? source;

    public LevelPartSubscription(Action<ILevelSetting, Route> generated, Action<ILevelSetting, Route> removed)
    {
        this.generated = generated;
        this.removed = removed;
    }

    /// <summary>Subscribes to the generator (nothing for none), leaving any earlier generator first.</summary>
    public void Attach(ILevelGenerator? generator)
    {
        if (generator == null) return;
        Detach();
        generator.OnLevelGenerated += generated;
        generator.OnLevelRemoved += removed;
        source = generator;
    }

    public void Detach()
    {
        if (source == null) return;
        source.OnLevelGenerated -= generated;
        source.OnLevelRemoved -= removed;
        source = null;
    }
}
