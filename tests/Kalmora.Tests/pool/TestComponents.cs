using System.Numerics;
using Kalmora.Platform;
using Kalmora.PoolSystem;

namespace Kalmora.Tests.Pool;

/// <summary>Counts the scene's hook calls.</summary>
internal sealed class HookCounter : Component
{
    public int Created, EnabledCount, Started, Disabled;

    protected internal override void OnCreated() => Created++;
    protected internal override void OnEnabled() => EnabledCount++;
    protected internal override void OnStarted() => Started++;
    protected internal override void OnDisabled() => Disabled++;
}

/// <summary>What a resettable saw of its node when the pool reset it.</summary>
internal readonly record struct ResetSnapshot(bool ActiveSelf, bool ActiveInHierarchy, Vector3 Position, Node? Parent, int CreatedSoFar, int EnabledSoFar);

/// <summary>A resettable that records its node's state at every reset, and its own hook calls.</summary>
internal sealed class ResetProbe : Component, IResettable
{
    public readonly List<ResetSnapshot> Resets = new();
    public List<string>? SharedOrder;
    [Authored] public string Label = "";
    public int Created, EnabledCount;

    protected internal override void OnCreated() => Created++;
    protected internal override void OnEnabled() => EnabledCount++;

    public void ResetSettings()
    {
        Resets.Add(new ResetSnapshot(Node.ActiveSelf, Node.ActiveInHierarchy, Node.Position, Node.Parent, Created, EnabledCount));
        SharedOrder?.Add(Label);
    }
}

/// <summary>A resettable that only counts, so that it allocates nothing.</summary>
internal sealed class CountingResettable : Component, IResettable
{
    public int ResetCount;
    public void ResetSettings() => ResetCount++;
}

/// <summary>Authored values and references next to run-time state.</summary>
internal sealed class AuthoredProbe : Component
{
    [Authored] public int Speed = 1;
    [Authored] public string Title = "";
    [Authored] public Node? Inner;
    [Authored] public HookCounter? Sibling;
    [Authored] public Node? Outside;
    public int Hits;
    public Node? RuntimeTarget;
}

/// <summary>A plain component that a prototype may gain after its first clone was made.</summary>
internal sealed class LateComponent : Component;
