using System.Collections.Immutable;
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.PoolSystem;
using Kalmora.RuleSystem;

namespace Kalmora.Editor;

/// <summary>
/// The level editor, over the menu: a route canvas in the board's own place and size, where the
/// author places, drags, inserts and deletes the route's points and marks its bridges, with the
/// track drawn by the game's own painter and cells standing along it as the route preview shows
/// them; a level card where the parts of a level are set; undo and redo of every edit; save and
/// open through the editor's store; and Play, which starts the level in the real game and comes
/// back here, with the edits as they were, once the game is over.
/// </summary>
public sealed partial class EditorPanel : AlphaChangingPanel
{
    /// <summary>Parts a level made here may have.</summary>
    public const int MaxParts = 4;

    [Authored, Required] private GameManager gameManager = null!;
    [Authored, Required] private PanelManager panelManager = null!;
    [Authored, Required] private MenuPanel menu = null!;
    [Authored, Required] private LevelDatabase shipped = null!;
    [Authored, Required] private Node routeArea = null!;
    [Authored, Required] private Node handles = null!;
    [Authored, Required] private CellGenerator cellGenerator = null!;
    [Authored, Required] private PoolManager pool = null!;
    [Authored, Required] private Node levelCard = null!;
    [Authored, Required] private Text status = null!;
    [Authored, Required] private Text message = null!;

    private readonly Action<Panel> menuShownHandler;
    private EditHistory history = new(EditorDocument.New());
    private IEditorStore store = new MemoryEditorStore();

    // The saved level this one was opened from or saved as; -1 while it is new.
    private int savedIndex = -1;
    private int openedIndex = -1;
    private bool returnAfterPlay;

    public EditorPanel() => menuShownHandler = MenuShown;

    public GameManager GameManager { get => gameManager; set => gameManager = value; }
    public PanelManager PanelManager { get => panelManager; set => panelManager = value; }

    /// <summary>The menu, through which every game comes back: after a play from here, the editor opens over it again.</summary>
    public MenuPanel Menu { get => menu; set => menu = value; }

    /// <summary>The shipped level list, whose routes a part may name.</summary>
    public LevelDatabase Shipped { get => shipped; set => shipped = value; }

    /// <summary>Where the drawn route stands: the board's own place and size.</summary>
    public Node RouteArea { get => routeArea; set => routeArea = value; }

    /// <summary>The layer of the point handles, over the route.</summary>
    public Node Handles { get => handles; set => handles = value; }

    /// <summary>The editor's own cells for the cells standing along the route (its own pool, so the game's line is never touched).</summary>
    public CellGenerator CellGenerator { get => cellGenerator; set => cellGenerator = value; }
    public PoolManager Pool { get => pool; set => pool = value; }

    /// <summary>The level card, shown over the canvas by the level button.</summary>
    public Node LevelCard { get => levelCard; set => levelCard = value; }

    /// <summary>The level card's Done: the back key's button while the card is open, so Esc closes the card, not the editor.</summary>
    public Button? CardDone { get; set; }

    private Button? topBack;

    /// <summary>The line over the canvas: the route's points, cells and bridges.</summary>
    public Text Status { get => status; set => status = value; }

    /// <summary>The line that says what the last action did, or what stops it.</summary>
    public Text Message { get => message; set => message = value; }

    /// <summary>Where the author's routes and levels are saved; in memory unless given.</summary>
    public IEditorStore Store { get => store; set => store = value ?? new MemoryEditorStore(); }

    /// <summary>Watches the player's content folder while the editor is in use; none without a content and a data folder.</summary>
    public EditorFolderWatch? FolderWatch { get; set; }

    public EditHistory History => history;
    public EditorDocument Document => history.Current;
    public EditorRoute Route => history.Current.Route;

    /// <summary>The part the level card shows.</summary>
    public int SelectedPart { get; private set; }

    /// <summary>The point selected on the canvas, or -1.</summary>
    public int SelectedPoint { get; private set; } = -1;

    public bool LevelCardShown => levelCard.ActiveSelf;

    /// <summary>The saved level the document was opened from or saved as; -1 for a level never saved.</summary>
    public int SavedIndex => savedIndex;

    // ---- edits --------------------------------------------------------------------------------

    /// <summary>Makes an edit of the document, undoable under its name; the view follows.</summary>
    public bool Apply(string name, EditorDocument after)
    {
        if (!history.Apply(name, after)) return false;
        Say(name);
        Refresh();
        return true;
    }

    public bool ApplyRoute(string name, EditorRoute route) => Apply(name, Document with { Route = route });

    /// <summary>An edit of the part the level card shows.</summary>
    public bool ApplyPart(string name, Func<LevelContent.PartDefinition, LevelContent.PartDefinition> edit)
    {
        ArgumentNullException.ThrowIfNull(edit);
        var parts = Document.Parts;
        int index = Math.Clamp(SelectedPart, 0, parts.Length - 1);
        return Apply(name, Document with { Parts = parts.SetItem(index, edit(parts[index])) });
    }

    public void Undo()
    {
        string? name = history.UndoName;
        if (!history.Undo()) return;
        Say("Undone: " + name);
        Refresh();
    }

    public void Redo()
    {
        string? name = history.RedoName;
        if (!history.Redo()) return;
        Say("Redone: " + name);
        Refresh();
    }

    /// <summary>The selected point goes; the one before it is selected next.</summary>
    public void DeleteSelected()
    {
        if (SelectedPoint < 0 || SelectedPoint >= Route.Points.Length)
        {
            Say("Select a point to delete");
            return;
        }
        int index = SelectedPoint;
        SelectedPoint = Math.Min(index, Route.Points.Length - 2);
        ApplyRoute("Delete point", RouteEdits.Delete(Route, index));
    }

    public void ToggleBridge()
    {
        if (SelectedPoint < 0 || Route.Points.Length < 2)
        {
            Say("Select a point of the route to bridge");
            return;
        }
        bool on = RouteEdits.BridgeAt(Route, SelectedPoint) >= 0;
        ApplyRoute(on ? "Remove bridge" : "Mark bridge", RouteEdits.ToggleBridge(Route, SelectedPoint));
    }

    public void CellSize(int steps) => ApplyRoute("Cell size", RouteEdits.SetCellSize(Route, Route.CellSize + steps * 5f));

    public void StartRange(int steps) => ApplyRoute("Start range", RouteEdits.SetStartRange(Route, Route.StartRange + steps * 0.05f));

    public void SelectPart(int index)
    {
        SelectedPart = Math.Clamp(index, 0, Document.Parts.Length - 1);
        RefreshTexts();
    }

    /// <summary>A part after the last, like it, on the drawn route.</summary>
    public void AddPart()
    {
        var parts = Document.Parts;
        if (parts.Length >= MaxParts)
        {
            Say($"A level has at most {MaxParts} parts here");
            return;
        }
        var last = parts[^1];
        SelectedPart = parts.Length;
        Apply("Add part", Document with { Parts = parts.Add(last with { Route = Route.Name }) });
    }

    public void RemovePart()
    {
        var parts = Document.Parts;
        if (parts.Length <= 1)
        {
            Say("A level has at least one part");
            return;
        }
        int index = Math.Clamp(SelectedPart, 0, parts.Length - 1);
        SelectedPart = Math.Min(index, parts.Length - 2);
        Apply("Remove part", Document with { Parts = parts.RemoveAt(index) });
    }

    /// <summary>The routes a part may name: the drawn one, the saved ones, then the shipped ones.</summary>
    public IReadOnlyList<string> RouteChoices()
    {
        var names = new List<string> { Route.Name };
        foreach (var name in SavedRouteNames())
            if (!names.Contains(name)) names.Add(name);
        foreach (var level in shipped.Levels)
        {
            foreach (var part in level.LevelSettings)
            {
                string name = ((SingleLevelSetting)part).Route.Node.Name;
                if (!names.Contains(name)) names.Add(name);
            }
        }
        return names;
    }

    /// <summary>The part's route steps through the choices.</summary>
    public void CycleRoute(int steps)
    {
        var choices = RouteChoices();
        var part = Document.Parts[Math.Clamp(SelectedPart, 0, Document.Parts.Length - 1)];
        int at = Math.Max(0, IndexOf(choices, part.Route));
        int next = ((at + steps) % choices.Count + choices.Count) % choices.Count;
        ApplyPart("Part route", p => p with { Route = choices[next] });
    }

    // ---- the level card, play, save, open -----------------------------------------------------

    public void ToggleLevelCard()
    {
        levelCard.SetActive(!levelCard.ActiveSelf);
        if (CardDone != null)
        {
            topBack ??= Keys.Back;
            Keys.Back = levelCard.ActiveSelf ? CardDone : topBack;
        }
        RefreshTexts();
    }

    /// <summary>
    /// The level as the game plays it: every part on its route (the drawn one as it stands now), or
    /// null with the reason said when a route cannot be played.
    /// </summary>
    public BaseLevelSetting? BuildLevel()
    {
        var prototypes = new Dictionary<string, Route>(StringComparer.Ordinal);
        try
        {
            foreach (var part in Document.Parts)
            {
                if (prototypes.ContainsKey(part.Route)) continue;
                prototypes[part.Route] = PrototypeOf(part.Route);
            }
        }
        catch (Exception fault) when (fault is ContentException or IOException or ArgumentException or InvalidOperationException)
        {
            Say(fault.Message);
            return null;
        }
        var database = LevelContent.Build(new LevelContent.Definition(0, [Document.Level]), name => prototypes[name]);
        return database.Levels[0];
    }

    /// <summary>Play: the level being edited at once in the real game, from its goal card.</summary>
    public void Play()
    {
        var level = BuildLevel();
        if (level == null) return;
        if (!gameManager.PlayEdited(level))
        {
            Say("The game cannot start now");
            return;
        }
        returnAfterPlay = true;
    }

    /// <summary>
    /// Save: the drawn route under its name, and the level into the author's list (as a new entry
    /// the first time, over its own entry after that), through the store.
    /// </summary>
    public void Save()
    {
        try
        {
            if (Route.Problem() is { } problem)
            {
                Say("Not saved: " + problem);
                return;
            }
            store.SaveRoute(Route);
            var levels = new List<LevelContent.LevelDefinition>(store.Levels());
            if (savedIndex >= 0 && savedIndex < levels.Count) levels[savedIndex] = Document.Level;
            else
            {
                levels.Add(Document.Level);
                savedIndex = levels.Count - 1;
            }
            store.SaveLevels(levels);
            openedIndex = savedIndex;
            Say(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Saved route {Route.Name} and your level {savedIndex + 1}"));
        }
        catch (Exception fault) when (fault is ContentException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Say("Not saved: " + fault.Message);
        }
    }

    /// <summary>Open: the next of the author's saved levels, with the first drawn route it names; the edits before it are forgotten.</summary>
    public void OpenNext()
    {
        try
        {
            var levels = store.Levels();
            if (levels.Count == 0)
            {
                Say("No level saved yet");
                return;
            }
            int index = (openedIndex + 1) % levels.Count;
            var parts = levels[index].Parts;
            var saved = SavedRouteNames();
            var route = Route;
            foreach (var part in parts)
            {
                if (IndexOf(saved, part.Route) < 0) continue;
                route = store.LoadRoute(part.Route);
                break;
            }
            history.Reset(new EditorDocument(route, [.. parts]));
            openedIndex = savedIndex = index;
            SelectedPart = 0;
            SelectedPoint = -1;
            Say(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Opened your level {index + 1} of {levels.Count}"));
            Refresh();
        }
        catch (Exception fault) when (fault is ContentException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Say("Not opened: " + fault.Message);
        }
    }

    /// <summary>New: an empty canvas under a route name not saved yet, and a level of one part on it.</summary>
    public void New()
    {
        var saved = SavedRouteNames();
        string name = EditorDocument.DefaultRouteName;
        for (int i = 2; IndexOf(saved, name) >= 0 || IsShippedRoute(name); i++)
            name = EditorDocument.DefaultRouteName + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        history.Reset(EditorDocument.New(name));
        savedIndex = openedIndex = -1;
        SelectedPart = 0;
        SelectedPoint = -1;
        Say("New level on route " + name);
        Refresh();
    }

    /// <summary>Back: to the menu; the edits stay for the next opening.</summary>
    public void Close() => SetNext(PanelType.Menu, PanelTransitionType.Parallel);

    /// <summary>The editor's keys: undo, redo and delete.</summary>
    public bool Press(GameKeys keys)
    {
        bool did = false;
        if ((keys & GameKeys.Undo) != 0) { Undo(); did = true; }
        if ((keys & GameKeys.Redo) != 0) { Redo(); did = true; }
        if ((keys & GameKeys.Delete) != 0) { DeleteSelected(); did = true; }
        return did;
    }

    // ---- hooks --------------------------------------------------------------------------------

    protected internal override void OnCreated() => menu.OnEndShow += menuShownHandler;

    protected internal override void OnDestroyed() => menu.OnEndShow -= menuShownHandler;

    protected override void BeginShowProcess()
    {
        base.BeginShowProcess();
        FolderWatch?.Start();
        Refresh();
    }

    // A game played from here is over and the menu has come: the editor opens over it again.
    private void MenuShown(Panel shown)
    {
        if (!returnAfterPlay) return;
        returnAfterPlay = false;
        panelManager.TryShow(PanelType.Editor, PanelTransitionType.Override);
    }

    // ---- helpers ------------------------------------------------------------------------------

    private Route PrototypeOf(string name)
    {
        if (name == Route.Name)
        {
            if (Route.Problem() is { } problem) throw new InvalidOperationException("Route " + name + ": " + problem);
            return BuildRoute(Route);
        }
        if (ShippedRoute(name) is { } shippedRoute) return shippedRoute;
        return BuildRoute(store.LoadRoute(name));
    }

    private Route? ShippedRoute(string name)
    {
        foreach (var level in shipped.Levels)
        {
            foreach (var part in level.LevelSettings)
                if (((SingleLevelSetting)part).Route is { } route && route.Node.Name == name) return route;
        }
        return null;
    }

    private bool IsShippedRoute(string name) => ShippedRoute(name) != null;

    private IReadOnlyList<string> SavedRouteNames()
    {
        try
        {
            return store.RouteNames();
        }
        catch (Exception fault) when (fault is IOException or UnauthorizedAccessException)
        {
            Say(fault.Message);
            return [];
        }
    }

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    private void Say(string line)
    {
        if (message != null) message.Value = line;
    }
}
