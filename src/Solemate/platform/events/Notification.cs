namespace Solemate.Platform;

/// <summary>
/// A process-wide list of callbacks without arguments, kept in a static field of the class that raises it.
/// Components subscribe when enabled and unsubscribe when disabled, so a torn-down scene leaves nothing behind.
/// </summary>
public sealed class Notification
{
    // Copy on write: raising allocates nothing and a handler may (un)subscribe while it runs.
    Action[] handlers = Array.Empty<Action>();

    public Notification(string name) => Name = name;

    public string Name { get; }
    public bool HasSubscribers => handlers.Length > 0;
    public int SubscriberCount => handlers.Length;

    public void Subscribe(Action handler)
    {
        var next = new Action[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = handler;
        handlers = next;
    }

    public void Unsubscribe(Action handler)
    {
        int i = Array.IndexOf(handlers, handler);
        if (i < 0) return;
        var next = new Action[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, i);
        Array.Copy(handlers, i + 1, next, i, handlers.Length - i - 1);
        handlers = next;
    }

    public void Raise()
    {
        var current = handlers;
        for (int i = 0; i < current.Length; i++) current[i]();
    }

    /// <summary>For tests: drops every subscriber.</summary>
    public void Clear() => handlers = Array.Empty<Action>();

    public override string ToString() => Name;
}
