/*
 * Checks that a warmed-up pool hands out and takes back clones without allocating. One cycle goes
 * through the four hand-out forms and then returns all four clones, so the pool ends each cycle as
 * it began. The cycle must run before measuring, because the first pass has to make the clones.
 */
using System.Numerics;
using Kalmora.Platform;
using static Kalmora.Tests.Pool.PoolFixture;

namespace Kalmora.Tests.Pool;

public sealed class PoolAllocationTests
{
    [Fact]
    public void WarmHandOutsAndReturnsAllocateNothing()
    {
        var f = new PoolFixture();
        var parent = f.Scene.CreateNode("Board");
        var prototype = new Node("Cell");
        var resettable = prototype.AddComponent<CountingResettable>();
        prototype.AddComponent<HookCounter>();
        var position = new Vector3(5f, 5f, 0f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f);

        void Cycle()
        {
            // All four are out at once, so the first cycle makes four clones and later ones reuse
            // them.
            var a = f.Pool.GetFromPool(resettable, position, rotation, parent)!;
            var b = f.Pool.GetFromPool(prototype, position, rotation, null);
            var c = f.Pool.GetFromPool(resettable)!;
            var d = f.Pool.GetFromPool(prototype);
            f.Pool.ReturnToPool(a);
            f.Pool.ReturnToPool(b);
            f.Pool.ReturnToPool(c);
            f.Pool.ReturnToPool(d);
        }

        Cycle();
        f.Scene.Step(1f / 60f);
        Cycle();

        long allocated = AllocationProbe.Fewest(() =>
        {
            for (int i = 0; i < 100; i++) Cycle();
        });

        Assert.Equal(0, allocated);
        // Component and node requests share the prototype's collection; a count above 4 would mean
        // a later cycle had cloned again.
        Assert.Equal(4, f.CollectionOf(prototype).PassiveList.Count);
    }
}
