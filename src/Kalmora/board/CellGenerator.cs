using System.Numerics;
using Kalmora.Platform;
using Kalmora.PoolSystem;

namespace Kalmora.CellSystem;

/// <summary>
/// Hands out cells from the pool and takes them back: numbered cells of a chosen or random rank,
/// cells of any kind from a prototype, and the drag placeholder. It keeps the bound of random ranks
/// (which grows as bigger cells are built), the rank the next automatic cell must avoid, and the two
/// screen-scale factors by which the board multiplies its sizes, distances and speeds.
/// </summary>
public sealed class CellGenerator : Component
{
    /// <summary>Aspect (width / height) of the board that CellScale maps to 1.</summary>
    public const float ReferenceAspect = 0.75f;

    [Authored] private float emptySizeFactor = 0.3f;
    [Authored] private Canvas? cellCanvas;
    [Authored] private Node? cellContainer;
    [Authored] private CellDatabase cellDatabase = null!;
    [Authored] private CellGeneratorInfo info = null!;
    [Authored] private PoolManager poolManager = null!;

    private float _containerScale = -1f;
    private float _cellScale = -1f;

    /// <summary>The canvas the board is drawn on; its rectangle and scale give the scale factors.</summary>
    public Canvas? CellCanvas { get => cellCanvas; set => cellCanvas = value; }

    /// <summary>Parent of every handed-out cell (the scene root when there is none).</summary>
    public Node? CellContainer { get => cellContainer; set => cellContainer = value; }

    public CellDatabase CellDatabase { get => cellDatabase; set => cellDatabase = value; }

    public CellGeneratorInfo Info { get => info; set => info = value; }

    public PoolManager PoolManager { get => poolManager; set => poolManager = value; }

    /// <summary>The rank the next random draw must avoid; -1 avoids nothing.</summary>
    public int IgnoredRankForAutogeneration { get; set; } = -1;

    /// <summary>Exclusive upper bound of random ranks: draws come from ranks 0 to MaxAvailableRank - 1.</summary>
    public int MaxAvailableRank { get; set; } = -1;

    /// <summary>
    /// Screen factor of every cell side: ((w / h) / 0.75 + 1) / 2 for a board w wide and h high, so a
    /// 3:4 board gives 1 and a 9:16 board 0.875. Computed once.
    /// </summary>
    public float CellScale
    {
        get
        {
            if (_cellScale < 0f) _cellScale = ComputeCellScale();
            return _cellScale;
        }
    }

    /// <summary>Route units to world distances: the larger of the canvas's local x and y scale, times CellScale. Computed once.</summary>
    public float ContainerScale
    {
        get
        {
            if (_containerScale < 0f)
            {
                var scale = cellCanvas != null ? cellCanvas.Node.LocalScale : Vector3.One;
                _containerScale = Math.Max(scale.X, scale.Y) * CellScale;
            }
            return _containerScale;
        }
    }

    protected internal override void OnCreated()
    {
        if (MaxAvailableRank < 0) MaxAvailableRank = info.DefaultMaxAvailableRank;
    }

    /// <summary>Raises the bound of random ranks; it never falls here.</summary>
    public void SetMaxAvailableRank(int value) => MaxAvailableRank = Math.Max(value, MaxAvailableRank);

    public void ResetMaxAvailableRank() => MaxAvailableRank = info.DefaultMaxAvailableRank;

    public int RandomRank(int ignoredRank) =>
        RankRandomizer.RandomRank(Scene!.Random, MaxAvailableRank, info.Probabilities, ignoredRank);

    /// <summary>As RandomRank, with the bound lowered to maxRank when that is smaller.</summary>
    public int RandomRankWithMax(int maxRank, int ignoredRank) =>
        RankRandomizer.RandomRank(Scene!.Random, Math.Min(maxRank, MaxAvailableRank), info.Probabilities, ignoredRank);

    /// <summary>A random-rank cell whose rank differs from the previous automatic one's.</summary>
    public Cell AutoGenerate(float size)
    {
        int rank = RandomRank(IgnoredRankForAutogeneration);
        IgnoredRankForAutogeneration = rank;
        return Generate(size, rank);
    }

    /// <summary>An ordinary cell of the rank (a random one for a negative rank) with its rank's face.</summary>
    public Cell Generate(float size, int rank)
    {
        if (rank < 0) rank = RandomRank(IgnoredRankForAutogeneration);
        var cell = Generate(size, rank, cellDatabase.SimpleCell);
        cell.SetMainSprite(cellDatabase.GetDataWithRank(rank).Sprite);
        return cell;
    }

    /// <summary>A cell of the prototype's kind under the cell container, sized size × CellScale; its sprite is left to the kind.</summary>
    public T Generate<T>(float size, int rank, T prototype) where T : Cell
    {
        var cell = Take(prototype);
        cell.Setup(CellScale * size, rank);
        return cell;
    }

    /// <summary>The drag placeholder, sized emptySizeFactor × size × CellScale.</summary>
    public EmptyCell GetEmptyCell(float size)
    {
        var cell = Take(cellDatabase.EmptyCell);
        cell.Setup(emptySizeFactor * size * CellScale, Cell.EmptyRank);
        return cell;
    }

    /// <summary>Gives a cell back to the pool, which deactivates it.</summary>
    public void Remove(Cell cell) => poolManager.ReturnToPool(cell);

    private T Take<T>(T prototype) where T : Cell =>
        poolManager.GetFromPool(prototype, Vector3.Zero, Quaternion.Identity, cellContainer)
        // A clone always carries its prototype's components, so this cannot be missing.
        ?? throw new InvalidOperationException($"The pool gave no {typeof(T).Name} for {prototype.Node.Name}.");

    private float ComputeCellScale()
    {
        if (cellCanvas == null) return 1f;
        var size = cellCanvas.Node.Size;
        // A rectangle without height has no aspect; treat it like a board that is not a rectangle.
        if (!(size.Y > 0f)) return 1f;
        return (size.X / size.Y / ReferenceAspect + 1f) * 0.5f;
    }
}
