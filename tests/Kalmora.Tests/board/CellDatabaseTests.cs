/*
 * Checks the table that turns a rank into a cell's look. The first test uses a small hand-made
 * table to probe both edges and the extremes, and the second uses the look painted from the
 * shipped catalogue.
 */
using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.Tests.Board;

public sealed class CellDatabaseTests
{
    private static CellInfo Info(string name) => new(new Sprite(name, 1, 1, new byte[4]), [new EffectFrame(0.1f, new Sprite(name + " frame", 1, 1, new byte[4]))]);

    private static readonly CellInfo Invalid = Info("invalid");
    private static readonly CellInfo[] Ranks = [Info("r0"), Info("r1"), Info("r2")];
    /// <summary>
    /// Invalid and Ranks must be declared above this field, since static initialisers run in
    /// textual order and the table would otherwise be given nulls.
    /// </summary>
    private static readonly CellDatabase Database = new(
        new Node("Empty").AddComponent<EmptyCell>(), new Node("Cell").AddComponent<Cell>(), Invalid, Ranks);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, -1)]
    [InlineData(-1, -1)]
    [InlineData(Cell.EmptyRank, -1)]
    [InlineData(int.MaxValue, -1)]
    [InlineData(int.MinValue, -1)]
    public void RanksInsideTheTableGetTheirLookAndAllOthersTheInvalidOne(int rank, int expectedIndex)
    {
        // An index of -1 in the rows stands for the invalid look. With three ranks, 2 is the last
        // valid one and 3 the first outside.
        var expected = expectedIndex < 0 ? Invalid : Ranks[expectedIndex];

        Assert.Same(expected, Database.GetDataWithRank(rank));
    }

    [Fact]
    public void ThePaintedLookGivesEveryRankItsOwnFaceAndBlowFrames()
    {
        var database = CellFixture.Look.CreateDatabase();
        // Add fails on a sprite seen before, so ranks may not share a face.
        var faces = new HashSet<Sprite>();
        for (int rank = 0; rank < database.RankCount; rank++)
        {
            var info = database.GetDataWithRank(rank);
            Assert.True(faces.Add(info.Sprite), $"rank {rank} shares a face");
            Assert.Equal(6, info.Frame.Count);
            Assert.All(info.Frame, frame => Assert.True(frame.Duration > 0f));
        }
        Assert.Same(CellFixture.Look.InvalidInfo, database.GetDataWithRank(database.RankCount));
        Assert.Same(CellFixture.Look.InvalidInfo, database.GetDataWithRank(Cell.EmptyRank));
    }
}
