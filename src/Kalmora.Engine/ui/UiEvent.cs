namespace Kalmora.Platform;

/// <summary>A list of callbacks raised together; adding one twice calls it twice, as with events.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = new Action[4];
    private int raising;

    public int Count => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void Invoke()
    {
        int count = listeners.Count;
        if (count == 0) return;
        Action[] called;
        if (raising > 0)
        {
            // A listener raised this event again: the outer raise is still reading the shared copy.
            called = new Action[count];
        }
        else
        {
            if (snapshot.Length < count) snapshot = new Action[count * 2];
            called = snapshot;
        }
        listeners.CopyTo(called);
        raising++;
        try
        {
            for (int i = 0; i < count; i++) called[i]();
        }
        finally
        {
            raising--;
            Array.Clear(called, 0, count);
        }
    }
}
