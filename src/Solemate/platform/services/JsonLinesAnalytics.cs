using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Solemate.Platform;

/// <summary>
/// Local analytics: appends one JSON object per event to a file, e.g.
/// <c>{"event":"game_started","level":"Level_3","time":"2025-01-31T12:00:00.000Z"}</c>.
/// The file is opened per event; events are a few per level, so keeping it open buys nothing.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string StartedEvent = "game_started";
    public const string FinishedEvent = "game_finished";

    readonly IDebugLog? log;
    readonly Func<DateTime> utcClock;

    /// <param name="log">Where write failures go; without one they are thrown.</param>
    public JsonLinesAnalytics(string path, IDebugLog? log = null) : this(path, log, static () => DateTime.UtcNow) { }

    internal JsonLinesAnalytics(string path, IDebugLog? log, Func<DateTime> utcClock)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(utcClock);
        FilePath = Path.GetFullPath(path);
        this.log = log;
        this.utcClock = utcClock;
    }

    public string FilePath { get; }

    public void GameStarted(string levelName)
    {
        ArgumentNullException.ThrowIfNull(levelName);
        Append(StartedEvent, levelName, finished: false, completed: false, score: 0);
    }

    public void GameFinished(bool completed, int score, string levelName)
    {
        ArgumentNullException.ThrowIfNull(levelName);
        Append(FinishedEvent, levelName, finished: true, completed, score);
    }

    // The line is written into a buffer kept between events, with the file's path encoded once: an event (two a
    // level) then makes nothing where the system's calls append it.
    readonly ArrayBufferWriter<byte> line = new(256);
    Utf8JsonWriter? writer;
    byte[]? encodedPath;

    void Append(string kind, string levelName, bool finished, bool completed, int score)
    {
        line.ResetWrittenCount();
        var w = writer ??= new Utf8JsonWriter(line);
        w.Reset(line);
        w.WriteStartObject();
        w.WriteString("event", kind);
        if (finished)
        {
            w.WriteBoolean("completed", completed);
            w.WriteNumber("score", score);
        }
        w.WriteString("level", levelName);
        Span<char> time = stackalloc char[32];
        utcClock().ToUniversalTime().TryFormat(time, out int length, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        w.WriteString("time", time[..length]);
        w.WriteEndObject();
        w.Flush();
        line.GetSpan(1)[0] = (byte)'\n';
        line.Advance(1);
        if (DirectFileWrite.TryAppend(encodedPath ??= DirectFileWrite.EncodePath(FilePath), line.WrittenSpan)) return;

        // Elsewhere, or on any failure, the managed way, whose words the log keeps; it makes a missing folder.
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(line.WrittenSpan);
        }
        catch (Exception e) when (log is not null && e is IOException or UnauthorizedAccessException)
        {
            log.Error($"analytics log {FilePath} could not be written: {e.Message}");
        }
    }
}
