namespace Kalmora.CellSystem;

/// <summary>The cell prototypes and the look of every rank, index = rank from rank 0.</summary>
public sealed class CellDatabase
{
    private readonly EmptyCell emptyCell;
    private readonly Cell simpleCell;
    private readonly CellInfo invalidedInfo;
    private readonly CellInfo[] rankInfos;

    public CellDatabase(EmptyCell emptyCell, Cell simpleCell, CellInfo invalidedInfo, IReadOnlyList<CellInfo> rankInfos)
    {
        this.emptyCell = emptyCell;
        this.simpleCell = simpleCell;
        this.invalidedInfo = invalidedInfo;
        this.rankInfos = rankInfos.ToArray();
    }

    /// <summary>Prototype of the placeholder that keeps a dragged cell's place.</summary>
    public EmptyCell EmptyCell => emptyCell;

    /// <summary>Prototype of an ordinary numbered cell.</summary>
    public Cell SimpleCell => simpleCell;

    /// <summary>How many ranks have a look of their own.</summary>
    public int RankCount => rankInfos.Length;

    /// <summary>The look of a rank; ranks outside the table (EmptyRank too) get the invalid look.</summary>
    public CellInfo GetDataWithRank(int rank) =>
        rank >= 0 && rank < rankInfos.Length ? rankInfos[rank] : invalidedInfo;
}
