using System.Globalization;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.PoolSystem;
using Kalmora.RuleSystem;

namespace Kalmora.Autoplay;

/// <summary>
/// What the monkey checks after every frame: no cell both parked in the pool and on the board (and
/// no parked clone active), no pool growing past what any game needs, the time scale back to 1 in
/// play, no cell of the line held once the pointer is up, nothing drawn that belongs to no screen, board or layer of the game (and no cell drawn on
/// the board that the board, the drag or a goal does not hold), and the settings file
/// still one the store can read. <see cref="Check"/> names the first thing broken, or gives null.
/// The settings file is read again only when its size or time of writing has changed.
/// </summary>
public sealed class HealthChecks
{
    /// <summary>
    /// Clones one prototype's pool may hold. A board holds about a hundred cells and each merge a
    /// few effects and sounds for a second, so a pool past this grows without bound.
    /// </summary>
    public const int MaxClonesPerPool = 600;

    /// <summary>Frames the time scale may stay off 1 in play: screen changes set it within a frame or two.</summary>
    public const int TimeScaleGraceFrames = 30;

    private readonly GameScene game;
    private readonly Scene scene;
    private readonly string? settingsFile;
    private readonly DrawList drawList = new();
    private readonly List<Node> owners = new();
    private int offScaleFrames;

    // A cell's graphics come one after another in the draw list: the first one answers for the rest.
    private CellSystem.Cell? lastHeld;
    private DateTime settingsWritten;
    private long settingsLength = -1;

    /// <param name="settingsFile">The settings file to keep readable; null when the game keeps its settings in memory.</param>
    public HealthChecks(GameScene game, Scene scene, string? settingsFile)
    {
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        this.scene = scene ?? throw new ArgumentNullException(nameof(scene));
        this.settingsFile = settingsFile;
        // What may draw: the backdrop and the board's layers, every screen (not the layer that holds
        // them: only what is in a screen), the ads' panel.
        var canvas = game.Canvas.Node;
        var panels = game.PanelManager.AllPanels;
        for (int i = 0; i < canvas.ChildCount; i++)
        {
            var layer = canvas.GetChild(i);
            bool holdsScreens = false;
            foreach (var panel in panels) holdsScreens |= panel.Node.IsChildOf(layer);
            if (!holdsScreens) owners.Add(layer);
        }
        foreach (var panel in panels) owners.Add(panel.Node);
        owners.Add(game.Services.AdPanel.Node);
        // The keys' notice over every screen; the focus ring is checked on its own.
        owners.Add(game.Screens.Notice.Node);
    }

    /// <summary>The first check that fails, in words; null when all hold.</summary>
    public string? Check() =>
        PooledOnBoard() ?? HeldWithPointerUp() ?? PoolGrowth() ?? TimeScale() ?? StrayGraphic() ?? Settings();

    private string? PooledOnBoard()
    {
        var pool = game.Pool;
        var cells = game.CellManager.Info.Cells;
        // After a win the board is emptied and its view keeps the old line until the next level is
        // built at the menu; nothing reads it meanwhile (the game is held at time scale 0).
        int count = game.GameManager.NeedUpdateLevel ? 0 : cells.Count;
        for (int i = 0; i < count; i++)
            if (pool.IsParked(cells[i].Node))
                return string.Format(CultureInfo.InvariantCulture, "the cell at place {0} of the line (rank {1}) is on the board and parked in the pool", i, cells[i].Rank);
        foreach (var collection in pool.Collections)
        {
            var parked = collection.PassiveList;
            for (int i = 0; i < parked.Count; i++)
                if (parked[i].CloneObject.ActiveSelf) return $"a clone of '{parked[i].CloneObject.Name}' is parked in the pool and active";
        }
        return null;
    }

    // Every release reaches the cell it was pressed on, or the cell let go when it left the board.
    private string? HeldWithPointerUp()
    {
        if (scene.Pointer.IsDown) return null;
        var cells = game.CellManager.Info.Cells;
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].CheckDrag(out _))
                return string.Format(CultureInfo.InvariantCulture, "the cell at place {0} of the line (rank {1}) is held with the pointer up", i, cells[i].Rank);
        if (game.CellManager.Info.TryDragableCell(out var dragged) && dragged.CheckDrag(out _))
            return string.Format(CultureInfo.InvariantCulture, "the dragged cell (rank {0}) is held with the pointer up", dragged.Rank);
        return null;
    }

    private string? PoolGrowth()
    {
        foreach (var collection in game.Pool.Collections)
        {
            int count = collection.ActiveList.Count + collection.PassiveList.Count;
            if (count <= MaxClonesPerPool) continue;
            var any = collection.ActiveList.Count > 0 ? collection.ActiveList[0] : collection.PassiveList[0];
            return string.Format(CultureInfo.InvariantCulture, "the pool of '{0}' holds {1} clones ({2} handed out), more than {3}",
                any.CloneObject.Name, count, collection.ActiveList.Count, MaxClonesPerPool);
        }
        return null;
    }

    private string? TimeScale()
    {
        var opened = game.PanelManager.OpenedPanels;
        bool inPlay = game.GameManager.CurrentState == GameState.GameProcess && opened.Count == 1 && opened[0].PanelType == PanelType.Game
            && opened[0].State == PanelState.Shown && !game.Services.AdService.IsShowing;
        if (!inPlay || scene.Clock.TimeScale == 1f)
        {
            offScaleFrames = 0;
            return null;
        }
        if (++offScaleFrames <= TimeScaleGraceFrames) return null;
        return string.Format(CultureInfo.InvariantCulture, "the time scale is {0} in play (for {1} frames)", scene.Clock.TimeScale, offScaleFrames);
    }

    private string? StrayGraphic()
    {
        lastHeld = null;
        drawList.Build(scene.Root);
        for (int i = 0; i < drawList.Count; i++)
        {
            var node = drawList[i].Graphic.Node;
            if (StrayRing(node)) return $"'{PathOf(node)}' is drawn with no button to ring on the screen on top ({Situation()})";
            if (node.IsChildOf(game.Screens.Focus.Node)) continue;
            if (!Owned(node)) return $"'{PathOf(node)}' is drawn and belongs to no screen, board or layer";
            if (LeftBehind(node) is { } cell)
                return $"a cell of rank {cell.Rank} ('{PathOf(cell.Node)}') is drawn on the board and is in no line, no drag and no goal ({Situation()})";
        }
        return null;
    }

    /// <summary>The keyboard's focus ring drawn while the screen on top has no button it stands round.</summary>
    private bool StrayRing(Node node)
    {
        var focus = game.Screens.Focus;
        if (!node.IsChildOf(focus.Node)) return false;
        var focused = focus.Focused;
        return focused == null || !focused.Node.ActiveInHierarchy;
    }

    /// <summary>
    /// A cell drawn in the board's cell layer that nothing holds: not in the line, not the dragged
    /// cell or its placeholder, not in a line of a part left behind, not a goal's finish cell nor the
    /// winning cell of a finishing sequence.
    /// </summary>
    private CellSystem.Cell? LeftBehind(Node node)
    {
        var container = game.CellGenerator.CellContainer;
        if (container == null || !node.IsChildOf(container)) return null;
        var cell = node.GetComponentInParent<CellSystem.Cell>();
        if (cell == null || ReferenceEquals(cell, lastHeld)) return null;
        var info = game.CellManager.Info;
        var rank = game.RankVictory;
        if (Holds(info.Cells, cell) || InALine(cell) || (info.TryDragableCell(out var dragged) && ReferenceEquals(dragged, cell))
            || ReferenceEquals(cell, rank.DesiredCell) || rank.IsFinishCell(cell)
            || ReferenceEquals(cell, ((CellSystem.SystemInfo)info).EmptyCell))
        {
            lastHeld = cell;
            return null;
        }
        return cell;
    }

    /// <summary>In a line of the board: the current part's, or one of a part left behind that runs off its route.</summary>
    private bool InALine(CellSystem.Cell cell)
    {
        var lines = game.CellManager.MoveControllers;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (Holds(line.WaitingCells, cell) || Holds(line.FinishedCells, cell)) return true;
            var containers = line.Containers;
            for (int j = 0; j < containers.Count; j++)
                if (ReferenceEquals(containers[j].Cell, cell)) return true;
        }
        return false;
    }

    private static bool Holds(IReadOnlyList<CellSystem.Cell> cells, CellSystem.Cell cell)
    {
        for (int i = 0; i < cells.Count; i++)
            if (ReferenceEquals(cells[i], cell)) return true;
        return false;
    }

    private bool Owned(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            for (int i = 0; i < owners.Count; i++)
                if (owners[i] == n) return true;
        return false;
    }

    /// <summary>Where the game stands, for a report: the state, the screens open, the rank goal's phase.</summary>
    private string Situation()
    {
        var text = new System.Text.StringBuilder($"state {game.GameManager.CurrentState}, screens");
        foreach (var panel in game.PanelManager.OpenedPanels) text.Append(' ').Append(panel.PanelType).Append(':').Append(panel.State);
        return text.Append(", rank goal ").Append(game.RankVictory.State).ToString();
    }

    private static string PathOf(Node node)
    {
        var path = node.Name;
        for (var n = node.Parent; n != null; n = n.Parent) path = n.Name + "/" + path;
        return path;
    }

    private string? Settings()
    {
        if (settingsFile == null) return null;
        var info = new FileInfo(settingsFile);
        long length = info.Exists ? info.Length : -1;
        var written = info.Exists ? info.LastWriteTimeUtc : default;
        if (length == settingsLength && written == settingsWritten) return null;
        settingsLength = length;
        settingsWritten = written;
        if (!info.Exists) return null;
        if (JsonSettingsStore.Check(settingsFile) is { } fault) return $"the settings file {settingsFile} cannot be read: {fault}";
        var aside = Directory.GetFiles(info.DirectoryName!, info.Name + ".corrupt-*");
        return aside.Length > 0 ? $"the settings file was set aside as {Path.GetFileName(aside[0])}" : null;
    }
}
