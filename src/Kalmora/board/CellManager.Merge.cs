using System.Numerics;
using Kalmora.EffectSystem;
using Kalmora.SoundSystem;

namespace Kalmora.CellSystem;

// Merges: the merge by drag, the combo search and merge, the score events and the pop animation of
// every merge result.
public sealed partial class CellManager
{
    /// <summary>Seconds after any merge during which no combo is searched.</summary>
    public const float MergeTimeout = 0.3f;

    /// <summary>Length in seconds of the merge pop animation.</summary>
    public const float AnimationTime = 0.4f;

    /// <summary>Largest centre distance, in cell sizes, at which two cells of a run count as touching (1.06 × √2).</summary>
    public static readonly float MergeFactor = 1.06f * MathF.Sqrt(2f);

    private readonly MergeLogLines logLines = new();

    public delegate void DragMergeAction(Cell mergedCell, Cell dragCell);

    public delegate void MergeAction(Cell resultCell);

    public delegate void ScoreAction(int additionalScore);

    /// <param name="position">The kept cell's place on the board.</param>
    /// <param name="super">A combo of three cells or more.</param>
    public delegate void MergeScoreAction(Vector2 position, int score, bool super);

    /// <summary>Raised once per merge, manual or combo, with its score.</summary>
    public event ScoreAction? OnAdditionalScore;

    /// <summary>Raised where a merge's score is shown, before the pair becomes its result.</summary>
    public event MergeScoreAction? OnMergeScore;

    /// <param name="position">Where the combo's score is shown.</param>
    /// <param name="step">The combo's place in its chain: 2 for the second combo in a row, and so on.</param>
    public delegate void ComboChainAction(Vector2 position, int step);

    /// <summary>Raised for every combo that continues a chain (from its second step on), after its score is shown.</summary>
    public event ComboChainAction? OnComboChain;

    /// <summary>
    /// Combos merged in a row since the last merge by drag: the chain ends when a combo search finds
    /// no equal neighbours left, when the player merges again, or when the board is cleared.
    /// </summary>
    public int ComboChain { get; private set; }

    /// <summary>Raised once per merge by drag, while both cells still exist.</summary>
    public event DragMergeAction? OnDragMerge;

    /// <summary>Raised after every merge that produced a cell, by drag or by combo.</summary>
    public event MergeAction? OnPostDragMerge;

    /// <summary>The dragged cell was dropped on a cell it may merge with: one move, and the result takes the target's place.</summary>
    private void DragMergeHandler(Cell mergedCell, Cell dragCell)
    {
        bool modified = modifierManager.IsModifiedBlock(mergedCell) || modifierManager.IsModifiedBlock(dragCell);
        ComboChain = 0;
        dragCounter.AllDrags = dragCounter.AllDrags + 1;
        if (!modified) dragCounter.SimpleDrags = dragCounter.SimpleDrags + 1;

        if (!modifierManager.TryChangeMergeProcess(commonInfo, mergedCell, dragCell, out var resultCell, out int score))
        {
            resultCell = cellGenerator.Generate(commonInfo.CurrentRoute!.CellSize, mergedCell.Rank + 1);
            score = RankConverter.RankToValue(resultCell.Rank);
        }

        Scene!.Log.Info(logLines.Manual(RankConverter.RankToValue(mergedCell.Rank), RankConverter.RankToValue(dragCell.Rank), score));
        FinishDrag();
        OnDragMerge?.Invoke(mergedCell, dragCell);
        RemoveCell(dragCell);
        OnMergeScore?.Invoke(Position2D(mergedCell), score, false);
        if (resultCell != null) SwapCell(mergedCell, resultCell);
        else RemoveCell(mergedCell);
        PostMergeProcess(resultCell, score);
        soundManager.Play(SoundType.ManualMerge, 1f);
        vibrationManager.VibratePop();
    }

    /// <summary>The common tail of every merge: the combo pause, the score, and the result's effects.</summary>
    private void PostMergeProcess(Cell? mergedCell, int score)
    {
        mergeValidateTime = Clock.Time + MergeTimeout;
        comboSearchedSinceMerge = false;
        OnAdditionalScore?.Invoke(score);
        if (hasMoveController) cellGenerator.IgnoredRankForAutogeneration = currentMoveController!.GetLastCellRank();
        if (mergedCell == null) return;
        effectManager.CreateUI(EffectType.Stars, mergedCell.Node);
        animationDictionary[mergedCell] = Clock.Time;
        cellGenerator.SetMaxAvailableRank(mergedCell.Rank);
        OnPostDragMerge?.Invoke(mergedCell);
    }

    /// <summary>
    /// Finds the first run, from the head, of equal auto-mergeable neighbours whose centres all
    /// touch, or else a run that reaches the end of the list; a run of four or more is cut to its
    /// two head-most cells. The run's positions are left in comboIndexes.
    /// </summary>
    private bool CheckCombo()
    {
        var cells = commonInfo.Cells;
        comboSearchedSinceMerge = true;
        if (cells.Count == 0) return false;
        hasCombo = false;
        comboIndexes.Clear();

        for (int i = 0; i + 1 < cells.Count; i++)
        {
            var a = cells[i];
            var b = cells[i + 1];
            if (a.Rank == b.Rank && a.IsAutoMergable && b.IsAutoMergable)
            {
                hasCombo = true;
                if (comboIndexes.Count == 0) comboIndexes.Add(i);
                comboIndexes.Add(i + 1);
            }
            else if (comboIndexes.Count > 0)
            {
                if (CheckDistanceCombo()) break;
                comboIndexes.Clear();
            }
        }
        // A run still open here ends with the last cell (nearest the entry) and is taken as it is.
        // No equal neighbours at all: the cascade is over. (A run still closing its gap keeps it going.)
        if (!hasCombo) ComboChain = 0;

        if (comboIndexes.Count >= 4)
        {
            // Only the two head-most cells merge now; the rest is found again by later searches.
            while (comboIndexes.Count > 2) comboIndexes.RemoveAt(2);
        }
        return comboIndexes.Count > 0;
    }

    /// <summary>Every two consecutive cells of the run are within MergeFactor cell sizes of each other (straight line).</summary>
    private bool CheckDistanceCombo()
    {
        float limit = commonInfo.CurrentRoute!.CellSize * MergeFactor * cellGenerator.ContainerScale;
        var cells = commonInfo.Cells;
        for (int i = 0; i + 1 < comboIndexes.Count; i++)
        {
            if (Vector2.Distance(Position2D(cells[comboIndexes[i]]), Position2D(cells[comboIndexes[i + 1]])) > limit) return false;
        }
        return true;
    }

    /// <summary>Merges the run found by the combo search into one cell of rank + n - 1 in the head-most cell's place.</summary>
    private void MergeCombo()
    {
        var cells = commonInfo.Cells;
        int n = comboIndexes.Count;
        // From the back, so the earlier positions stay valid.
        for (int i = n - 1; i >= 1; i--) RemoveCell(cells[comboIndexes[i]]);
        var first = cells[comboIndexes[0]];
        int rank = first.Rank + n - 1;
        var result = cellGenerator.Generate(commonInfo.CurrentRoute!.CellSize, rank);
        int score = RankConverter.RankToValue(rank);

        Scene!.Log.Info(logLines.Auto(n, RankConverter.RankToValue(first.Rank), score));
        var at = Position2D(first);
        OnMergeScore?.Invoke(at, score, n >= 3);
        SwapCell(first, result);
        PostMergeProcess(result, score);
        soundManager.Play(SoundType.AutoMerge, 1f);
        vibrationManager.VibratePop();
        ComboChain++;
        if (ComboChain < 2) return;
        int chime = soundManager.PlayClip(SoundType.ComboChain, 1f);
        soundManager.SetPitch(chime, soundManager.DatabaseManager?.ChainPitch.Pitch(ComboChain) ?? 1f);
        OnComboChain?.Invoke(at, ComboChain);
    }

    /// <summary>Grows and shrinks every fresh merge result along the scale curve.</summary>
    private void AnimationUpdate()
    {
        if (animationDictionary.Count == 0) return;
        float now = Clock.Time;
        float side = commonInfo.CurrentRoute!.CellSize * cellGenerator.CellScale;
        foreach (var pair in animationDictionary)
        {
            float progress = (now - pair.Value) / AnimationTime;
            if (progress >= 1f) removedAnimationCells.Add(pair.Key);
            else pair.Key.SetSize(scaleCurve.Evaluate(progress) * side);
        }
        foreach (var cell in removedAnimationCells) animationDictionary.Remove(cell);
        removedAnimationCells.Clear();
    }

    private static Vector2 Position2D(Cell cell)
    {
        var position = cell.Node.Position;
        return new Vector2(position.X, position.Y);
    }
}
