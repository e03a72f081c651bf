namespace Solemate.Platform;

/// <summary>
/// A process-wide list of callbacks without arguments, kept in a static field of the class that raises it.
/// Components subscribe when enabled and unsubscribe when disabled, so a torn-down scene leaves nothing behind.
/// </summary>
public sealed class Notification
{
    // Changed in place between raises, so (un)subscribing allocates nothing once the array has its room; a raise
    // runs over the handlers as they were when it began, so a handler may still (un)subscribe while it runs: a
    // removal then copies, and an addition lands past the raise's count.
    Action[] handlers = Array.Empty<Action>();
    int count;
    int raising;

    public Notification(string name) => Name = name;

    public string Name { get; }
    public bool HasSubscribers => count > 0;
    public int SubscriberCount => count;

    public void Subscribe(Action handler)
    {
        if (count == handlers.Length)
        {
            var next = new Action[Math.Max(4, 2 * count)];
            Array.Copy(handlers, next, count);
            handlers = next;
        }
        handlers[count++] = handler;
    }

    /// <summary>Makes room for <paramref name="more"/> subscribers beyond those there now, so that they subscribe later
    /// (a stage's boxes as it starts) without the list growing.</summary>
    public void Reserve(int more)
    {
        if (count + more <= handlers.Length) return;
        var next = new Action[count + more];
        Array.Copy(handlers, next, count);
        handlers = next;
    }

    public void Unsubscribe(Action handler)
    {
        int i = Array.IndexOf(handlers, handler, 0, count);
        if (i < 0) return;
        if (raising > 0)
        {
            // A raise is going over this array: leave it as it is.
            var next = new Action[handlers.Length];
            Array.Copy(handlers, next, count);
            handlers = next;
        }
        Array.Copy(handlers, i + 1, handlers, i, count - i - 1);
        handlers[--count] = null!;
    }

    public void Raise()
    {
        var current = handlers;
        int n = count;
        raising++;
        try
        {
            for (int i = 0; i < n; i++) current[i]();
        }
        finally
        {
            raising--;
        }
    }

    /// <summary>For tests: drops every subscriber.</summary>
    public void Clear()
    {
        handlers = Array.Empty<Action>();
        count = 0;
    }

    public override string ToString() => Name;
}
