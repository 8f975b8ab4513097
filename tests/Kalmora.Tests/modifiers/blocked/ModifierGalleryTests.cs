/*
 * Builds the gallery scene from the shipped content, loads it and runs one frame, then checks its
 * special cells by position in the list: blocked, frozen, wild. Reordering that list breaks the
 * test.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.ModifySystem.Blocked;
using Kalmora.ModifySystem.Universal;
using Kalmora.Platform;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Modifiers.Blocking;

public sealed class ModifierGalleryTests
{
    [Fact]
    public void The_cell_gallery_shows_a_blocked_cell_a_frozen_cell_and_the_wild_cell_inside_the_canvas()
    {
        var scene = TestScene.Create();
        var gallery = CellGalleryScene.Build(scene, CellFixture.ShippedContentDirectory);
        scene.Load();
        scene.Step(TestScene.Frame);

        var blocked = Assert.IsType<BlockedCell>(gallery.Specials[0]);
        Assert.Equal(BlockedUntilEventModifierController.BlockedRank, blocked.Rank);
        Assert.Null(blocked.RankField);
        var frozen = Assert.IsType<BlockedCell>(gallery.Specials[1]);
        Assert.Equal(3, frozen.HeldRank);
        Assert.Null(frozen.RankField);
        // A ring below full after a single frame shows that part of the freeze time already counts
        // as gone.
        Assert.True(frozen.TimerRing!.FillAmount < 1f);
        Assert.IsType<UniversalCell>(gallery.Specials[2]);

        // World coordinates are measured from the canvas centre, so a corner is inside while
        // neither coordinate exceeds half the size in magnitude.
        var half = Canvas.ReferenceSize / 2f;
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var cell in gallery.Specials)
        {
            cell.Node.GetWorldCorners(corners);
            foreach (var corner in corners)
                Assert.True(Math.Abs(corner.X) <= half.X && Math.Abs(corner.Y) <= half.Y, $"{cell.Node.Name} pokes out at {corner}");
        }
    }
}
