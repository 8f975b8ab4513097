/*
 * Builds the cell gallery in a test scene and checks its contents and layout, then checks the
 * command-line option that selects it. The scene has to be built, loaded and stepped once before
 * the cells are examined.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Board;

public sealed class CellGalleryTests
{
    [Fact]
    public void TheGalleryShowsEveryRanksValueThenABeyondCellAndThePlaceholderInsideTheCanvas()
    {
        var scene = TestScene.Create();
        var gallery = CellGalleryScene.Build(scene, CellFixture.ShippedContentDirectory);
        scene.Load();
        scene.Step(TestScene.Frame);

        // One cell per shown rank, plus the beyond cell, which comes last and is therefore read as
        // [^1] below.
        Assert.Equal(CellGalleryScene.ShownRanks + 1, gallery.Cells.Count);
        for (int rank = 0; rank < CellGalleryScene.ShownRanks; rank++)
        {
            Assert.Equal(rank, gallery.Cells[rank].Rank);
            // Rank 0 is the 2, and each rank doubles it.
            Assert.Equal((2 << rank).ToString(System.Globalization.CultureInfo.InvariantCulture), gallery.Cells[rank].RankField!.Value);
        }
        var beyond = gallery.Cells[^1];
        Assert.Same(gallery.Generator.CellDatabase.GetDataWithRank(Cell.EmptyRank).Sprite, beyond.Image!.Sprite);
        Assert.True(gallery.Placeholder.Node.Size.X < gallery.Cells[0].Node.Size.X * 0.5f);

        // The canvas is centred on the origin, so a corner is inside when neither coordinate
        // exceeds half the reference size in absolute value.
        var half = Canvas.ReferenceSize / 2f;
        // One buffer serves all the cells and is overwritten for each; allocating it inside the
        // loop would use more stack on every pass.
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var cell in gallery.Cells)
        {
            cell.Node.GetWorldCorners(corners);
            foreach (var corner in corners)
                Assert.True(Math.Abs(corner.X) <= half.X && Math.Abs(corner.Y) <= half.Y, $"rank {cell.Rank} pokes out at {corner}");
        }
    }

    [Fact]
    public void TheGalleryIsChosenOnTheCommandLine()
    {
        Assert.Equal(CellGalleryScene.Tool.Name, CommandLine.Parse(["--gallery", "cells"]).Options!.Gallery);
        Assert.Null(CommandLine.Parse([]).Options!.Gallery);
        // An unknown name is reported through Error, with the accepted names, and not thrown. This
        // also covers the form with an equals sign.
        Assert.Contains("--gallery expects one of: cells", CommandLine.Parse(["--gallery=dogs"]).Error);
        Assert.Contains("--gallery NAME", CommandLine.Usage);
    }
}
