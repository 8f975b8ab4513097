namespace Kalmora;

/// <summary>What a developer tool is started with.</summary>
/// <param name="ContentDirectory">The content folder; null when none was found.</param>
/// <param name="DataDirectory">The data folder; null when everything is kept in memory.</param>
/// <param name="Input">The option's value when it is the tool's input (the route file of --preview-route); else null.</param>
/// <param name="Route">How a previewed route is travelled and mirrored (--inverse, --flip-h, --flip-v).</param>
public sealed record ToolStart(string? ContentDirectory, string? DataDirectory, string? Input, RouteVariant Route);

/// <summary>A route travelled from its last point, mirrored left to right or top to bottom, as a level may ask.</summary>
public readonly record struct RouteVariant(bool InverseMoving, bool FlipHorizontally, bool FlipVertically);
