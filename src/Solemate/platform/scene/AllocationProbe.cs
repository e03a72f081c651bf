namespace Solemate.Platform;

/// <summary>
/// For the allocation benchmarks: when <see cref="Report"/> is set, the scene measures each piece of work of a frame
/// (a component's start, update or tap, a tween, a routine step, a delayed call) and reports those that allocated,
/// with what ran: a component, a tween, a routine's iterator or a delegate. Unset in play, where it costs one check.
/// </summary>
public static class AllocationProbe
{
    public static Action<object, long>? Report;

    internal static long Before() => Report != null ? GC.GetAllocatedBytesForCurrentThread() : 0;

    internal static void After(object what, long before)
    {
        if (Report == null) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (bytes > 0) Report(what, bytes);
    }

    /// <summary>A readable name for what <see cref="Report"/> was given.</summary>
    public static string Name(object what) => what switch
    {
        Delegate d => $"{Owner(d.Method.DeclaringType)}.{d.Method.Name}",
        Tween t => t.Callback is { } c ? $"tween {t.GetType().Name} -> {Name(c)}" : $"tween {t.GetType().Name}",
        System.Collections.IEnumerator e => $"routine {Owner(e.GetType())}",
        string text => text,
        _ => what.GetType().Name,
    };

    // Lambdas and iterators live in compiler-made types nested in the type that wrote them.
    static string Owner(Type? type)
    {
        var name = type?.Name ?? "?";
        for (var outer = type; outer != null && outer.Name.StartsWith('<'); outer = outer.DeclaringType)
            if (outer.DeclaringType != null) name = outer.DeclaringType.Name + "/" + name;
        return name;
    }
}
