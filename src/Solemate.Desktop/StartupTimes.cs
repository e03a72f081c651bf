using System.Diagnostics;
using System.Globalization;

namespace Solemate.Desktop;

/// <summary>
/// With SOLEMATE_STARTUP_TIMES=1 in the environment, prints on standard error how long each start-up phase took,
/// counted from the process's start, so the slow phase is found by reading rather than guessing. Marked from the main
/// thread only: the work other threads do shows as the time the main thread waits for it.
/// </summary>
public static class StartupTimes
{
    public const string EnvironmentVariable = "SOLEMATE_STARTUP_TIMES";

    static readonly bool enabled = Environment.GetEnvironmentVariable(EnvironmentVariable) == "1";
    static readonly Stopwatch watch = Stopwatch.StartNew();
    static double sinceStart, last;

    /// <summary>Called first thing in Main: prints the runtime's own start, before the program's code ran.</summary>
    public static void Begin()
    {
        if (!enabled) return;
        sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - watch.Elapsed.TotalMilliseconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: {sinceStart,7:F1} ms  runtime"));
        last = watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>Says that <paramref name="phase"/> has just ended.</summary>
    public static void Mark(string phase)
    {
        if (!enabled) return;
        var now = watch.Elapsed.TotalMilliseconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: {now - last,7:F1} ms  {phase} (at {sinceStart + now:F0} ms)"));
        last = now;
    }
}
