using Kalmora.CellSystem;
using Kalmora.Platform;
using Kalmora.PoolSystem;

namespace Kalmora.ModifySystem.Blocked;

/// <summary>
/// A cell that blocks the line: it can be neither dragged nor merged and never joins a combo. A
/// cell blocked until a merge happens next to it has rank -1 and shows a locked face; a temporary
/// block has the empty rank and shows a block of ice with a snowflake and no value (its rank is
/// below every other, so nothing may look mergeable on it), with a ring that runs down until the
/// cell it stands in for comes back.
/// </summary>
public class BlockedCell : Cell, IResettable
{
    [Authored] private Image? timerRing;

    private bool counting;
    private float countdownStart;
    private float countdownLength;

    public override bool IsAutoMergable => false;
    public override bool UniversalRank => false;
    public override bool IsDragable => false;

    /// <summary>The ring that shows the share of a temporary block's time still left; optional.</summary>
    public Image? TimerRing { get => timerRing; set => timerRing = value; }

    /// <summary>The rank of the cell the block stands in for and gives back, or none (a block until a merge holds none).</summary>
    public int? HeldRank { get; private set; }

    /// <summary>Notes the rank of the ordinary cell this block stands in for; the ice shows none of it.</summary>
    public void ShowHeld(int rank) => HeldRank = rank;

    /// <summary>Starts the ring's countdown: full at start, empty length seconds later (game time).</summary>
    public void StartCountdown(float start, float length)
    {
        counting = length > 0f;
        countdownStart = start;
        countdownLength = length;
        if (timerRing != null) timerRing.FillAmount = 1f;
    }

    /// <summary>A handed-out block starts without a held value and without a timer.</summary>
    public void ResetSettings()
    {
        HeldRank = null;
        counting = false;
        if (timerRing != null) timerRing.FillAmount = 1f;
    }

    protected internal override void OnFrame()
    {
        if (counting && timerRing != null) timerRing.FillAmount = Remaining(Clock.Time);
    }

    private float Remaining(float now) => Math.Clamp(1f - (now - countdownStart) / countdownLength, 0f, 1f);
}
