using System.Globalization;
using Kalmora.CellSystem;
using Kalmora.Platform;
using Kalmora.PoolSystem;

namespace Kalmora.ModifySystem.Blocked;

/// <summary>
/// A cell that blocks the line: it can be neither dragged nor merged and never joins a combo. A
/// cell blocked until a merge happens next to it has rank -1 and shows a locked face; a temporary
/// block has the empty rank and shows the value of the cell it stands in for, frozen under bars,
/// with a ring that runs down until the cell comes back.
/// </summary>
public class BlockedCell : Cell, IResettable
{
    // The held values' texts, made once per rank so a block allocates nothing the second time.
    private static readonly Dictionary<int, string> heldTexts = new();

    [Authored] private Image? timerRing;

    private bool counting;
    private float countdownStart;
    private float countdownLength;

    public override bool IsAutoMergable => false;
    public override bool UniversalRank => false;
    public override bool IsDragable => false;

    /// <summary>The ring that shows the share of a temporary block's time still left; optional.</summary>
    public Image? TimerRing { get => timerRing; set => timerRing = value; }

    /// <summary>The rank whose value the block shows, or none (a block until a merge shows no value).</summary>
    public int? HeldRank { get; private set; }

    /// <summary>Shows the face and value of the ordinary cell this block stands in for.</summary>
    public void ShowHeld(int rank, Sprite? face)
    {
        HeldRank = rank;
        SetMainSprite(face);
        var field = RankField;
        if (field == null) return;
        field.Value = HeldText(rank);
        if (Palette != null) field.Color = Palette.TextColor(rank);
    }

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

    private static string HeldText(int rank)
    {
        // Scenes may run side by side on several threads (tests do); the cache is shared.
        lock (heldTexts)
        {
            if (!heldTexts.TryGetValue(rank, out var text))
            {
                text = RankConverter.RankToValue(rank).ToString(CultureInfo.InvariantCulture);
                heldTexts.Add(rank, text);
            }
            return text;
        }
    }
}
