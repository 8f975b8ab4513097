using System.Numerics;
using Kalmora.Content;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;

namespace Kalmora;

/// <summary>
/// Reads the content folder again while the game runs (F5, or an editor's file watcher through
/// <see cref="GameScene.ReloadContent"/>). Every file is read and checked as at start; a bad one
/// keeps the content in play and shows its one line (file, field, what is wrong) over every screen
/// until a reload succeeds. Good content replaces the level list (with its routes) and the stars:
/// at once on the menu and the level map, where no level is in play, and otherwise when the next
/// level starts or the menu shows, so a level on the board is never changed under its line. The
/// cells, effects, sounds and tutorial are checked too but are built into the scene; they change at
/// the next start of the game.
/// </summary>
public sealed class ContentReload
{
    public const string ReloadedNotice = "Content reloaded";
    public const string WaitingNotice = "Content reloaded: from the next level";
    public const string NoFolderFault = "no content folder to read again";

    private readonly string? directory;
    private readonly string? dataDirectory;
    private readonly LevelGenerator levels;
    private readonly GameResults results;
    private readonly GameManager game;
    private readonly PanelManager panels;
    private readonly Notice notice;
    private readonly Text errorText;
    private readonly Node errorLine;
    private GameSceneContent? waiting;
    private LevelPack? waitingPack;

    private ContentReload(string? directory, string? dataDirectory, GameScene scene, Node errorLine, Text errorText)
    {
        this.directory = directory;
        this.dataDirectory = dataDirectory;
        levels = scene.LevelGenerator;
        results = scene.Results;
        game = scene.GameManager;
        panels = scene.PanelManager;
        notice = scene.Screens.Notice;
        this.errorLine = errorLine;
        this.errorText = errorText;
        game.TakeReloadedContent = TakeWaiting;
    }

    /// <summary>The line of the last reload's fault on the screen, or null when the last one was good (or there was none).</summary>
    public string? Error { get; private set; }

    /// <summary>The text of the fault line on the screen, or null while the line is hidden.</summary>
    public string? LineShown => errorLine.ActiveInHierarchy ? errorText.Value : null;

    /// <summary>Good content read again waits for the next level start (a level was in play when it was read).</summary>
    public bool IsWaiting => waiting != null;

    /// <summary>Raised when content read again has been put in place: the level list and the stars are the new ones.</summary>
    public event Action<GameSceneContent>? Applied;

    /// <summary>The fault line's pill across the board under the top bar's gear and the notices, over every screen; hidden until a reload fails.</summary>
    internal static ContentReload Build(GameScene scene, string? directory, string? dataDirectory = null)
    {
        var layer = scene.Screens.Notice.Node.Parent!;
        var node = layer.CreateChild("ContentError");
        node.AnchoredPosition = new Vector2(0f, Canvas.ReferenceSize.Y * 0.5f - GameScene.HudBand - 260f);
        node.SizeDelta = new Vector2(1040f, 76f);
        var face = SceneKit.AddImage(node, "Face", Vector2.Zero, node.SizeDelta, ScreenSprites.Pill, ErrorColor);
        face.RaycastTarget = false;
        var text = SceneKit.AddFittedText(node, "Text", Vector2.Zero, new Vector2(990f, 56f), "", 34f, ScreenColors.Cream);
        text.MinFontSize = 16f;
        node.SetActive(false);
        return new ContentReload(directory, dataDirectory, scene, node, text);
    }

    private static readonly Color ErrorColor = Color.FromRgb(0x8E2F2F).WithAlpha(0.95f);

    /// <summary>
    /// Reads and checks the whole content folder again. A fault keeps the content in play and shows
    /// its line; good content is put in place at once between games, or waits for the next level
    /// start. Returns the fault's line, or null when the content was good. Call it on the game's own
    /// thread between frames or from a frame's keys, never from a file watcher's thread.
    /// </summary>
    public string? Reload()
    {
        GameSceneContent read;
        try
        {
            if (directory == null) throw new ContentException(LevelContent.FileName, "", NoFolderFault);
            read = GameSceneContent.Load(directory);
        }
        catch (ContentException e)
        {
            ShowError(e.Message);
            return e.Message;
        }
        ShowError(null);
        waiting = read;
        // The player's own levels are read again with it, on the routes of the new content.
        if (dataDirectory != null) waitingPack = GameScene.LoadPack(dataDirectory, read.Levels, directory, game.Scene?.Log);
        bool now = BetweenGames() && game.ApplyReloadedContent();
        notice.Show(now ? ReloadedNotice : WaitingNotice);
        return null;
    }

    /// <summary>The menu or the level map on top: no level is in play, so new content can replace the level shown.</summary>
    private bool BetweenGames()
    {
        var open = panels.OpenedPanels;
        return game.CurrentState == GameState.Pause && open.Count > 0 && open[^1].PanelType is PanelType.Menu or PanelType.Map;
    }

    private bool TakeWaiting()
    {
        if (waiting is not { } content) return false;
        waiting = null;
        levels.LevelDatabase = content.Levels;
        results.Stars = content.Stars;
        if (waitingPack != null) game.Pack = waitingPack;
        waitingPack = null;
        Applied?.Invoke(content);
        return true;
    }

    private void ShowError(string? line)
    {
        Error = line;
        Tell(line);
        errorText.Value = line ?? "";
        errorLine.SetActive(line != null);
    }

    private void Tell(string? line)
    {
        if (line != null) game.Scene?.Log.Warning("content reload: " + line);
        else game.Scene?.Log.Info("content reload: the content folder was read again");
    }
}
