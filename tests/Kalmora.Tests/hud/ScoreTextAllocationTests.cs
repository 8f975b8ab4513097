/*
 * Checks that a score effect reuses the strings of points it has shown before, so that repeated
 * scores do not allocate.
 */
using System.Numerics;
using Kalmora.EffectSystem;
using Kalmora.Platform;
using Kalmora.Tests.Effects;
using Kalmora.UI;

namespace Kalmora.Tests.Hud;

public sealed class ScoreTextAllocationTests
{
    [Fact]
    public void Showing_points_already_shown_once_makes_no_new_string()
    {
        var fx = new EffectFixture(EffectFixture.Entry(EffectType.Score, ScoreEffectTests.Prototype()));
        int id = fx.Manager.CreateUI(EffectType.Score, Vector3.Zero);
        var effect = fx.EffectOf<ScoreEffect>(id);
        int[] points = [4, 8, 16, 4096, 96];
        // Shows each value once first, so its string exists before the measured rounds.
        foreach (int p in points) effect.Setup(p);

        long allocated = AllocationProbe.Fewest(() =>
        {
            for (int round = 0; round < 20; round++)
                foreach (int p in points) effect.Setup(p);
        });

        Assert.Equal(0, allocated);
        Assert.Equal("+96", effect.Field!.Value);
        // A value not shown before must still read correctly after all that reuse.
        effect.Setup(123457);
        Assert.Equal("+123457", effect.Field.Value);
    }
}
