using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// The goal card shown over the game screen before play, for its show time of unscaled time; it
/// goes back to the game by itself, or at once with its close button. The game is paused from the
/// moment it begins to show and runs again the moment it is completely hidden.
/// </summary>
public sealed class TargetPanel : CardPanel
{
    [Authored] private float showTime = 2f;
    [Authored, Required] private Text levelLabel = null!;
    [Authored, Required] private Button closeButton = null!;
    [Authored, Required] private LevelManager levelManager = null!;
    [Authored, Required] private GoalList goalList = null!;
    [Authored, Required] private LevelGenerator levelGenerator = null!;

    private readonly Action closeHandler;
    private float timer;

    public TargetPanel() => closeHandler = Close;

    /// <summary>Seconds (unscaled) the card stays before it goes by itself.</summary>
    public float ShowTime { get => showTime; set => showTime = value; }

    /// <summary>Seconds left until the card goes by itself.</summary>
    public float Timer => timer;

    public Text LevelLabel { get => levelLabel; set => levelLabel = value; }
    public Button CloseButton { get => closeButton; set => closeButton = value; }
    public LevelManager LevelManager { get => levelManager; set => levelManager = value; }

    /// <summary>Where the level's goals are listed, one part a line.</summary>
    public GoalList GoalList { get => goalList; set => goalList = value; }

    /// <summary>Holds the level being played, whose goals are listed.</summary>
    public LevelGenerator LevelGenerator { get => levelGenerator; set => levelGenerator = value; }

    /// <summary>The close button's action: the card hides at once, and play begins.</summary>
    public void Close() => Hide(true);

    protected internal override void OnCreated() => closeButton.OnClick.AddListener(closeHandler);

    protected internal override void OnDestroyed() => closeButton.OnClick.RemoveListener(closeHandler);

    protected override void BeginShowProcess()
    {
        base.BeginShowProcess();
        PanelSystem.LevelLabel.ShowPlayed(levelLabel, levelManager);
        goalList.Show(levelGenerator.CurrentLevelSettingContainer?.LevelSettings);
        timer = showTime;
        Clock.TimeScale = 0f;
    }

    protected override void UpdateProcessing()
    {
        timer -= Clock.UnscaledDeltaTime;
        if (timer < 0f) SetNext(PanelType.Game, PanelTransitionType.Parallel);
    }

    /// <summary>Runs at the end of every hide: play resumes whether the card timed out or was closed.</summary>
    protected override void InstantlyHide()
    {
        base.InstantlyHide();
        Clock.TimeScale = 1f;
    }
}
