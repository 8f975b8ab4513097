/*
 * Checks the motion of a level's strip of routes, which lie 1000 units apart along X in one
 * container. Create places the strip so that the last part is centred, and after a delay it slides
 * right until the first part is centred and the level is complete. NextLevelPart then slides it
 * left by one part, and ResetParts starts the whole sequence again. The tests step a fixture in
 * frames of 1/64 s, so speeds turn into exact distances per frame and travel times into frame
 * counts.
 */
using System.Numerics;
using Kalmora.LevelSystem;
using static Kalmora.Tests.Levels.GeneratorFixture;

namespace Kalmora.Tests.Levels;

public sealed class LevelGeneratorSlideTests
{
    /// <summary>
    /// Returns with the level created but no frame run, so a test counts its frames from the very
    /// start of the wait. Part B is centred at this point and A lies 1000 units to its left.
    /// </summary>
    private static GeneratorFixture TwoParts(Vector2? canvasSize = null)
    {
        var level = new MultiLevelSetting([Part(1, RoutePrototype("A")), Part(2, RoutePrototype("B"))]);
        var f = new GeneratorFixture(Database(level), canvasSize);
        f.Generator.Create(0);
        return f;
    }

    [Fact]
    public void TheStripWaitsHalfASecondThenSlidesRightAt500PerSecondOnUnscaledTimeUntilTheFirstPartIsCentred()
    {
        // 32 frames make exactly 32/64 = 0.5 s, which is not past the delay; the 33rd reaches
        // 0.516 s and already moves the strip by 500/64 = 7.8125 units.
        var f = TwoParts();
        float start = f.X(0);
        Assert.Equal(f.ContainerPosition.X - 1000f, start, 3);

        // The slide may start once unscaled time is strictly past the delay: not on frame 32, on frame 33.
        f.Step(32);
        Assert.Equal(start, f.X(0));

        f.Step();
        Assert.Equal(start + 500f / 64f, f.X(0), 3);
        f.Step();
        Assert.Equal(start + 2f * 500f / 64f, f.X(0), 3);
        Assert.Equal(1000f, f.X(1) - f.X(0), 3);
        Assert.False(f.Generator.IsComplete);

        int frames = f.StepUntil(() => f.Generator.IsComplete);

        // 1000 units at 7.8125 a frame: 128 frames of travel, then one that finds the strip in place.
        Assert.InRange(frames + 2, 128, 130);
        Assert.InRange(MathF.Abs(f.X(0) - f.ContainerPosition.X), 0f, MoveThreshold());
        Assert.Equal(["generated part 1 on A", "complete"], f.Events);
        // Scaled time never advanced, yet the strip arrived, so the slide cannot depend on it.
        Assert.Equal(0f, f.Scene.Clock.Time);
        // Completion is announced while the move is still set; it is cleared one frame later. Code
        // that needs a strip at rest therefore has to wait for both conditions, as the next test
        // does.
        Assert.True(f.Generator.HasMove);

        f.Step();
        Assert.False(f.Generator.HasMove);
        f.Step(10);
        Assert.Equal(["generated part 1 on A", "complete"], f.Events);
    }

    [Fact]
    public void EachWonPartSlidesTheStripLeftAt300PerSecondAndTheIndexRunsPastTheEnd()
    {
        var f = TwoParts();
        f.StepUntil(() => f.Generator.IsComplete && !f.Generator.HasMove);
        f.Events.Clear();

        Assert.True(f.Generator.NextLevelPart());
        Assert.Equal(["generated part 2 on B"], f.Events);
        Assert.Same(f.Generator.LevelRoutes[1], f.Generator.CurrentRoute);
        Assert.True(f.Generator.HasMove);

        float before = f.X(0);
        f.Step();
        Assert.Equal(before - 300f / 64f, f.X(0), 3);

        int frames = f.StepUntil(() => !f.Generator.HasMove);
        // 1000 units at 300/64 = 4.6875 a frame take 213.3 frames, so the strip arrives on the
        // 214th, give or take one for rounding. The one added is the frame stepped above.
        Assert.InRange(frames + 1, 213, 215);
        Assert.InRange(MathF.Abs(f.X(1) - f.ContainerPosition.X), 0f, MoveThreshold());

        var last = f.Generator.CurrentLevelSetting;
        // With parts 0 and 1 used up, the call returns false and raises no event, but the index
        // still moves on to 2. CurrentLevelSetting keeps the last part, so the index must not be
        // used to look up a part without a range check.
        Assert.False(f.Generator.NextLevelPart());
        Assert.Equal(2, f.Generator.CurrentLevelSettingIndex);
        Assert.Same(last, f.Generator.CurrentLevelSetting);
        Assert.Single(f.Events);
    }

    [Fact]
    public void AResetLaysTheStripOutAgainAndReplaysTheSlideIn()
    {
        var f = TwoParts();
        f.StepUntil(() => f.Generator.IsComplete && !f.Generator.HasMove);
        f.Generator.NextLevelPart();
        f.StepUntil(() => !f.Generator.HasMove);
        f.Events.Clear();

        f.Generator.ResetParts();

        Assert.Equal(["generated part 1 on A"], f.Events);
        Assert.Equal(0, f.Generator.CurrentLevelSettingIndex);
        Assert.False(f.Generator.IsComplete);
        // The same layout as straight after Create: B centred, A 1000 units to the left.
        Assert.Equal(f.ContainerPosition.X, f.X(1), 3);
        Assert.Equal(f.ContainerPosition.X - 1000f, f.X(0), 3);

        f.Step(32);
        // The delay is served again in full, so frame 32 after the reset still shows no movement.
        Assert.Equal(f.ContainerPosition.X - 1000f, f.X(0), 3);
        f.StepUntil(() => f.Generator.IsComplete);
        Assert.InRange(MathF.Abs(f.X(0) - f.ContainerPosition.X), 0f, MoveThreshold());
    }

    [Fact]
    public void ThreePartsSlideInTogetherAndThenOnePartAtATime()
    {
        var level = new MultiLevelSetting([Part(1, RoutePrototype("A")), Part(2, RoutePrototype("B")), Part(3, RoutePrototype("C"))]);
        var f = new GeneratorFixture(Database(level));
        f.Generator.Create(0);

        int slideIn = f.StepUntil(() => f.Generator.IsComplete);
        // 0.5 s of waiting (33 frames), then 2000 units at 500 per second (256 frames).
        Assert.InRange(slideIn, 33 + 256, 33 + 258);
        f.StepUntil(() => !f.Generator.HasMove);

        for (int part = 1; part < 3; part++)
        {
            Assert.True(f.Generator.NextLevelPart());
            f.StepUntil(() => !f.Generator.HasMove);
            // Part i rests (i - part) * 1000 units from the centre: with part = 1 the three lie at
            // -1000, 0 and 1000. The comparison rounds to whole units, since a slide may stop
            // slightly short of its target.
            for (int i = 0; i < 3; i++)
                Assert.Equal(f.ContainerPosition.X + (i - part) * 1000f, f.X(i), 0);
        }
        Assert.Equal(["generated part 1 on A", "complete", "generated part 2 on B", "generated part 3 on C"], f.Events);
    }

    /// <summary>Canvas width, height and scale; the ContainerScale expected.</summary>
    public static TheoryData<float, float, Vector3, float> Scales => new()
    {
        { 1080f, 1920f, Vector3.One, 0.875f },
        { 900f, 1200f, Vector3.One, 1f },
        { 1080f, 1920f, new Vector3(0.01f, 0.02f, 1f), 0.02f * 0.875f },
        { 1200f, 900f, new Vector3(2f, 1f, 1f), 2f * ((1200f / 900f) / 0.75f + 1f) * 0.5f },
    };

    /// <summary>
    /// The expected factor is the larger of the canvas's X and Y scale times the mean of 1 and
    /// (width / height) / 0.75. For 1080 by 1920 that is (0.5625 / 0.75 + 1) / 2 = 0.875; a 900 by
    /// 1200 canvas has the ratio 0.75 itself and gives 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scales))]
    public void TheContainerScaleFollowsTheCanvasShapeAndScale(float width, float height, Vector3 scale, float expected)
    {
        var f = new GeneratorFixture(Database(Part(1, RoutePrototype("A"))), new Vector2(width, height));
        f.Canvas.Node.LocalScale = scale;

        Assert.Equal(expected, f.Generator.ContainerScale, 5);

        // A square canvas would give about 1.167 times the scale, so an unchanged result shows
        // that the value was kept from the first read.
        f.Canvas.Node.SizeDelta = new Vector2(100f, 100f);
        Assert.Equal(expected, f.Generator.ContainerScale, 5);
    }

    [Fact]
    public void OnATallCanvasTheSlidesRunAtSevenEighthsOfTheirSpeed()
    {
        // This shape gives a container scale of 0.875, so the first moving frame, the 33rd, covers
        // 7.8125 * 0.875 = 6.836 units.
        var f = TwoParts(new Vector2(1080f, 1920f));
        float start = f.X(0);

        f.Step(33);

        Assert.Equal(start + 500f * 0.875f / 64f, f.X(0), 3);
    }

    [Fact]
    public void ASlidingFrameAllocatesNothing()
    {
        var f = TwoParts();
        // Gets past the wait, so that the measured frames are ones in which the strip moves.
        f.Step(40);

        // Three windows of 20 frames end on frame 100, well before the slide does.
        long allocated = AllocationProbe.Fewest(() => f.Step(20));

        // Guards the measurement: had the slide ended, idle frames would have been measured
        // instead.
        Assert.False(f.Generator.IsComplete);
        Assert.Equal(0, allocated);
    }

    private static float MoveThreshold() => LevelGenerator.MoveThreshold;
}
