using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// Counts the player's moves (accepted drag merges) in the current level part, applies the part's
/// move limit and grants extra moves. A drag that ends without a merge is not a move.
/// </summary>
public sealed class DragCounter : Component, IDragCounter
{
    private int _allDrags;
    private int _maxDrags;

    /// <summary>Raised once when the move limit is reached.</summary>
    public event Action? OnDragsAreOver;

    /// <summary>Moves made in the current part; the limit is applied at once.</summary>
    public int AllDrags
    {
        get => _allDrags;
        set
        {
            _allDrags = value;
            UpdatesDependencies();
        }
    }

    /// <summary>Move limit of the part; 0 or less means no limit.</summary>
    public int MaxDrags
    {
        get => _maxDrags;
        set
        {
            _maxDrags = value;
            UpdatesDependencies();
        }
    }

    /// <summary>Moves in which no special cell took part; they drive the forward speed.</summary>
    public int SimpleDrags { get; set; }

    public bool DragsAreOver { get; private set; }

    /// <summary>Moves left; 0 when the limit is reached or there is none.</summary>
    public int RemainingDrags { get; private set; }

    /// <summary>The part has a move limit (the moves display shows only then).</summary>
    public bool IsValidated => MaxDrags > 0;

    public void UpdatesDependencies()
    {
        bool wasOver = DragsAreOver;
        RemainingDrags = Math.Max(0, MaxDrags - AllDrags);
        DragsAreOver = MaxDrags > 0 && RemainingDrags == 0;
        if (!wasOver && DragsAreOver) OnDragsAreOver?.Invoke();
    }

    /// <summary>Back to no moves made, at a new level part or a cleared level.</summary>
    public void ResetValues()
    {
        DragsAreOver = false;
        SimpleDrags = 0;
        _allDrags = 0;
        UpdatesDependencies();
    }

    /// <summary>Spent: exactly value moves are left afterwards; otherwise value more moves.</summary>
    public void AddExtraMoves(int value)
    {
        if (DragsAreOver)
        {
            DragsAreOver = false;
            _allDrags = MaxDrags - value;
        }
        else
        {
            _allDrags -= value;
        }
        UpdatesDependencies();
    }
}
