using System.Diagnostics.CodeAnalysis;
using Kalmora.CellSystem;

namespace Kalmora.ModifySystem;

/// <summary>A modifier that makes one special cell of type TCell from a parameter, without any chance roll.</summary>
public interface ICreateModifier<TCell, TParam> : ICreateModifier
    where TCell : Cell
{
    /// <summary>Makes one special cell, registered with this modifier; its processing begins when it enters the route.</summary>
    bool TryCreate(ISystemInfo systemInfo, TParam param, [NotNullWhen(true)] out TCell? createdCell);
}
