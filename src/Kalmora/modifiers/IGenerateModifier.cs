using Kalmora.CellSystem;

namespace Kalmora.ModifySystem;

/// <summary>A modifier told about cells entering and leaving the board; each ignores cells of other kinds.</summary>
public interface IGenerateModifier : IModifier
{
    /// <summary>A cell is about to enter the route: take charge of it if it is one of this modifier's own.</summary>
    void BeginProcessing(Cell cell);

    /// <summary>A cell left the board: forget it if it is one of this modifier's own.</summary>
    void EndProcessing(Cell removedCell);
}
