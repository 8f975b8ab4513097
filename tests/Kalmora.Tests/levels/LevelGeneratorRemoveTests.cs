/*
 * Checks how the level generator takes a level down again. A fixture holds the generator, its
 * container and a recorded event list; a test builds a level with Create, lets some frames run,
 * calls Remove and then looks at what is left. Routes, container children and the current route
 * must go, while the part, index and settled flag keep their last values. A later Create must
 * start from a clean container.
 */
using Kalmora.LevelSystem;
using static Kalmora.Tests.Levels.GeneratorFixture;

namespace Kalmora.Tests.Levels;

public sealed class LevelGeneratorRemoveTests
{
    [Fact]
    public void RemovalAnnouncesEachPartThenDestroysItsRouteAtOnce()
    {
        var first = Part(1, RoutePrototype("A"));
        var second = Part(2, RoutePrototype("B"));
        var level = new MultiLevelSetting([first, second]);
        var f = new GeneratorFixture(Database(level));
        f.Generator.Create(0);
        // Forty frames of 1/64 s pass the half-second wait but not the slide, so Remove interrupts
        // a moving strip and IsComplete is still false below.
        f.Step(40);
        // Copied first, because Remove empties LevelRoutes and the destroyed routes are still
        // inspected afterwards.
        var routes = f.Generator.LevelRoutes.ToArray();
        var destroyedWhenAnnounced = new List<(bool First, bool Second)>();
        // Samples both routes at each announcement. The second sample, (true, false), proves that
        // A is destroyed before B is announced, not in a batch at the end.
        f.Generator.OnLevelRemoved += (_, _) => destroyedWhenAnnounced.Add((routes[0].IsDestroyed, routes[1].IsDestroyed));
        f.Events.Clear();

        f.Generator.Remove();

        Assert.Equal(["removed part 1 on A (in scene: True)", "removed part 2 on B (in scene: True)"], f.Events);
        Assert.Equal([(false, false), (true, false)], destroyedWhenAnnounced);
        Assert.All(routes, route => Assert.True(route.Node.IsDestroyed));
        Assert.Equal(0, f.Container.ChildCount);
        Assert.Empty(f.Generator.LevelRoutes);
        Assert.Null(f.Generator.CurrentRoute);
        Assert.False(f.Generator.HasCurrentRoute);
        Assert.Null(f.Generator.CurrentLevelSettingContainer);

        // The part, the settled flag and the index stay until the next level is built.
        Assert.Same(first, f.Generator.CurrentLevelSetting);
        Assert.False(f.Generator.IsComplete);
        Assert.Equal(0, f.Generator.CurrentLevelSettingIndex);
    }

    [Fact]
    public void AfterRemovalFramesRunQuietlyAndTheNextLevelBuildsAfresh()
    {
        var f = new GeneratorFixture(new LevelDatabase([Part(1, RoutePrototype("A")), Part(2, RoutePrototype("B"))], 0));
        f.Generator.Create(0);
        Assert.True(f.Generator.HasMove);

        // A move is still pending here, so the five frames after it show that no leftover slide
        // touches destroyed routes.
        f.Generator.Remove();
        f.Step(5);
        f.Events.Clear();
        f.Generator.Create(1);

        // A level of one part has nothing to slide in, so "complete" comes during Create, ahead of
        // "generated".
        Assert.Equal(["complete", "generated part 2 on B"], f.Events);
        Assert.Equal("B", Assert.Single(f.Generator.LevelRoutes).Node.Name);
        Assert.Equal(1, f.Container.ChildCount);
        Assert.Equal(f.ContainerPosition, f.Generator.CurrentRoute!.Node.Position);
    }
}
