namespace Kalmora.Platform;

/// <summary>
/// Marks a reference a component cannot work without (mark it <see cref="AuthoredAttribute"/> too,
/// so that clones keep it). The scene checks every component's marked fields when it loads and
/// refuses to load while one is unset, naming the node, the component and the field; a clone made
/// afterwards that lacks one is told in one error line. An unmarked reference is optional: the
/// component works without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class RequiredAttribute : Attribute;
