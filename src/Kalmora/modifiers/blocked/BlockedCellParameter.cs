namespace Kalmora.ModifySystem.Blocked;

/// <summary>The creation parameter of blocked cells: a blocked cell needs nothing to be made.</summary>
public readonly struct BlockedCellParameter;
