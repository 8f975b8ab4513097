using Kalmora.CellSystem;
using Kalmora.SpecialCells;

namespace Kalmora.ModifySystem.Universal;

/// <summary>The wild cell: it merges with any ordinary cell. The star power-up puts one into the line; no level asks for it.</summary>
public static class UniversalKind
{
    public const string Name = "universal";

    public static readonly SpecialCellKind Entry = new(Name)
    {
        Look = LookReader.Of(UniversalLook.Section, UniversalLook.Read),
        Priority = 4,
        AddController = (node, board) => UniversalModifierSetup.Add(node, board.Looks.Get<UniversalLook>(), board.CellGenerator, board.CellManager),
        Gallery = new GallerySample(2, "wild", stage => stage.Generate(UniversalPrototypes.Create(stage.Looks.Get<UniversalLook>()), Cell.EmptyRank)),
    };
}
