namespace Kalmora.ModifySystem;

/// <summary>A controller of the special cells switched on by one kind of modifier asset.</summary>
public abstract class LevelModifierController<T> : LevelModifierController
    where T : LevelModifier
{
    /// <summary>An asset of this kind was accepted since the last Clear.</summary>
    public bool HasModifier { get; private set; }

    /// <summary>The asset accepted last, or none.</summary>
    public T? LastModifier { get; private set; }

    public override bool TryProcessing(LevelModifier modifier)
    {
        if (modifier is not T asset) return false;
        HasModifier = true;
        LastModifier = asset;
        Processing(asset);
        return true;
    }

    /// <summary>Kinds that keep more state extend this and call it first.</summary>
    public override void Clear()
    {
        HasModifier = false;
        LastModifier = null;
    }

    /// <summary>Called once for every accepted asset, in the order of the part's list.</summary>
    protected abstract void Processing(T modifier);
}
