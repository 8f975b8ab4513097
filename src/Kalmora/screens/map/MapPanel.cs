using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// The level map over the menu: every level reached so far on a winding path, each passed level
/// with its stars. It opens with the level reached in sight; a press on a level builds it and opens
/// the level card for it, whose close comes back here, where the map was left. Replaying a passed
/// level never moves the level reached. Close goes back to the menu, which builds the level reached
/// again when another was picked. The daily entry at the left of the top bar plays the day's level
/// at once, from its goal card, and shows the day's best.
/// </summary>
public sealed class MapPanel : AlphaChangingPanel, IOwnFocus
{
    [Authored, Required] private Button closeButton = null!;
    [Authored, Required] private Button settingsButton = null!;
    [Authored, Required] private LevelPath path = null!;
    [Authored, Required] private LevelManager levelManager = null!;
    [Authored, Required] private IGameFlow gameManager = null!;
    [Authored, Required] private LevelPanel levelPanel = null!;
    [Authored, Required] private Button dailyButton = null!;
    [Authored, Required] private Text dailyBest = null!;
    [Authored, Required] private LevelRecords records = null!;
    [Authored, Required] private Node packSection = null!;
    [Authored, Required] private Text[] packLines = [];

    private readonly Action closeHandler;
    private readonly Action settingsHandler;
    private readonly Action dailyHandler;
    private readonly Action<int> pickHandler;
    private readonly Action<int> pickPackHandler;
    private bool keepPlace;

    // Where the keyboard's focus is on the top bar, from left to right; none while it is on the path.
    private const int NoBar = 0, BarDaily = 1, BarSettings = 2, BarClose = 3;
    private int barFocus;

    public const string DailyLabel = "Daily";
    public const string DailyNotWon = "Today's level";

    public MapPanel()
    {
        closeHandler = Close;
        settingsHandler = ShowSettings;
        dailyHandler = PlayDaily;
        pickHandler = Pick;
        pickPackHandler = PickPack;
    }

    /// <summary>The heading of the player's own levels on the path.</summary>
    public const string PackHeading = "Your levels";

    /// <summary>The last line under the heading when more files were left out than it has lines for.</summary>
    public const string MoreFaultsTemplate = "and {0} more left out (see the log)";

    /// <summary>The longest line about a file left out; the log keeps the whole of it.</summary>
    public const int MaxFaultLineLength = 72;

    /// <summary>The section of the player's own levels (its heading), moved along the path with them.</summary>
    public Node PackSection { get => packSection; set => packSection = value; }

    /// <summary>The lines beneath the heading, one for each file or level left out of the pack.</summary>
    public Text[] PackLines { get => packLines; set => packLines = value; }

    public Button CloseButton { get => closeButton; set => closeButton = value; }

    /// <summary>The gear in the top bar: the settings card over the map, which stays where it was.</summary>
    public Button SettingsButton { get => settingsButton; set => settingsButton = value; }

    public void ShowSettings() => SetNext(PanelType.Settings, PanelTransitionType.Override);
    public LevelPath Path { get => path; set => path = value; }
    public LevelManager LevelManager { get => levelManager; set => levelManager = value; }
    public IGameFlow GameManager { get => gameManager; set => gameManager = value; }

    /// <summary>The level card a pick opens.</summary>
    public LevelPanel LevelPanel { get => levelPanel; set => levelPanel = value; }

    public Button? FocusedButton => barFocus switch
    {
        BarDaily => dailyButton,
        BarSettings => settingsButton,
        BarClose => closeButton,
        _ => path?.FocusedButton,
    };

    /// <summary>
    /// Left and Right move the focus along the top bar (the daily entry, the gear, the close); Up and
    /// Page Up move it along the path towards the level reached, one level or five, Down and Page
    /// Down back, and take it off the top bar.
    /// </summary>
    public bool MoveFocus(GameKeys keys)
    {
        int across = ((keys & GameKeys.Right) != 0 ? 1 : 0) - ((keys & GameKeys.Left) != 0 ? 1 : 0);
        if (across != 0)
        {
            barFocus = barFocus == NoBar
                ? (across > 0 ? BarClose : BarDaily)
                : Math.Clamp(barFocus + across, BarDaily, BarClose);
            return true;
        }
        if (path == null) return false;
        int levels = ((keys & GameKeys.Up) != 0 ? 1 : 0) - ((keys & GameKeys.Down) != 0 ? 1 : 0)
            + 5 * (((keys & GameKeys.PageUp) != 0 ? 1 : 0) - ((keys & GameKeys.PageDown) != 0 ? 1 : 0));
        if (levels == 0) return false;
        if (barFocus != NoBar)
        {
            // Off the top bar, the focus comes back to the level it was on.
            barFocus = NoBar;
            return true;
        }
        path.FocusBy(levels);
        return true;
    }

    /// <summary>The entry of the day's level, and the text beneath it with the day's best.</summary>
    public Button DailyButton { get => dailyButton; set => dailyButton = value; }
    public Text DailyBest { get => dailyBest; set => dailyBest = value; }
    public LevelRecords Records { get => records; set => records = value; }

    /// <summary>The daily entry's press: the day's level is built and played, its goal card first.</summary>
    public void PlayDaily()
    {
        if (gameManager.PickDaily()) gameManager.StartGame();
    }

    public void Close() => SetNext(PanelType.Menu, PanelTransitionType.Parallel);

    /// <summary>A level's press: the level is built and its card opens over the map.</summary>
    public void Pick(int level)
    {
        if (!gameManager.PickLevel(level)) return;
        keepPlace = true;
        levelPanel.BackPanel = PanelType.Map;
        SetNext(PanelType.Level, PanelTransitionType.Override);
    }

    /// <summary>A press on a level of the player's own pack: it is built and its card opens over the map.</summary>
    public void PickPack(int level)
    {
        if (!gameManager.PickPackLevel(level)) return;
        keepPlace = true;
        levelPanel.BackPanel = PanelType.Map;
        SetNext(PanelType.Level, PanelTransitionType.Override);
    }

    protected internal override void OnCreated()
    {
        closeButton.OnClick.AddListener(closeHandler);
        settingsButton.OnClick.AddListener(settingsHandler);
        dailyButton.OnClick.AddListener(dailyHandler);
        path.Picked = pickHandler;
        path.PickedPack = pickPackHandler;
        path.SetPackStars(level => records.GetPack(gameManager.Pack.PlaceOf(level)).Stars);
    }

    protected internal override void OnDestroyed()
    {
        closeButton.OnClick.RemoveListener(closeHandler);
        settingsButton.OnClick.RemoveListener(settingsHandler);
        dailyButton.OnClick.RemoveListener(dailyHandler);
        path.Picked = null;
        path.PickedPack = null;
    }

    protected override void BeginShowProcess()
    {
        base.BeginShowProcess();
        // Back from a level card opened here, the map stays where the player left it.
        var pack = gameManager.Pack;
        path.SetPack(packSection, pack.Count, ShowFaults(pack.Faults), pack.PlaceOf);
        path.Open(levelManager.CurrentLevel, keepPlace);
        var best = records.GetDaily(gameManager.DailyDay);
        dailyBest.Value = best.Won
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelPanel.BestTemplate, best.BestScore)
            : DailyNotWon;
    }

    /// <summary>Fills the lines under the pack's heading; answers how many are shown.</summary>
    private int ShowFaults(IReadOnlyList<string> faults)
    {
        int shown = faults.Count <= packLines.Length ? faults.Count : packLines.Length;
        for (int i = 0; i < packLines.Length; i++)
        {
            var line = packLines[i];
            line.Node.SetActive(i < shown);
            if (i >= shown) continue;
            bool more = i == packLines.Length - 1 && faults.Count > packLines.Length;
            string text = more
                ? string.Format(System.Globalization.CultureInfo.InvariantCulture, MoreFaultsTemplate, faults.Count - i)
                : faults[i].Length <= MaxFaultLineLength ? faults[i] : faults[i][..(MaxFaultLineLength - 3)] + "...";
            if (line.Value != text) line.Value = text;
        }
        return shown;
    }

    protected override void InstantlyHide()
    {
        base.InstantlyHide();
        // Gone for good (to a game or the menu): the next opening is at the level reached.
        keepPlace = false;
        barFocus = NoBar;
    }
}
