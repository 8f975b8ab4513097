namespace Kalmora.ModifySystem.Blocked;

public sealed partial class TemporarilyBlockedModifierController
{
    /// <summary>One running block: when it ends, the rank it gives back and the block standing in the cell's place.</summary>
    public readonly struct TemporarilyBlockedContainer(float validateTime, int activatedRank, BlockedCell deactivatedCell)
    {
        /// <summary>Game time at which the block ends.</summary>
        public float ValidateTime { get; } = validateTime;

        /// <summary>The rank of the ordinary cell the block replaced.</summary>
        public int ActivatedRank { get; } = activatedRank;

        /// <summary>The block standing in that cell's place.</summary>
        public BlockedCell DeactivatedCell { get; } = deactivatedCell;
    }
}
