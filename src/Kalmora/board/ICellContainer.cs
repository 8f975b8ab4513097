namespace Kalmora.CellSystem;

/// <summary>A cell on a route with the index of the path point it is heading for.</summary>
public interface ICellContainer
{
    Cell Cell { get; }

    /// <summary>Target point index of the cell's place on the route.</summary>
    int CurrentRouteIndex { get; }
}
