using Kalmora.CellSystem;

namespace Kalmora.ModifySystem;

/// <summary>A special-cell controller: it knows which cells of the board are its own.</summary>
public interface IModifier
{
    /// <summary>True while the cell is one of this modifier's special cells.</summary>
    bool Contains(Cell cell);
}
