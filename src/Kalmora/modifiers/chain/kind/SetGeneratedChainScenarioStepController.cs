using Kalmora.ModifySystem.Chain;

namespace Kalmora.TutorialSystem;

/// <summary>Queues the tutorial's chained cells.</summary>
public sealed class SetGeneratedChainScenarioStepController : SetModifiedCellScenarioStepController<ChainCell, ChainCellParameter, SetGeneratedChainScenarioStep>;
