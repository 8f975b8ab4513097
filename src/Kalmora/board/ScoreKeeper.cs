using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// The one count of the player's points and moves. A game counts from its start (the level's score,
/// its moves and its scoring merges, over all parts); a part counts from the moment it is announced.
/// The score goal, its text at the top of the screen, the autoplayer's records and the result
/// screens all read it here; the counts stay as they were when the game ends, until the next one.
/// </summary>
public sealed class ScoreKeeper : Component
{
    private readonly CellManager.ScoreAction scoreHandler;
    private readonly CellManager.DragMergeAction moveHandler;
    private readonly LevelPartSubscription levelParts;

    [Authored, Required] private CellManager cellManager = null!;
    [Authored, Required] private ILevelGenerator levelGenerator = null!;

    private CellManager? subscribedCells;

    public ScoreKeeper()
    {
        scoreHandler = AddMerge;
        moveHandler = (_, _) => AddMove();
        levelParts = new LevelPartSubscription((_, _) => BeginPart(), (_, _) => { });
    }

    /// <summary>Raised after every change of the part's score (a merge, a new part, a new game).</summary>
    public event Action? OnPartScoreChanged;

    /// <summary>The board whose merges and moves are counted.</summary>
    public CellManager CellManager { get => cellManager; set => cellManager = value; }

    /// <summary>Announces the parts; each one starts its score from 0.</summary>
    public ILevelGenerator LevelGenerator { get => levelGenerator; set => levelGenerator = value; }

    /// <summary>Points scored since the game began, over all its parts.</summary>
    public int LevelScore { get; private set; }

    /// <summary>Points scored in the part being played.</summary>
    public int PartScore { get; private set; }

    /// <summary>Moves (merges by drag) made since the game began; moves a second chance gives back are not taken off.</summary>
    public int Moves { get; private set; }

    /// <summary>Merges that scored since the game began, by drag and by combo.</summary>
    public int Merges { get; private set; }

    /// <summary>A game begins: every count starts from 0.</summary>
    public void BeginGame()
    {
        LevelScore = Moves = Merges = 0;
        BeginPart();
    }

    /// <summary>A part begins: its score starts from 0.</summary>
    public void BeginPart()
    {
        PartScore = 0;
        OnPartScoreChanged?.Invoke();
    }

    /// <summary>One merge that scored the given points.</summary>
    public void AddMerge(int points)
    {
        Merges++;
        LevelScore += points;
        PartScore += points;
        OnPartScoreChanged?.Invoke();
    }

    /// <summary>One move made by the player.</summary>
    public void AddMove() => Moves++;

    protected internal override void OnCreated()
    {
        cellManager.OnAdditionalScore += scoreHandler;
        cellManager.OnDragMerge += moveHandler;
        subscribedCells = cellManager;
        levelParts.Attach(levelGenerator);
    }

    protected internal override void OnDestroyed()
    {
        if (subscribedCells != null)
        {
            subscribedCells.OnAdditionalScore -= scoreHandler;
            subscribedCells.OnDragMerge -= moveHandler;
            subscribedCells = null;
        }
        levelParts.Detach();
    }
}
