namespace Solemate.Platform;

/// <summary>A designer-bound list of callbacks without arguments; code may add listeners at run time.</summary>
public sealed class EventList
{
    readonly List<Action> listeners = new();

    public int Count => listeners.Count;
    public void AddListener(Action listener) => listeners.Add(listener);
    /// <summary>Makes room for <paramref name="count"/> listeners ahead, for a list first filled in play.</summary>
    public void Reserve(int count) => listeners.EnsureCapacity(count);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the listeners in the order they were added; listeners added meanwhile wait for the next call.</summary>
    public void Invoke()
    {
        int count = listeners.Count;
        for (int i = 0; i < count && i < listeners.Count; i++) listeners[i]();
    }
}

/// <summary>A designer-bound list of callbacks with one argument.</summary>
public sealed class EventList<T>
{
    readonly List<Action<T>> listeners = new();

    public int Count => listeners.Count;
    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        int count = listeners.Count;
        for (int i = 0; i < count && i < listeners.Count; i++) listeners[i](value);
    }
}
