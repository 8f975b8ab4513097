using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.TutorialSystem;

// Showing a hint: the shade, the lifted cells, the text, the sweeps of the pointer, and taking it all down.
public sealed partial class VisualDragScenarioStepController
{
    /// <summary>Share of the shade's height taken by the band that holds the hint's line.</summary>
    public const float TextBand = 0.11f;

    /// <summary>Share of the shade's height between its edge and the text's band, clear of the buttons at the board's edges.</summary>
    public const float TextMargin = 0.14f;

    private readonly List<Cell> liftedCells = new();
    private readonly List<Node?> liftedParents = new();
    private Text? hintField;
    private Color hintColor;

    /// <summary>
    /// Makes the step the shown hint. A hint whose positions are not on the board, or whose drag
    /// the board would not allow (cells of different ranks, a cell that cannot be picked up), is not
    /// shown: the line is never held for a drag that cannot be made. Nor is the lesson taken as
    /// learnt: it waits for the next game, where its scenario starts over (and, until then, nothing
    /// is stored, so the next launch has it due again).
    /// </summary>
    public void SetActivated(VisualDragScenarioStep scenarioStep)
    {
        var cells = cellManager.Info.Cells;
        int drag = scenarioStep.DragIndex, target = scenarioStep.TargetIndex;
        bool valid = drag >= 0 && drag < cells.Count && target >= 0 && target < cells.Count && CanMerge(cells[drag], cells[target]);
        if (!valid)
        {
            Postpone(scenarioStep);
            return;
        }
        activatedScenarioStep = scenarioStep;
        hasScenarioStep = true;
        CalculateData(scenarioStep);
    }

    private void Postpone(VisualDragScenarioStep scenarioStep)
    {
        postponedSteps[scenarioStep] = cellManager.ClearCount;
        // Its delay switched dragging off.
        if (!hasScenarioStep) cellManager.CanDragProcess = true;
        if (hasScenarioStep || waitingScenarioSteps.Count == 0) return;
        var next = waitingScenarioSteps[0];
        waitingScenarioSteps.RemoveAt(0);
        SetActivated(next);
    }

    public void CalculateData(VisualDragScenarioStep scenarioStep)
    {
        showEffect = true;
        pointTime = Now;
        if (!hasBlackScreen) CreateBlackScreen();
        cellManager.AutoLayout = false;
        cellManager.CanDragProcess = true;

        var cells = cellManager.Info.Cells;
        var drag = cells[scenarioStep.DragIndex];
        var target = cells[scenarioStep.TargetIndex];
        currentDragCell = drag;
        currentTargetCell = target;
        drag.CanDrag = true;
        target.CanDrag = false;

        // Later children draw on top: the target, the extra cells, then the cell to drag.
        Lift(target);
        var extra = scenarioStep.ExtraHighlighting;
        for (int i = 0; i < extra.Count; i++)
        {
            int index = extra[i];
            if (index >= 0 && index < cells.Count) Lift(cells[index]);
        }
        Lift(drag);

        beginPosition = drag.Node.Position;
        endPosition = target.Node.Position;
        ShowText(scenarioStep.HintText);
        pointer = pool.GetFromPool(pointerPrototype, beginPosition, Quaternion.Identity, blackScreen!.Node);
        pointer.SetActive(false);
    }

    public void CreateBlackScreen()
    {
        var shade = pool.GetFromPool(blackScreenPrototype, uiContainer.Position, Quaternion.Identity, uiContainer)!;
        shade.Color = startColor;
        shade.Node.AnchorMin = Vector2.Zero;
        shade.Node.AnchorMax = Vector2.One;
        shade.Node.SizeDelta = Vector2.Zero;
        shade.Node.AnchoredPosition = Vector2.Zero;
        blackScreen = shade;
        hasBlackScreen = true;
        hintField = shade.Node.GetComponentInChildren<Text>(includeInactive: true);
        if (hintField != null) hintColor = hintField.Color;
    }

    /// <summary>The fade-in: the shade darkens and the line slows to a stop over TimeToPause seconds.</summary>
    public void ShowProcessing()
    {
        float f = (Now - pointTime) / TimeToPause;
        float c = Math.Clamp(f, 0f, 1f);
        blackScreen!.Color = Color.Lerp(startColor, blackScreenColor, c);
        if (hintField != null) hintField.Color = hintColor.WithAlpha(hintColor.A * c);
        speedController.SetSlowMotion(1f - c);
        showEffect = f < 1f;
        if (showEffect) return;
        pointTime = Now;
        pointer?.SetActive(true);
        beginPosition = currentDragCell!.Node.Position;
        endPosition = currentTargetCell!.Node.Position;
    }

    /// <summary>A frame of the shown hint: fade-in, then the line held still and the pointer sweeping.</summary>
    public void ProcessingActivatedScenarioStep(VisualDragScenarioStep scenarioStep)
    {
        var drag = currentDragCell!;
        var target = currentTargetCell!;
        if (!OnBoard(drag) || !OnBoard(target))
        {
            // The board was cleared (a new game) or a cell was taken off: the drag can no longer be
            // made, so the scenario starts over from its first step.
            FailScenarioStep(IdOf(scenarioStep));
            return;
        }

        drag.CanDrag = true;
        target.CanDrag = false;
        if (showEffect)
        {
            ShowProcessing();
            return;
        }

        speedController.SetSlowMotion(0f);
        float now = Now;
        if (now < pointTime) return;
        if (pointer != null && !pointer.ActiveSelf)
        {
            beginPosition = drag.Node.Position;
            pointer.SetActive(true);
        }

        float moveTime = scenarioStep.MoveTime;
        float t = moveTime > 0f ? (now - pointTime) / moveTime : 0f;
        if (pointer != null) pointer.Position = Vector3.Lerp(beginPosition, endPosition, Math.Clamp(pointerCurve.Evaluate(t), 0f, 1f));
        float dragScale = dragScaleCurve.Evaluate(t);
        float targetScale = targetScaleCurve.Evaluate(t);
        drag.Node.LocalScale = new Vector3(dragScale, dragScale, dragScale);
        target.Node.LocalScale = new Vector3(targetScale, targetScale, targetScale);

        if (t < 1f) return;
        pointer?.SetActive(false);
        pointTime = now + PointerHideTime;
    }

    /// <summary>Takes the shown hint down: pointer and shade back to the pool, cells back into the board, the line back to speed.</summary>
    public void RemoveActivatedScenarioStep()
    {
        if (pointer != null) pool.ReturnToPool(pointer);
        pointer = null;
        PutLiftedCellsBack();

        activatedScenarioStep = null;
        hasScenarioStep = false;
        showEffect = false;
        currentDragCell = null;
        currentTargetCell = null;

        if (hasBlackScreen && blackScreen != null) pool.ReturnToPool(blackScreen);
        blackScreen = null;
        hintField = null;
        hasBlackScreen = false;

        cellManager.CanDragProcess = true;
        speedController.SetSlowMotion(0f, TimeOfReturnToDefaultSpeed);
    }

    private void Lift(Cell cell)
    {
        var shade = blackScreen!.Node;
        if (cell.Node.Parent == shade) return;
        liftedCells.Add(cell);
        liftedParents.Add(cell.Node.Parent);
        cell.Node.SetParent(shade, worldPositionStays: true);
    }

    /// <summary>
    /// The lifted cells still on the shade go back under the layers they came from, at their normal
    /// scale, before the shade is pooled: they would otherwise be hidden with it, or parked in the pool.
    /// </summary>
    private void PutLiftedCellsBack()
    {
        var shade = blackScreen?.Node;
        for (int i = 0; i < liftedCells.Count; i++)
        {
            var node = liftedCells[i].Node;
            if (shade == null || node.Parent != shade) continue;
            node.LocalScale = Vector3.One;
            var parent = liftedParents[i];
            if (parent == null || parent.IsDestroyed) parent = cellManager.CellGenerator.CellContainer;
            node.SetParent(parent, worldPositionStays: true);
        }
        liftedCells.Clear();
        liftedParents.Clear();
    }

    private void ShowText(string text)
    {
        if (hintField == null) return;
        var node = hintField.Node;
        node.SetActive(text.Length > 0);
        if (text.Length == 0) return;
        hintField.Value = text;
        hintField.Color = hintColor.WithAlpha(0f);

        // The line goes where the two cells are not: the lower band when they sit in the upper half.
        var shade = blackScreen!.Node;
        var middle = shade.InverseTransformPoint((beginPosition + endPosition) * 0.5f);
        var rect = shade.Rect;
        bool cellsAbove = middle.Y > rect.YMin + rect.Height * 0.5f;
        float low = cellsAbove ? TextMargin : 1f - TextMargin - TextBand;
        node.AnchorMin = new Vector2(0.04f, low);
        node.AnchorMax = new Vector2(0.96f, low + TextBand);
        node.SizeDelta = Vector2.Zero;
        node.AnchoredPosition = Vector2.Zero;
    }

    private bool OnBoard(Cell cell)
    {
        var info = cellManager.Info;
        if (info.TryDragableCell(out var dragged) && ReferenceEquals(dragged, cell)) return true;
        var cells = info.Cells;
        for (int i = 0; i < cells.Count; i++)
            if (ReferenceEquals(cells[i], cell)) return true;
        return false;
    }

    /// <summary>The board's own test of a drag: two cells, the first can be picked up, equal ranks (or a wild cell) and no veto.</summary>
    private bool CanMerge(Cell drag, Cell target)
    {
        if (ReferenceEquals(drag, target) || !drag.IsDragable) return false;
        bool ranksMatch = drag.Rank == target.Rank || drag.UniversalRank || target.UniversalRank;
        return ranksMatch && cellManager.ModifierManager.ValidateDragMerge(drag, target);
    }
}
