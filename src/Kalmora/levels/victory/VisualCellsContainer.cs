using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.LevelSystem.VictoryConditionSystem;

/// <summary>
/// Makes and keeps the goal pictures of one rectangle: each picture is a clone of the picture
/// prototype holding a clone of the plain cell, addressed by an id that is never handed out twice.
/// </summary>
public sealed class VisualCellsContainer
{
    private readonly Dictionary<int, VictoryCellContainer> createdContainers = new();
    private CellDatabase? cellDatabase;
    private Node? container;
    private float desiredSize;
    private VictoryCellContainer? cellContainerPrototype;
    private int idCounter = -1;

    /// <summary>How many pictures exist.</summary>
    public int Count => createdContainers.Count;

    /// <summary>Sets what the next pictures are made from and where they go; may be called before every Add.</summary>
    public void Setup(CellDatabase database, Node transform, float size, VictoryCellContainer containerPrototype)
    {
        cellDatabase = database;
        container = transform;
        desiredSize = size;
        cellContainerPrototype = containerPrototype;
    }

    /// <summary>Makes a picture of a cell of this rank and returns its id.</summary>
    public int Add(int rank)
    {
        var database = cellDatabase ?? throw new InvalidOperationException("The goal pictures have not been set up.");
        var parent = container!;
        int id = ++idCounter;
        var cell = CloneUnder(database.SimpleCell, parent);
        var picture = CloneUnder(cellContainerPrototype!, parent);
        cell.SetMainSprite(database.GetDataWithRank(rank).Sprite);
        cell.Setup(desiredSize, rank);
        picture.Add(cell);
        picture.SetFinish(false);
        createdContainers[id] = picture;
        return id;
    }

    /// <summary>The picture with this id, if it exists.</summary>
    public bool TryGet(int id, out VictoryCellContainer? picture) => createdContainers.TryGetValue(id, out picture);

    /// <summary>Shows or hides the finish mark of a picture; an unknown id is ignored.</summary>
    public void SetComplete(int id, bool value)
    {
        if (createdContainers.TryGetValue(id, out var picture)) picture.SetFinish(value);
    }

    /// <summary>Destroys the picture with this id and its cell at once, if it exists, and forgets the id.</summary>
    public void Remove(int id)
    {
        if (!createdContainers.Remove(id, out var picture)) return;
        if (picture.TakeCell() is { } cell) DestroyNow(cell.Node);
        DestroyNow(picture.Node);
    }

    private static T CloneUnder<T>(T prototype, Node parent) where T : Component
    {
        var node = Cloner.Clone(prototype.Node, out var copies);
        node.SetParent(parent, worldPositionStays: false);
        parent.Scene?.CheckWiring(node);
        node.LocalPosition = Vector3.Zero;
        node.LocalRotation = Quaternion.Identity;
        // A prototype may be kept inactive; a goal picture is shown.
        node.SetActive(true);
        return (T)copies[prototype];
    }

    private static void DestroyNow(Node node)
    {
        if (node.Scene is { } scene) scene.DestroyImmediate(node);
        else node.SetParent(null);
    }
}
