using System.Text;

namespace Solemate.Platform;

/// <summary>
/// Writes each line to a console writer and, if a path is given, appends it to a log file that stays
/// open (flushed per line, so a crash loses nothing). Error lines carry an "ERROR: " prefix in both.
/// </summary>
public sealed class StreamDebugLog : IDebugLog, IDisposable
{
    public const string ErrorPrefix = "ERROR: ";

    readonly TextWriter console;
    readonly object gate = new();
    StreamWriter? file;
    char[] lineBuffer = new char[256];

    public StreamDebugLog(TextWriter console, string? filePath)
    {
        ArgumentNullException.ThrowIfNull(console);
        this.console = console;
        if (string.IsNullOrEmpty(filePath)) return;

        FilePath = Path.GetFullPath(filePath);
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing log file must not stop the game; say so where someone will see it.
            OpenFailure = $"log file {FilePath} could not be opened: {e.Message}";
            console.WriteLine(ErrorPrefix + OpenFailure);
        }
    }

    /// <summary>Why the log file could not be opened, or null; for an owner whose console writer is not the one read.</summary>
    public string? OpenFailure { get; }

    /// <summary>Full path of the log file, or null when logging to the console only.</summary>
    public string? FilePath { get; }

    public void Log(string line) => Write(line);

    public void Error(string line) => Write(ErrorPrefix + line);

    public void Log(ReadOnlySpan<char> start, ReadOnlySpan<char> rest)
    {
        lock (gate)
        {
            // Joined in a buffer kept between lines, so each writer gets the line whole, in one write.
            int length = start.Length + rest.Length;
            if (lineBuffer.Length < length) lineBuffer = new char[Math.Max(length, 2 * lineBuffer.Length)];
            start.CopyTo(lineBuffer);
            rest.CopyTo(lineBuffer.AsSpan(start.Length));
            var line = lineBuffer.AsSpan(0, length);
            console.WriteLine(line);
            file?.WriteLine(line);
        }
    }

    void Write(string text)
    {
        lock (gate)
        {
            console.WriteLine(text);
            // After Dispose the console still gets late lines from teardown.
            file?.WriteLine(text);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
