using Kalmora.CellSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;

namespace Kalmora.Bench;

/// <summary>
/// What a board benchmark claims to measure, checked: the game in play (its state, time running, no
/// screen over the board), the board holding at least nine tenths of the wanted cells, and moves
/// made where the benchmark says the player plays.
/// </summary>
internal static class PlayCheck
{
    /// <summary>Share of the wanted cells the board must hold.</summary>
    public const float CellShare = 0.9f;

    /// <summary>Every way the game falls short of play, joined; null when it is in play as claimed.</summary>
    /// <param name="movesBefore">The move count some while ago: at least one move must have been made since; null asks for none.</param>
    public static string? Faults(GameScene game, int wantedCells, int? movesBefore)
    {
        var faults = new List<string>();
        int cells = CellsOnBoard(game);
        int least = (int)MathF.Ceiling(wantedCells * CellShare);
        if (cells < least) faults.Add($"{cells} cells on the board where {wantedCells} are wanted (at least {least})");
        var state = game.GameManager.CurrentState;
        if (state != GameState.GameProcess) faults.Add($"the game state is {state}, not {GameState.GameProcess}");
        float timeScale = game.CellManager.Scene?.Clock.TimeScale ?? 0f;
        if (timeScale != 1f) faults.Add($"the time scale is {timeScale}, not 1");
        var open = game.PanelManager.OpenedPanels;
        if (open.Count != 1 || open[0].PanelType != PanelType.Game) faults.Add($"the open screens are {OpenScreens(game)}, not the game screen alone");
        if (movesBefore is int before && game.DragCounter.AllDrags <= before) faults.Add($"no move made (still {before})");
        return faults.Count == 0 ? null : string.Join("; ", faults);
    }

    /// <summary>Throws, naming every fault, unless the game is in play as claimed.</summary>
    public static void ThrowIfNotPlaying(GameScene game, int wantedCells, int? movesBefore, string when)
    {
        if (Faults(game, wantedCells, movesBefore) is { } faults)
            throw new InvalidOperationException($"the board benchmark does not measure play {when}: {faults}");
    }

    /// <summary>Throws unless the draw list holds at least one graphic for each cell on the board: the frame drawn is a frame of the board.</summary>
    public static void ThrowIfBoardNotDrawn(GameScene game, DrawList list)
    {
        int onBoard = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Graphic.Node.IsChildOf(game.Board)) onBoard++;
        int cells = CellsOnBoard(game);
        if (onBoard < cells)
            throw new InvalidOperationException($"the draw benchmark does not draw the board: {onBoard} of {list.Count} graphics on the board, which holds {cells} cells");
    }

    /// <summary>Cells in the line, the placeholder of a dragged cell left out.</summary>
    public static int CellsOnBoard(GameScene game)
    {
        var cells = game.CellManager.Info.Cells;
        int count = 0;
        for (int i = 0; i < cells.Count; i++)
            if (cells[i] is not EmptyCell) count++;
        return count;
    }

    public static string OpenScreens(GameScene game)
    {
        var types = new List<PanelType>();
        game.PanelManager.GetOpenedPanelTypeNonAlloc(types);
        return types.Count == 0 ? "none" : string.Join(", ", types);
    }
}
