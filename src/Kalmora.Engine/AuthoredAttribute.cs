namespace Kalmora.Platform;

/// <summary>
/// Marks authored data. On a field: the value is copied when a prototype is cloned (references into
/// the cloned tree are pointed at the copies); unmarked fields start fresh, as in a new object.
/// On a class: its instances are copied with the clone instead of being shared.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class, Inherited = true)]
public sealed class AuthoredAttribute : Attribute;
