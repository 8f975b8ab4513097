using Kalmora.LevelSystem;

namespace Kalmora.CellSystem;

// Level parts: one move controller per route, the hand-over of cells between routes and the
// choice of the next cell to enter.
public sealed partial class CellManager
{
    /// <summary>A level part became current: older lines are sent off and a new line starts on its route.</summary>
    public void SetLevelParameters(ILevelSetting? setting, Route? route)
    {
        if (setting == null || route == null) return;

        dragCounter.ResetValues();
        dragCounter.MaxDrags = setting.MoveLimits;

        commonInfo.CurrentRoute = route;
        commonInfo.LevelSetting = setting;
        commonInfo.Cells.Clear();

        for (int i = 0; i < routeMoveControllers.Count; i++)
        {
            var older = routeMoveControllers[i];
            // The change is still reported to this manager: the handlers go after it.
            older.MoveState = MoveType.Next;
            Unsubscribe(older);
        }

        var controller = new MoveController(cellGenerator.ContainerScale, cellGenerator.CellScale, speedController, route,
            dragCounter, dragController, visibleController);
        routeMoveControllers.Add(controller);
        hasMoveController = true;
        currentMoveController = controller;
        controller.AutoLayout = _autoLayout;
        // Set before the handlers are subscribed: dragging stays off during the opening rush.
        controller.MoveState = MoveType.Start;

        controller.OnFinished += MoveControllerFinishedHandler;
        controller.OnChangeState += MoveControllerChangeState;
        controller.CompletionConditions += CheckCompletionConditions;
        controller.OnActivatedCell += ActivatedCellHandler;
        controller.OnDeactivatedCell += DeactivatedCellHandler;
    }

    /// <summary>A part's route is about to go: its line is dropped; the current route is cleared when it was the newest.</summary>
    public void RemoveLevelParameters(ILevelSetting? setting, Route? route)
    {
        for (int i = routeMoveControllers.Count - 1; i >= 0; i--)
        {
            var controller = routeMoveControllers[i];
            if (!ReferenceEquals(controller.Route, route)) continue;
            bool newest = i == routeMoveControllers.Count - 1;
            routeMoveControllers.RemoveAt(i);
            Unsubscribe(controller);
            if (newest)
            {
                commonInfo.CurrentRoute = null;
                commonInfo.LevelSetting = null;
            }
            return;
        }
    }

    private void Unsubscribe(MoveController controller)
    {
        controller.OnFinished -= MoveControllerFinishedHandler;
        controller.OnChangeState -= MoveControllerChangeState;
        controller.CompletionConditions -= CheckCompletionConditions;
        controller.OnActivatedCell -= ActivatedCellHandler;
        controller.OnDeactivatedCell -= DeactivatedCellHandler;
    }

    // ---- handlers of the newest move controller ---------------------------------------------

    private void ActivatedCellHandler(MoveController controller, Cell cell)
    {
        commonInfo.Cells.Add(cell);
        cell.CanDrag = dragController.TotalCanDragStatus && _canDragProcess;
    }

    private void DeactivatedCellHandler(MoveController controller, Cell cell)
    {
        var cells = commonInfo.Cells;
        int index = IndexOf(cells, cell);
        if (index >= 0) cells.RemoveAt(index);
    }

    private void MoveControllerChangeState(MoveController controller)
    {
        dragController.CanDragProcess = _canDragProcess && controller.MoveState == MoveType.Forward;
        UpdateCanDragStatus();
    }

    private void MoveControllerFinishedHandler(MoveController controller) => OnFinished?.Invoke();

    private bool CheckCompletionConditions(MoveController controller)
    {
        for (int i = 0; i < completionConditionsCollection.Count; i++)
            if (!completionConditionsCollection[i]()) return false;
        return true;
    }

    // ---- the lines' frame -------------------------------------------------------------------

    /// <summary>
    /// Runs every line from the oldest to the newest, pools the cells they let go, hands each older
    /// line's finished cells to the next route, drops emptied older lines and prepares the next cell.
    /// </summary>
    private void ProcessingMoveControllers()
    {
        MoveController? previous = null;
        for (int k = 0; k < routeMoveControllers.Count; k++)
        {
            var controller = routeMoveControllers[k];
            controller.UpdateProcessing();
            controller.GetRemovedCellsNonAlloc(cellForRemove);
            for (int i = 0; i < cellForRemove.Count; i++) cellGenerator.Remove(cellForRemove[i]);
            cellForRemove.Clear();

            // The previous line may already be out of the list; its last finished cells still move on.
            if (previous != null)
            {
                var finished = previous.FinishedCells;
                for (int i = 0; i < finished.Count; i++) controller.AddCell(finished[i]);
                finished.Clear();
            }
            previous = controller;

            bool newest = k == routeMoveControllers.Count - 1;
            if (!newest && controller.WaitingCellsIsOver && controller.Containers.Count == 0)
                routeMoveControllers.RemoveAt(k--);
        }

        if (routeMoveControllers.Count != 1) return;
        var current = routeMoveControllers[0];
        if (current.WaitingCellsIsOver && current.MoveState is not (MoveType.Next or MoveType.Finish))
            current.AddCell(GenerateCell());
    }

    /// <summary>
    /// The next cell to enter: a queued cell, else a special cell due now, else a random one; inactive.
    /// The next random cell avoids a queued cell's rank, unless the cell is special: then its kind
    /// says what to avoid, as it does for a special cell that comes by chance.
    /// </summary>
    private Cell GenerateCell()
    {
        Cell cell;
        if (addedCellList.Count > 0)
        {
            cell = addedCellList[0];
            addedCellList.RemoveAt(0);
            cellGenerator.IgnoredRankForAutogeneration = cell.Rank;
            if (modifierManager.IsModifiedBlock(cell)) modifierManager.BeginProcessing(cell);
        }
        else if (modifierManager.TryGenerate(commonInfo, out var special) && special != null)
        {
            cell = special;
        }
        else
        {
            cell = cellGenerator.AutoGenerate(commonInfo.CurrentRoute!.CellSize);
        }
        cell.Node.SetActive(false);
        cell.CanDrag = dragController.TotalCanDragStatus && _canDragProcess;
        return cell;
    }
}
