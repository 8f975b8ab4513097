using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// The buttons a screen offers the keyboard: its main button (Enter presses it while no other
/// button has the focus), its back button (Esc presses it) and the buttons the arrow keys move the
/// focus through, in reading order (top to bottom, left to right). A screen names them once, when
/// it is built; a screen that names none takes no keys but the ones of the whole game.
/// </summary>
public sealed class KeyButtons
{
    private readonly List<Button> focusable = new();

    public Button? Main { get; set; }

    public Button? Back { get; set; }

    /// <summary>The buttons the focus moves through, in order; the main button among them or not.</summary>
    public IReadOnlyList<Button> Focusable => focusable;

    /// <summary>Names the screen's buttons in one go: the main button, the back button and the focus order (the main button first when none is given).</summary>
    public KeyButtons Set(Button? main, Button? back, params Button[] focusOrder)
    {
        ArgumentNullException.ThrowIfNull(focusOrder);
        Main = main;
        Back = back;
        focusable.Clear();
        if (focusOrder.Length == 0 && main != null) focusable.Add(main);
        for (int i = 0; i < focusOrder.Length; i++)
            if (focusOrder[i] != null && !focusable.Contains(focusOrder[i])) focusable.Add(focusOrder[i]);
        return this;
    }

    /// <summary>Adds a button at the end of the focus order (a button added to the screen later).</summary>
    public void AddFocusable(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!focusable.Contains(button)) focusable.Add(button);
    }

    /// <summary>Where the focus starts: the main button's place in the order, else the first button.</summary>
    public int StartIndex
    {
        get
        {
            int main = Main == null ? -1 : focusable.IndexOf(Main);
            return main >= 0 ? main : 0;
        }
    }
}
