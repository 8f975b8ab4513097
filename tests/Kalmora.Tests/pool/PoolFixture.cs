using System.Numerics;
using Kalmora.Platform;
using Kalmora.PoolSystem;

namespace Kalmora.Tests.Pool;

/// <summary>A loaded scene holding one pool manager on a node named "Pool".</summary>
internal sealed class PoolFixture
{
    public PoolFixture()
    {
        Scene = new Scene(Log, new SeededRandom(1));
        ManagerNode = Scene.CreateNode("Pool");
        Pool = ManagerNode.AddComponent<PoolManager>();
        Scene.Load();
    }

    public RecordingLog Log { get; } = new();
    public Scene Scene { get; }
    public Node ManagerNode { get; }
    public PoolManager Pool { get; }

    public PoolCollection CollectionOf(Node node) => Pool.GetCollection(Pool.GetIdentifier(node));

    /// <summary>The root's children with the given name (clones hang there while handed out).</summary>
    public int CountAtRoot(string name)
    {
        int count = 0;
        foreach (var child in Scene.Root.Children)
            if (child.Name == name) count++;
        return count;
    }

    /// <summary>A detached prototype named "Cell" with a component of type T.</summary>
    public static (Node Node, T Component) Prototype<T>(string name = "Cell") where T : Component, new()
    {
        var node = new Node(name);
        return (node, node.AddComponent<T>());
    }

    public static void Close(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    public static void Close(Quaternion expected, Quaternion actual)
    {
        // q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");
    }
}
