/*
 * Keeps callbacks in the order they were added and raises them from a reused copy, so a listener
 * that adds or removes others during Invoke does not change which callbacks that raise runs.
 */
namespace Kalmora.Platform;

/// <summary>A list of callbacks raised together; adding one twice calls it twice, as with events.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = new Action[4];

    public int Count => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        int count = listeners.Count;
        if (count == 0) return;
        // Doubles the need: 5 listeners get 10 slots.
        if (snapshot.Length < count) snapshot = new Action[count * 2];
        listeners.CopyTo(snapshot);
        for (int i = 0; i < count; i++) snapshot[i]();
        Array.Clear(snapshot, 0, count);
    }
}
