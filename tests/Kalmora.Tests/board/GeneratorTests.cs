/*
 * Checks CellGenerator: how it takes cells from pools and parks them again, how it scales them to
 * the canvas, and how it draws ranks by weight. Each test gets its own generator, mostly through a
 * CellFixture that also exposes the container, the cell database and the pool counts. Tests of the
 * draw pass in a ScriptedRandom, which returns chosen answers and records the requested ranges in
 * Asked. Ranks start at 0, and a bound is exclusive, so a bound of 3 allows ranks 0 to 2.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.Tests.Board;

public sealed class GeneratorTests
{
    /// <summary>
    /// Starts with a bound of 3. The weights are equal, so each rank owns a stretch of length 1 in
    /// the draw, and a total can be read as the number of ranks taking part.
    /// </summary>
    private static readonly CellGeneratorInfo EvenInfo = new(3, [1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f]);

    [Fact]
    public void ACellComesFromThePoolUnderTheContainerAtTheBoardsScaleWithItsRanksFace()
    {
        var fixture = new CellFixture();
        var generator = fixture.Generator;

        var cell = generator.Generate(120f, 4);

        Assert.Same(fixture.Container, cell.Node.Parent);
        Assert.True(cell.Node.ActiveInHierarchy);
        Assert.Equal(Vector3.Zero, cell.Node.Position);
        Assert.Equal(Vector3.One, cell.Node.LocalScale);
        Assert.Equal(4, cell.Rank);
        // The shown value doubles with each rank: rank 0 is 2, rank 2 is 8 and rank 4 is 32.
        Assert.Equal("32", cell.RankField!.Value);
        // 0.875 is the cell scale that the fixture's default canvas yields, so a size of 120
        // becomes 105.
        Assert.Equal(new Vector2(120f * 0.875f, 120f * 0.875f), cell.Node.Size);
        Assert.Same(fixture.Database.GetDataWithRank(4).Sprite, cell.Image!.Sprite);
        Assert.Equal(1, fixture.ActiveCount(fixture.Database.SimpleCell));
        // The clone's references point at its own face and text, not at the prototype's.
        Assert.Same(cell.Node, cell.Image.Node);
        Assert.Same(cell.Node, cell.RankField.Node.Parent);
        Assert.Equal("", fixture.Database.SimpleCell.RankField!.Value);
    }

    [Fact]
    public void ARemovedCellIsParkedAndTheNextRequestReusesIt()
    {
        var fixture = new CellFixture();
        var first = fixture.Generator.Generate(100f, 1);
        // A second cell stays in use, so the counts below can tell one active clone from one
        // parked clone.
        var second = fixture.Generator.Generate(100f, 2);

        fixture.Generator.Remove(first);

        Assert.False(first.Node.ActiveInHierarchy);
        Assert.NotSame(fixture.Container, first.Node.Parent);
        Assert.Equal(1, fixture.ActiveCount(fixture.Database.SimpleCell));
        Assert.Equal(1, fixture.ParkedCount(fixture.Database.SimpleCell));

        // The reused cell last had rank 1. Asking for rank 6 shows that its face is set again on
        // every handout and does not linger from its earlier use.
        var third = fixture.Generator.Generate(100f, 6);
        Assert.Same(first, third);
        Assert.Same(fixture.Container, third.Node.Parent);
        Assert.Same(fixture.Database.GetDataWithRank(6).Sprite, third.Image!.Sprite);
        Assert.NotSame(second, third);
    }

    [Fact]
    public void ThePlaceholderIsSmallUnderTheContainerAndGoesBackToItsOwnPool()
    {
        var fixture = new CellFixture();

        var placeholder = fixture.Generator.GetEmptyCell(100f);

        Assert.Same(fixture.Container, placeholder.Node.Parent);
        Assert.Equal(Cell.EmptyRank, placeholder.Rank);
        Assert.Equal(0.3f * 100f * 0.875f, placeholder.Node.Size.X, 4);
        Assert.Null(placeholder.RankField);
        // The placeholder comes from the EmptyCell prototype, so the pool of ordinary cells must
        // not count it.
        Assert.Equal(0, fixture.ActiveCount(fixture.Database.SimpleCell));

        fixture.Generator.Remove(placeholder);
        Assert.Equal(1, fixture.ParkedCount(fixture.Database.EmptyCell));
        // A different size still gets the same parked instance, because the pool goes by prototype
        // and not by size.
        Assert.Same(placeholder, fixture.Generator.GetEmptyCell(50f));
    }

    [Fact]
    public void ThePrototypeFormSetsUpACellOfThatKindAndLeavesItsFaceAlone()
    {
        var fixture = new CellFixture();
        var sprite = new Sprite("special", 1, 1, new byte[4]);
        var node = new Node("Special");
        node.AddComponent<Image>().Sprite = sprite;
        var prototype = node.AddComponent<SpecialCell>();
        // The prototype has to name its own image, since the test later reads the clone's face
        // through this reference.
        prototype.Image = node.GetComponent<Image>()!;

        var cell = fixture.Generator.Generate(100f, 3, prototype);

        Assert.IsType<SpecialCell>(cell);
        Assert.NotSame(prototype, cell);
        Assert.Same(fixture.Container, cell.Node.Parent);
        Assert.Equal(3, cell.Rank);
        Assert.Equal(87.5f, cell.Node.Size.X, 4);
        // Rank 3 has a sprite in the database, but a cell made from a given prototype keeps the
        // prototype's sprite.
        Assert.Same(sprite, cell.Image!.Sprite);
    }

    /// <summary>
    /// A type of its own lets the test tell a clone of the given prototype from an ordinary cell.
    /// </summary>
    private sealed class SpecialCell : Cell
    {
        public override bool UniversalRank => true;
    }

    /// <summary>Canvas width, height, local scale x and y; expected CellScale and ContainerScale.</summary>
    public static TheoryData<float, float, float, float, float, float> Scales => new()
    {
        { 1080f, 1920f, 1f, 1f, 0.875f, 0.875f },
        { 1080f, 1920f, 0.01f, 0.01f, 0.875f, 0.00875f },
        { 1080f, 1920f, 0.5f, 2f, 0.875f, 1.75f },
        { 768f, 1024f, 1f, 1f, 1f, 1f },
        { 1500f, 1000f, 1f, 1f, 1.5f, 1.5f },
        // A canvas with no height has no aspect and counts as 1.
        { 1080f, 0f, 1f, 1f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void TheScalesFollowTheCanvasAspectAndScale(float width, float height, float scaleX, float scaleY, float cellScale, float containerScale)
    {
        // The rows with a height fit (1 + aspect / 0.75) / 2: 1080 / 1920 is 0.5625, which gives
        // (1 + 0.75) / 2 = 0.875, and 1500 / 1000 gives 1.5. The container scale multiplies this
        // by the canvas's own scale; with x 0.5 and y 2 the result follows the 2, so 0.875 * 2 =
        // 1.75.
        var fixture = new CellFixture(canvasSize: new Vector2(width, height), canvasScale: new Vector3(scaleX, scaleY, 1f));

        Assert.Equal(cellScale, fixture.Generator.CellScale, 5);
        Assert.Equal(containerScale, fixture.Generator.ContainerScale, 6);
    }

    [Fact]
    public void TheScalesAreMeasuredOnceAndWithoutACanvasAreOne()
    {
        var fixture = new CellFixture();
        // This first read must come before the canvas is resized, since it is what fixes the scale
        // for the read after it.
        Assert.Equal(0.875f, fixture.Generator.CellScale);
        fixture.Canvas.Node.SizeDelta = new Vector2(100f, 100f);
        Assert.Equal(0.875f, fixture.Generator.CellScale);

        var bare = new Node("Generator").AddComponent<CellGenerator>();
        Assert.Equal((1f, 1f), (bare.CellScale, bare.ContainerScale));
    }

    [Fact]
    public void TheBoundStartsFromTheInfoOnlyGrowsAndResets()
    {
        var fixture = new CellFixture(info: new CellGeneratorInfo(6, EvenInfo.Probabilities));
        var generator = fixture.Generator;
        Assert.Equal(6, generator.MaxAvailableRank);

        // A request below the current bound is ignored, so a small merge late in a game cannot
        // take higher ranks out of the draw.
        generator.SetMaxAvailableRank(3);
        Assert.Equal(6, generator.MaxAvailableRank);
        generator.SetMaxAvailableRank(8);
        Assert.Equal(8, generator.MaxAvailableRank);
        generator.ResetMaxAvailableRank();
        Assert.Equal(6, generator.MaxAvailableRank);
    }

    [Fact]
    public void ABoundSetBeforeCreationIsKept()
    {
        // The scene is put together by hand because the bound has to be set before loading creates
        // the component.
        var scene = new Scene(new Kalmora.Tests.Platform.TestLog(), new SeededRandom(1));
        var generator = scene.CreateNode("Generator").AddComponent<CellGenerator>();
        generator.Info = EvenInfo;
        generator.MaxAvailableRank = 7;

        scene.Load();

        // Without the earlier assignment, creation would take the bound of 3 from the info.
        Assert.Equal(7, generator.MaxAvailableRank);
    }

    [Fact]
    public void ABoundBeyondTheWeightsNeverDrawsARankWithoutAWeight()
    {
        var random = new ScriptedRandom { AnswerTopWhenEmpty = true };
        var fixture = new CellFixture(random, new CellGeneratorInfo(2, [1f, 1f, 1f]));
        fixture.Generator.SetMaxAvailableRank(8);

        // The very top of the draw lands on the last rank that has a weight.
        Assert.Equal(2, fixture.Generator.RandomRank(-1));
        Assert.Equal(3f, random.Asked[^1].Max);
    }

    [Theory]
    [InlineData(9, 4)]
    [InlineData(3, 2)]
    public void RandomRankWithMaxStaysBelowTheSmallerBound(int maxAvailable, int highest)
    {
        var random = new ScriptedRandom { AnswerTopWhenEmpty = true };
        var fixture = new CellFixture(random, EvenInfo);
        fixture.Generator.MaxAvailableRank = maxAvailable;

        // The limit is the smaller of 5 and the available bound. With 9 available it is 5, so
        // ranks 0 to 4 share a total of 5; with 3 available, ranks 0 to 2 share a total of 3.
        Assert.Equal(highest, fixture.Generator.RandomRankWithMax(5, -1));
        Assert.Equal(highest + 1f, random.Asked[^1].Max);
    }

    [Fact]
    public void AutomaticCellsNeverRepeatTheRankBeforeThem()
    {
        var fixture = new CellFixture(new SeededRandom(11), EvenInfo);
        // No drawn rank equals -1, so the first comparison passes whatever comes out.
        int previous = -1;
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            var cell = fixture.Generator.AutoGenerate(100f);
            Assert.NotEqual(previous, cell.Rank);
            Assert.Equal(cell.Rank, fixture.Generator.IgnoredRankForAutogeneration);
            Assert.InRange(cell.Rank, 0, 2);
            previous = cell.Rank;
            seen.Add(cell.Rank);
            // The cell is gone before the next one is requested, so the generator has to remember
            // the last rank itself and cannot read it off the board.
            fixture.Generator.Remove(cell);
        }
        // All three ranks must turn up; swapping between two of them would also avoid repeats.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void AnAutomaticCellAvoidsThePreviousRanksShare()
    {
        // Bound 3, rank 1 ignored: the total is 2 and the top of it lands on rank 2.
        var random = new ScriptedRandom(2f);
        var fixture = new CellFixture(random, EvenInfo);
        fixture.Generator.IgnoredRankForAutogeneration = 1;

        var cell = fixture.Generator.AutoGenerate(100f);

        Assert.Equal(2, cell.Rank);
        // One draw over a range shortened by the ignored rank's weight is enough; there is no
        // drawing again until the rank differs.
        Assert.Equal((0f, 2f), random.Asked.Single());
    }

    [Fact]
    public void ANegativeRankDrawsOneWithoutTouchingTheIgnoredRank()
    {
        var random = new ScriptedRandom(0f);
        var fixture = new CellFixture(random, EvenInfo);
        fixture.Generator.IgnoredRankForAutogeneration = 0;

        var cell = fixture.Generator.Generate(100f, -1);

        // Rank 0 is avoided, so a draw of 0 lands on rank 1.
        Assert.Equal(1, cell.Rank);
        // Generate with a negative rank reads the ignored rank but leaves it at 0, whereas
        // AutoGenerate stores the rank it has drawn.
        Assert.Equal(0, fixture.Generator.IgnoredRankForAutogeneration);
        Assert.Same(fixture.Database.GetDataWithRank(1).Sprite, cell.Image!.Sprite);
    }

    [Fact]
    public void AReusedCellIsHandedOutWithoutAllocating()
    {
        var fixture = new CellFixture(new SeededRandom(5), EvenInfo);
        // Warm up: every rank's text and a parked clone exist.
        for (int i = 0; i < 10; i++) fixture.Generator.Remove(fixture.Generator.AutoGenerate(100f));

        long allocated = AllocationProbe.Fewest(() =>
        {
            // Each cell goes back before the next request, so the parked clone serves all 200
            // rounds. Holding on to cells would make the pool clone more and the count would no
            // longer be 0.
            for (int i = 0; i < 200; i++) fixture.Generator.Remove(fixture.Generator.AutoGenerate(100f));
        });

        Assert.Equal(0, allocated);
    }
}
