using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// The level card over the menu or the level map: the level's number, every part's goal with its
/// move limit, the player's best score and stars for the level, play (starts the game) and close
/// (back to the screen it was opened from).
/// </summary>
public sealed class LevelPanel : CardPanel
{
    public const string BestTemplate = "Best {0}";
    public const string NotWonYet = "Not won yet";

    [Authored, Required] private Text levelLabel = null!;
    [Authored, Required] private Button playButton = null!;
    [Authored, Required] private Button closeButton = null!;
    [Authored, Required] private LevelManager levelManager = null!;
    [Authored, Required] private IGameFlow gameManager = null!;
    [Authored, Required] private GoalList goalList = null!;
    [Authored, Required] private LevelGenerator levelGenerator = null!;
    [Authored, Required] private LevelRecords records = null!;
    [Authored, Required] private Text bestLabel = null!;
    [Authored] private Image[] stars = [];

    private readonly Action playHandler;
    private readonly Action closeHandler;

    public LevelPanel()
    {
        playHandler = Play;
        closeHandler = Close;
    }

    public Text LevelLabel { get => levelLabel; set => levelLabel = value; }
    public Button PlayButton { get => playButton; set => playButton = value; }
    public Button CloseButton { get => closeButton; set => closeButton = value; }
    public LevelManager LevelManager { get => levelManager; set => levelManager = value; }
    public IGameFlow GameManager { get => gameManager; set => gameManager = value; }

    /// <summary>Where the level's goals are listed, one part a line.</summary>
    public GoalList GoalList { get => goalList; set => goalList = value; }

    /// <summary>Holds the level the card plays, already built behind the menu.</summary>
    public LevelGenerator LevelGenerator { get => levelGenerator; set => levelGenerator = value; }
    public LevelRecords Records { get => records; set => records = value; }
    public Text BestLabel { get => bestLabel; set => bestLabel = value; }

    /// <summary>One image a star, lit for the most stars the level has earned.</summary>
    public Image[] Stars { get => stars; set => stars = value ?? []; }

    public void Play() => gameManager.StartGame();

    /// <summary>The screen the close button goes back to: the menu, or the level map when the card was opened from it.</summary>
    public PanelType BackPanel { get; set; } = PanelType.Menu;

    public void Close() => SetNext(BackPanel, PanelTransitionType.Parallel);

    protected internal override void OnCreated()
    {
        playButton.OnClick.AddListener(playHandler);
        closeButton.OnClick.AddListener(closeHandler);
    }

    protected internal override void OnDestroyed()
    {
        playButton.OnClick.RemoveListener(playHandler);
        closeButton.OnClick.RemoveListener(closeHandler);
    }

    protected override void BeginShowProcess()
    {
        base.BeginShowProcess();
        int level = levelManager.PlayedLevel;
        if (levelManager.PlaysPack) PanelSystem.LevelLabel.ShowPack(levelLabel, levelManager.PlayedPackPlace + 1);
        else PanelSystem.LevelLabel.Show(levelLabel, level + 1);
        goalList.Show(levelGenerator.CurrentLevelSettingContainer?.LevelSettings);
        var record = levelManager.PlaysPack ? records.GetPack(levelManager.PlayedPackPlace) : records.Get(level);
        bestLabel.Value = record.Won ? string.Format(System.Globalization.CultureInfo.InvariantCulture, BestTemplate, record.BestScore) : NotWonYet;
        StarRow.Light(stars, record.Stars);
    }

    protected override void InstantlyHide()
    {
        base.InstantlyHide();
        // Opened next from the menu, the card goes back to the menu.
        BackPanel = PanelType.Menu;
    }
}
