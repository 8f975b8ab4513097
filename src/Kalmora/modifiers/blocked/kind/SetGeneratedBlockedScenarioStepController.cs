using Kalmora.ModifySystem.Blocked;

namespace Kalmora.TutorialSystem;

/// <summary>Queues the tutorial's blocked cells.</summary>
public sealed class SetGeneratedBlockedScenarioStepController : SetModifiedCellScenarioStepController<BlockedCell, BlockedCellParameter, SetGeneratedBlockedScenarioStep>;
