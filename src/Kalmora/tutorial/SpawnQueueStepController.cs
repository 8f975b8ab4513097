using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;
using Kalmora.ScenarioSystem;

namespace Kalmora.TutorialSystem;

/// <summary>
/// What the steps that queue cells share: a step waits until its moment comes — a level part on
/// the screen, the game in progress — and is checked at its begin, at every level generation and
/// at every change of the game state; its kind then queues its cells and completes it.
/// </summary>
public abstract class SpawnQueueStepController<T> : ScenarioStepController<T> where T : class, IScenarioStep
{
    [Authored] private CellManager cellManager = null!;
    [Authored] private LevelManager levelManager = null!;
    [Authored] private LevelGenerator levelGenerator = null!;
    [Authored] private GameManager gameManager = null!;

    private LevelGenerator? subscribedGenerator;
    private GameManager? subscribedGame;

    public CellManager CellManager { get => cellManager; set => cellManager = value; }
    public LevelManager LevelManager { get => levelManager; set => levelManager = value; }
    public LevelGenerator LevelGenerator { get => levelGenerator; set => levelGenerator = value; }
    public GameManager GameManager { get => gameManager; set => gameManager = value; }

    /// <summary>A level part is on the screen and the game is in progress.</summary>
    public bool IsReady => levelGenerator.HasCurrentRoute && gameManager.CurrentState == GameState.GameProcess;

    protected internal override void OnCreated()
    {
        levelGenerator.OnLevelGenerated += LevelGeneratedHandler;
        gameManager.OnChangedState += ChangedGameStateHandler;
        subscribedGenerator = levelGenerator;
        subscribedGame = gameManager;
    }

    protected internal override void OnDestroyed()
    {
        if (subscribedGenerator != null) subscribedGenerator.OnLevelGenerated -= LevelGeneratedHandler;
        if (subscribedGame != null) subscribedGame.OnChangedState -= ChangedGameStateHandler;
        subscribedGenerator = null;
        subscribedGame = null;
    }

    protected internal override void BeginProcessing(T scenarioStep)
    {
        if (IsReady) CheckComplete(scenarioStep);
    }

    protected internal override void Processing(T scenarioStep) { }

    protected internal override void EndProcessing(T scenarioStep) { }

    public void LevelGeneratedHandler(ILevelSetting setting, Route route) => CheckAll();

    public void ChangedGameStateHandler(GameState state) => CheckAll();

    /// <summary>Queues the step's cells and completes it when its level is the current one; otherwise it keeps waiting.</summary>
    public abstract void CheckComplete(T scenarioStep);

    /// <summary>The cell size of the current route, for the cells to queue.</summary>
    protected float CellSize => levelGenerator.CurrentRoute?.CellSize ?? 0f;

    protected bool IsCurrentLevel(int level) => level == levelManager.PlayedLevel && !levelManager.PlaysOutsideList;

    /// <summary>Puts a cell, inactive, at the end of the board's spawn queue.</summary>
    protected void Queue(Cell cell)
    {
        cell.Node.SetActive(false);
        cellManager.AddSpawnCell(cell);
    }

    private void CheckAll()
    {
        if (!IsReady) return;
        var running = Values;
        for (int i = running.Count - 1; i >= 0; i--)
        {
            if (i < running.Count) CheckComplete(running[i]);
        }
    }
}
