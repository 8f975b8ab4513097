namespace Kalmora.EffectSystem;

/// <summary>An effect that takes per-use parameters from its creator right after it was created.</summary>
/// <typeparam name="T">
/// What the effect accepts. Contravariant, so an effect that takes a read-only list of frames also
/// takes an array of them.
/// </typeparam>
public interface ICustomizableEffect<in T>
{
    void Setup(T parameters);
}
