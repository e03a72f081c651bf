/*
 * Fans each call out synchronously to a fixed list of logs. Nothing is caught, so a log that
 * throws keeps the line from those after it.
 */
namespace Solemate.Platform;

/// <summary>Forwards every line to each of several logs, in the order given.</summary>
public sealed class TeeDebugLog : IDebugLog
{
    readonly IDebugLog[] logs;

    public TeeDebugLog(params IDebugLog[] logs)
    {
        ArgumentNullException.ThrowIfNull(logs);
        for (int i = 0; i < logs.Length; i++)
            if (logs[i] is null) throw new ArgumentException($"log {i} is null", nameof(logs));
        // Cloned after the null check, so a caller changing its array later cannot put a null into
        // the loops below.
        this.logs = (IDebugLog[])logs.Clone();
    }

    public void Log(string line)
    {
        for (int i = 0; i < logs.Length; i++) logs[i].Log(line);
    }

    public void Log(ReadOnlySpan<char> start, ReadOnlySpan<char> rest)
    {
        for (int i = 0; i < logs.Length; i++) logs[i].Log(start, rest);
    }

    public void Error(string line)
    {
        for (int i = 0; i < logs.Length; i++) logs[i].Error(line);
    }
}
