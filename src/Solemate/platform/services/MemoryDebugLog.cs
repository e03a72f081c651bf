/*
 * Holds plain and error lines in one list, each flagged by kind, so Lines shows their interleaving
 * while Plain and Errors filter it.
 */
namespace Solemate.Platform;

/// <summary>Captures log lines in order so tests can read back exactly what was written.</summary>
public sealed class MemoryDebugLog : IDebugLog
{
    readonly List<LogLine> lines = new();

    public IReadOnlyList<LogLine> Lines => lines;

    /// <summary>
    /// Filtered lazily from the live list: each enumeration starts over, and logging in the middle
    /// of one makes its next step throw InvalidOperationException.
    /// </summary>
    public IEnumerable<string> Plain
    {
        get
        {
            foreach (var line in lines)
                if (!line.IsError) yield return line.Text;
        }
    }

    public IEnumerable<string> Errors
    {
        get
        {
            foreach (var line in lines)
                if (line.IsError) yield return line.Text;
        }
    }

    public void Log(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        lines.Add(new LogLine(false, line));
    }

    public void Error(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        lines.Add(new LogLine(true, line));
    }

    public void Clear() => lines.Clear();
}
