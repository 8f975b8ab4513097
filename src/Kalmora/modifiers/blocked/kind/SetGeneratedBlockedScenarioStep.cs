using Kalmora.ModifySystem.Blocked;

namespace Kalmora.TutorialSystem;

/// <summary>Queues a blocked cell that stays until a merge happens next to it.</summary>
public sealed class SetGeneratedBlockedScenarioStep : SetModifiedCellScenarioStep<BlockedCell, BlockedCellParameter>
{
    public override BlockedCellParameter CreateParam => default;
}
