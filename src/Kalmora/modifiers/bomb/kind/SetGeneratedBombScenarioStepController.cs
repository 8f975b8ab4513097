using Kalmora.ModifySystem.Bomb;

namespace Kalmora.TutorialSystem;

/// <summary>Queues the tutorial's bombs with the step's own radius and countdown (its extra lives choose the picture).</summary>
public sealed class SetGeneratedBombScenarioStepController : SetModifiedCellScenarioStepController<BombCell, int, SetGeneratedBombScenarioStep>
{
    protected override void ProcessingCreatedCell(SetGeneratedBombScenarioStep scenarioStep, BombCell cell) =>
        cell.SetBombParameters(scenarioStep.ExtraLives, scenarioStep.BombRadius, scenarioStep.BombTime);
}
