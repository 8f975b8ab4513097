#if KALMORA_FAULT_INJECTION
using System.Globalization;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora;

/// <summary>
/// Only in a test build (-p:FaultInjection=true): with KALMORA_FAULT_AT_MOVE=N the game throws in
/// the frame after its N-th move, a fault of play that a replay of the same moves meets again, to
/// show the bug report and its replay end to end. A player's build has none of this.
/// </summary>
internal sealed class InjectedFault : Component
{
    public const string Variable = "KALMORA_FAULT_AT_MOVE";

    private DragCounter? moves;
    private int atMove;

    public static void Plant(Node parent, DragCounter moves)
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable(Variable), NumberStyles.None, CultureInfo.InvariantCulture, out int atMove) || atMove < 1) return;
        var fault = parent.AddComponent<InjectedFault>();
        fault.moves = moves;
        fault.atMove = atMove;
    }

    protected internal override void OnFrame()
    {
        if (moves!.AllDrags >= atMove) throw new InvalidOperationException($"a fault injected at move {atMove}");
    }
}
#endif
