using System.Globalization;
using Kalmora.Platform;

namespace Kalmora.Replays;

/// <summary>
/// A 64-bit digest of where a game stands: the clock, the level and its part, the game's state,
/// the score and the moves, and every cell of the line in order (rank, kind of cell, position bit
/// for bit). Two runs with the same digest arrived at the same board. Computed without allocating,
/// so a recording can take one whenever it writes.
/// </summary>
public static class GameDigest
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public static ulong Of(Scene scene, GameScene game)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(game);
        ulong hash = Offset;
        var clock = scene.Clock;
        Add(ref hash, clock.FrameCount);
        Add(ref hash, clock.Time);
        Add(ref hash, clock.UnscaledTime);
        Add(ref hash, clock.TimeScale);
        Add(ref hash, game.LevelManager.CurrentLevel);
        Add(ref hash, game.LevelGenerator.CurrentLevelSettingIndex);
        Add(ref hash, (int)game.GameManager.CurrentState);
        Add(ref hash, game.Score);
        Add(ref hash, game.DragCounter.AllDrags);
        Add(ref hash, game.DragCounter.SimpleDrags);
        var cells = game.CellManager.Info.Cells;
        Add(ref hash, cells.Count);
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            Add(ref hash, cell.Rank);
            Add(ref hash, (cell.IsDragable ? 1 : 0) | (cell.IsAutoMergable ? 2 : 0) | (cell.UniversalRank ? 4 : 0));
            var position = cell.Node.Position;
            Add(ref hash, position.X);
            Add(ref hash, position.Y);
            Add(ref hash, position.Z);
        }
        return hash;
    }

    /// <summary>The digest as the replay file and the player see it: 16 hex digits.</summary>
    public static string Text(ulong digest) => digest.ToString("x16", CultureInfo.InvariantCulture);

    private static void Add(ref ulong hash, float value) => Add(ref hash, (long)BitConverter.SingleToUInt32Bits(value));

    private static void Add(ref ulong hash, int value) => Add(ref hash, (long)value);

    private static void Add(ref ulong hash, long value)
    {
        for (int i = 0; i < 8; i++)
        {
            hash ^= (byte)(value >> (i * 8));
            hash *= Prime;
        }
    }
}
