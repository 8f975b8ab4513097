using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.SpecialCells;

/// <summary>
/// A special cell's sample in the cell gallery: its place among the samples (lowest first), its
/// caption, and how it is made and set to show what it does.
/// </summary>
public sealed record GallerySample(int Place, string Caption, Func<GalleryStage, Cell> Show);

/// <summary>What a gallery sample is made with: the gallery's generator, board, cell size, palette and looks.</summary>
public sealed record GalleryStage(CellGenerator Generator, Node Board, float CellSize, CellPalette Palette, SpecialLooks Looks)
{
    /// <summary>A cell of the prototype's kind with the rank, as the gallery shows it.</summary>
    public T Generate<T>(T prototype, int rank) where T : Cell => Generator.Generate(CellSize, rank, prototype);
}
