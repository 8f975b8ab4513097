/*
 * Checks how LevelGenerator lays out the routes of a level and what it reports while doing so.
 * Create clones the route prototype of each part into the container, in a strip from left to right
 * with the last part centred; a level of several parts then slides over the following frames until
 * the first is centred. GeneratorFixture supplies the scene and records events in order, so tests
 * can check both positions and the sequence of announcements. Remove ends the level, after which
 * its routes can't be looked up and the speed controller returns zero.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using static Kalmora.Tests.Levels.GeneratorFixture;

namespace Kalmora.Tests.Levels;

public sealed class LevelGeneratorLayoutTests
{
    [Fact]
    public void AOnePartLevelSettlesAtOnceThenAnnouncesItsPartAndStaysCentred()
    {
        // The container is moved off the origin, so a route placed at the origin instead of the
        // container's centre would fail.
        var prototype = RoutePrototype("A");
        var f = new GeneratorFixture(Database(Part(1, prototype)), containerPosition: new Vector2(50f, -30f));

        f.Generator.Create(0);

        // With one part there is nothing to slide, so "complete" is raised inside Create, ahead of
        // "generated". A level of several parts raises only "generated" there.
        Assert.Equal(["complete", "generated part 1 on A"], f.Events);
        var route = Assert.Single(f.Generator.LevelRoutes);
        // The level uses a clone, and the prototype stays outside the scene for later use.
        Assert.NotSame(prototype, route);
        Assert.Null(prototype.Node.Parent);
        Assert.Same(f.Container, route.Node.Parent);
        Assert.Same(route, f.Generator.CurrentRoute);
        Assert.True(f.Generator.HasCurrentRoute);
        Assert.Equal(0, f.Generator.CurrentLevelSettingIndex);
        Assert.True(f.Generator.IsComplete);
        Assert.True(f.Generator.HasMove);
        Assert.Equal(f.ContainerPosition, route.Node.Position);

        // HasMove is still true right after Create and clears on the next frame, which must
        // neither shift the route nor raise another event.
        f.Step();

        Assert.False(f.Generator.HasMove);
        Assert.Equal(f.ContainerPosition, route.Node.Position);
        Assert.Equal(2, f.Events.Count);
    }

    /// <summary>Route widths in playing order (0 = the container's width) and the expected centres relative to the container.</summary>
    public static TheoryData<float[], float[]> Strips => new()
    {
        { new[] { 0f, 0f }, new[] { -1000f, 0f } },
        { new[] { 0f, 0f, 0f }, new[] { -2000f, -1000f, 0f } },
        { new[] { 0f, 700f, 0f }, new[] { -1700f, -850f, 0f } },
        { new[] { 700f, 0f }, new[] { -850f, 0f } },
    };

    /// <summary>
    /// Neighbouring centres lie half of each width apart. For widths 1000, 700 and 1000, the last
    /// is at 0, the middle at -(500 + 350) = -850 and the first at -850 - (350 + 500) = -1700.
    /// </summary>
    [Theory]
    [MemberData(nameof(Strips))]
    public void ALevelOfPartsIsLaidOutEdgeToEdgeWithTheLastPartCentredAndAnnouncesTheFirst(float[] widths, float[] centres)
    {
        var parts = new SingleLevelSetting[widths.Length];
        for (int i = 0; i < widths.Length; i++)
        {
            // The container is 1000 x 800; a fitter sizing width by height at (1.25 + r) / 2 gives a width of 700 for r = 0.5.
            var prototype = RoutePrototype(((char)('A' + i)).ToString(), widths[i] == 700f ? 0.5f : null);
            parts[i] = Part(i + 1, prototype);
        }
        var f = new GeneratorFixture(Database(new MultiLevelSetting(parts)), containerPosition: new Vector2(20f, 40f));

        f.Generator.Create(0);

        for (int i = 0; i < widths.Length; i++)
        {
            var node = f.Generator.LevelRoutes[i].Node;
            Assert.Equal(widths[i] == 0f ? ContainerWidth : widths[i], node.Size.X, 3);
            Assert.Equal(f.ContainerPosition.X + centres[i], node.Position.X, 3);
            Assert.Equal(f.ContainerPosition.Y, node.Position.Y, 3);
        }
        // The first part is announced while it is still off centre; completion waits for the
        // slide.
        Assert.Equal(["generated part 1 on A"], f.Events);
        Assert.False(f.Generator.IsComplete);
        Assert.True(f.Generator.HasMove);
        Assert.Same(f.Generator.LevelRoutes[0], f.Generator.CurrentRoute);
        Assert.Same(parts[0], f.Generator.CurrentLevelSetting);
    }

    [Fact]
    public void AGapBetweenRoutesSpacesTheStripAndTheSlideStillEndsWithTheFirstPartCentred()
    {
        var parts = new[] { Part(1, RoutePrototype("A")), Part(2, RoutePrototype("B")), Part(3, RoutePrototype("C")) };
        var f = new GeneratorFixture(Database(new MultiLevelSetting(parts)), containerPosition: new Vector2(20f, 40f));
        // Set before Create, which places the strip. Each centre is then 1000 + 150 = 1150 from
        // the next.
        f.Generator.RouteGap = 150f;

        f.Generator.Create(0);

        float[] centres = [-2300f, -1150f, 0f];
        for (int i = 0; i < centres.Length; i++)
            Assert.Equal(f.ContainerPosition.X + centres[i], f.Generator.LevelRoutes[i].Node.Position.X, 3);
        f.StepUntil(() => f.Generator.IsComplete);
        // The end of the slide is compared rounded to whole units, unlike the starting layout,
        // which is checked to three decimals.
        Assert.Equal(f.ContainerPosition.X, f.Generator.LevelRoutes[0].Node.Position.X, 0);
        Assert.Equal(f.ContainerPosition.X + 1150f, f.Generator.LevelRoutes[1].Node.Position.X, 0);
    }

    [Fact]
    public void EachCloneIsSetUpWithItsPartsFlagsAndStartsUnrotated()
    {
        var prototype = RoutePrototype("A");
        // The prototype is turned and scaled so that a clone which merely copied its transform
        // would fail the checks below.
        prototype.Node.LocalAngle = 30f;
        prototype.Node.LocalScale = new Vector3(2f, 2f, 1f);
        var plain = Part(1, prototype);
        // Both parts use the same prototype, so the flags must be kept on each clone.
        var turned = Part(2, prototype, inverse: true, flipH: true, flipV: true);
        var f = new GeneratorFixture(Database(new MultiLevelSetting([plain, turned])));

        f.Generator.Create(0);

        var first = f.Generator.LevelRoutes[0];
        var second = f.Generator.LevelRoutes[1];
        Assert.Equal((false, false, false), (first.HasInverseMoving, first.HasFlipHorizontally, first.HasFlipVertically));
        Assert.Equal((true, true, true), (second.HasInverseMoving, second.HasFlipHorizontally, second.HasFlipVertically));
        // Flips mirror the path container by a negative scale, while the route node itself keeps a
        // scale of one.
        Assert.Equal(new Vector3(-1f, -1f, 1f), second.PathContainer!.LocalScale);
        Assert.Equal(Vector3.One, first.PathContainer!.LocalScale);
        foreach (var route in f.Generator.LevelRoutes)
        {
            Assert.Equal(Quaternion.Identity, route.Node.LocalRotation);
            Assert.Equal(Vector3.One, route.Node.LocalScale);
        }
        Assert.Equal(30f, prototype.Node.LocalAngle, 3);
    }

    [Fact]
    public void ALevelIndexPastTheEndBuildsTheRepeatedLevel()
    {
        var database = new LevelDatabase([Part(1, RoutePrototype("A")), Part(2, RoutePrototype("B")), Part(3, RoutePrototype("C"))], 2);
        var f = new GeneratorFixture(database);

        // Index 5 is 2 past the end of three levels; 2 % 2 is 0, so it gives entry 3 - 2 + 0 = 1,
        // which is "B".
        f.Generator.Create(5);

        Assert.Equal("B", Assert.Single(f.Generator.LevelRoutes).Node.Name);
        Assert.Same(database.Levels[1], f.Generator.CurrentLevelSettingContainer);
    }

    [Fact]
    public void ALevelWithoutPartsAnnouncesNothingAndNeverSettles()
    {
        var f = new GeneratorFixture(Database(new MultiLevelSetting([])));

        f.Generator.Create(0);
        // Gives a late event or completion 200 frames in which to appear.
        f.Step(200);

        Assert.Empty(f.Events);
        Assert.False(f.Generator.IsComplete);
        Assert.False(f.Generator.HasCurrentRoute);
        Assert.False(f.Generator.NextLevelPart());
    }

    [Fact]
    public void TheCurrentPartsRoutesAreFoundAndAPartOfAnotherLevelIsNot()
    {
        var shared = RoutePrototype("A");
        var first = Part(1, shared);
        var second = Part(2, RoutePrototype("B"));
        // Uses the same prototype as the first part, so a lookup by route instead of by part would
        // wrongly find it.
        var elsewhere = Part(3, shared);
        var f = new GeneratorFixture(Database(new MultiLevelSetting([first, second]), elsewhere));
        f.Generator.Create(0);

        Assert.True(f.Generator.TryGetCreatedRoute(first, out var firstRoute));
        Assert.Same(f.Generator.LevelRoutes[0], firstRoute);
        Assert.True(f.Generator.TryGetCreatedRoute(second, out var secondRoute));
        Assert.Same(f.Generator.LevelRoutes[1], secondRoute);
        Assert.False(f.Generator.TryGetCreatedRoute(elsewhere, out var none));
        Assert.Null(none);

        f.Generator.Remove();

        Assert.False(f.Generator.TryGetCreatedRoute(first, out none));
        Assert.Null(none);
    }

    [Fact]
    public void TheSpeedControllerTakesThePartsSpeedsFromTheGeneratorAndDropsThemOnRemoval()
    {
        var part = new SingleLevelSetting { Route = RoutePrototype("A"), BaseSpeed = 100f, MaxSpeed = 300f, MaxSpeedMoves = 10 };
        var f = new GeneratorFixture(Database(part));
        var node = f.Scene.CreateNode("speed");
        // The node stays inactive until the controller has its generator, so it first becomes
        // active with that reference set.
        node.SetActive(false);
        var speed = node.AddComponent<CellSpeedController>();
        speed.LevelGenerator = f.Generator;
        node.SetActive(true);
        f.Step();

        f.Generator.Create(0);
        // Five of the ten moves is halfway from 100 to 300: 100 + 200 * 5 / 10 = 200.
        Assert.Equal(200f, speed.GetForwardSpeed(5));

        f.Generator.Remove();
        // With the level removed, the same call gives 0 and not the last part's speed.
        Assert.Equal(0f, speed.GetForwardSpeed(5));
    }
}
