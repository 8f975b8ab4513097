using System.Diagnostics.CodeAnalysis;
using Kalmora.CellSystem;

namespace Kalmora.ModifySystem;

/// <summary>A modifier that may supply the next cell to enter the route, on its own chance roll.</summary>
public interface ISpawnModifier : IGenerateModifier
{
    /// <summary>Makes a special cell to be used as the next cell at the start of the route, or declines.</summary>
    bool TrySpawn(ISystemInfo systemInfo, [NotNullWhen(true)] out Cell? createdCell);
}
