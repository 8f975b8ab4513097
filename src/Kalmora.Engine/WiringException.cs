namespace Kalmora.Platform;

/// <summary>A scene was composed with required references unset; the message has one line for each.</summary>
public sealed class WiringException : InvalidOperationException
{
    public WiringException(IReadOnlyList<string> missing)
        : base("the scene cannot load, references it needs are not set:\n  " + string.Join("\n  ", missing)) => Missing = missing;

    /// <summary>One line for each unset reference: node, component and field.</summary>
    public IReadOnlyList<string> Missing { get; }
}
