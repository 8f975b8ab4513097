/*
 * Plays the effects of the shipped content file in repeated rounds and checks that later rounds
 * allocate no memory. Two rounds run unmeasured to fill the pool, then pairs of rounds are
 * measured through AllocationProbe. A round must leave nothing live, or the next would need more
 * clones than the pool holds.
 */
using System.Numerics;
using Kalmora.Content;
using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.Tests.Effects;

public sealed class EffectAllocationTests
{
    [Fact]
    public void Playing_the_shipped_effects_over_and_over_allocates_nothing_once_the_pool_is_warm()
    {
        var root = ContentDirectory.Find(EffectContent.FileName, AppContext.BaseDirectory, Environment.CurrentDirectory)!;
        var fx = new EffectFixture([.. EffectContent.Load(root).Database.Entities]);
        var cell = fx.Canvas.CreateChild("Cell");
        // Read once, outside Round, because GetValues creates an array that would count as an
        // allocation.
        var types = Enum.GetValues<EffectType>();

        // One round: every effect on a moving cell or at a point, each self-ending one played out, the glow removed.
        void Round()
        {
            // The fixture's own record of ids would otherwise grow.
            fx.Deactivated.Clear();
            int glow = -1;
            for (int i = 0; i < types.Length; i++)
            {
                var type = types[i];
                int id = type is EffectType.FinishGlow or EffectType.StartTail or EffectType.Stars
                    ? fx.Manager.CreateUI(type, cell)
                    : fx.Manager.CreateUI(type, new Vector3(i * 10f, 0f, 0f));
                if (type == EffectType.CellBlow) fx.Manager.TrySetup(id, 200f);
                if (type == EffectType.FinishGlow) glow = id;
            }
            for (int frame = 0; frame < 128; frame++)
            {
                // The cell moves each frame so that the effects attached to it have a new position
                // to follow.
                cell.AnchoredPosition = new Vector2(frame, -frame);
                fx.Step();
            }
            // The glow doesn't end by itself, so without this a clone would stay live after each
            // round.
            fx.Manager.Remove(glow);
        }

        Round();
        Round();
        long allocated = AllocationProbe.Fewest(() =>
        {
            Round();
            Round();
        });

        Assert.Equal(0, allocated);
        Assert.Equal(0, fx.Manager.LiveCount);
    }
}
