using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// How the board warns of the finish: how near (in cell sizes along the path) the head must come
/// before the warning starts and where it is at its strongest, how fast the finish ring and the
/// last stretch of track pulse, and how they look. Authored in the effect content.
/// </summary>
public sealed record DangerLook
{
    /// <summary>At this distance from the finish point or farther, no warning.</summary>
    public float FromCells { get; init; } = 7.5f;

    /// <summary>At this distance or nearer, the warning at full strength.</summary>
    public float FullCells { get; init; } = 1.5f;

    /// <summary>Pulses a second as the warning starts, and at full strength.</summary>
    public float SlowPulse { get; init; } = 1f;
    public float FastPulse { get; init; } = 3f;

    /// <summary>The colour the ring turns to and the glows along the track are drawn in.</summary>
    public Color Color { get; init; } = new(1f, 0.3f, 0.2f, 1f);

    /// <summary>The ring's growth at the top of a pulse at full strength, as a share of its size.</summary>
    public float RingGrowth { get; init; } = 0.2f;

    /// <summary>Glows laid along the last stretch of track, and their side in cell sizes.</summary>
    public int Glows { get; init; } = 10;
    public float GlowCells { get; init; } = 1.6f;

    /// <summary>
    /// The strength of the warning, 0 to 1, for a head that has this many cell sizes of path left
    /// to the finish point: 0 from <see cref="FromCells"/> on, rising evenly to 1 at <see cref="FullCells"/>.
    /// </summary>
    public float Level(float cellsToFinish)
    {
        if (float.IsNaN(cellsToFinish) || cellsToFinish >= FromCells) return 0f;
        if (cellsToFinish <= FullCells) return 1f;
        return (FromCells - cellsToFinish) / (FromCells - FullCells);
    }

    /// <summary>Pulses a second at a strength: quicker as the head nears.</summary>
    public float PulseRate(float level) => SlowPulse + (FastPulse - SlowPulse) * Math.Clamp(level, 0f, 1f);
}
