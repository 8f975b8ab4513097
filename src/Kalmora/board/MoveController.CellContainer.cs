using System.Numerics;

namespace Kalmora.CellSystem;

public sealed partial class MoveController
{
    /// <summary>
    /// Ties a cell to its place on the path. The place can differ from where the cell is drawn: a
    /// released cell eases back onto it, and a cell that is not movable is left where it is.
    /// Made and recycled by the controller.
    /// </summary>
    public sealed class CellContainer : ICellContainer
    {
        /// <summary>Seconds over which a released cell eases back onto its place.</summary>
        public const float MoveTransitionTime = 0.5f;

        private readonly MoveController owner;
        private float movableTime;
        private bool movable;

        /// <summary>The distance from the place to its target point, once worked out there.</summary>
        internal Route.PointDistance Known;

        internal CellContainer(MoveController owner, Cell cell, int targetRouteIndex)
        {
            this.owner = owner;
            Cell = cell;
            Setup(cell, targetRouteIndex);
        }

        /// <summary>The cell; swapped for the drag placeholder and for merge results.</summary>
        public Cell Cell { get; set; }

        public int CurrentRouteIndex { get; private set; }

        /// <summary>The cell's place on the path, in world space.</summary>
        public Vector2 MovePosition { get; set; }

        internal void Setup(Cell cell, int targetRouteIndex)
        {
            Cell = cell;
            CurrentRouteIndex = targetRouteIndex;
            var position = cell.Node.Position;
            MovePosition = new Vector2(position.X, position.Y);
            movable = true;
            movableTime = owner.Now;
        }

        public void SetMovable(bool value)
        {
            movable = value;
            if (value) movableTime = owner.Now + MoveTransitionTime;
        }

        public void OffsetMove(Vector2 offset) => MovePosition += offset;

        /// <summary>Moves the place along the path (forward for a positive delta) and draws the cell there.</summary>
        public void Move(Route route, float delta)
        {
            int index = CurrentRouteIndex;
            var moved = route.CalculateMovePoint(new Vector3(MovePosition, 0f), delta, ref index, ref Known);
            MovePosition = new Vector2(moved.X, moved.Y);
            if (index != CurrentRouteIndex) owner.TargetIndexChanged(CurrentRouteIndex, index);
            CurrentRouteIndex = index;
            if (!movable) return;

            float remaining = MathF.Max(0f, (movableTime - owner.Now) / MoveTransitionTime);
            var node = Cell.Node;
            // Settled on its place, the cell is drawn there: its drawn position is not read back,
            // which would work its matrices out again only to be moved at once.
            if (remaining == 0f)
            {
                node.Position = new Vector3(MovePosition, 0f);
                return;
            }
            var drawn = node.Position;
            var position = Vector2.Lerp(new Vector2(drawn.X, drawn.Y), MovePosition, 1f - remaining);
            node.Position = new Vector3(position, 0f);
        }
    }
}
