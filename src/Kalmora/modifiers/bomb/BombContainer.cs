namespace Kalmora.ModifySystem.Bomb;

public sealed partial class BombLevelModifierController
{
    /// <summary>A bomb whose countdown runs, with the frame-clock time at which it goes off.</summary>
    public sealed class BombContainer
    {
        public BombContainer(int extraLives, float bombTime, BombCell bombCell)
        {
            ExtraLives = extraLives;
            BombTime = bombTime;
            BombCell = bombCell;
        }

        /// <summary>Always the default (0): no bomb is re-armed by a merge.</summary>
        public int ExtraLives { get; }

        /// <summary>Frame-clock time at which the bomb explodes.</summary>
        public float BombTime { get; }

        public BombCell BombCell { get; }
    }
}
