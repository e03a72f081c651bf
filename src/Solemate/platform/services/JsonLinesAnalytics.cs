using System.Globalization;
using System.Text;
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

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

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
        Append(writer =>
        {
            writer.WriteString("event", StartedEvent);
            writer.WriteString("level", levelName);
        });
    }

    public void GameFinished(bool completed, int score, string levelName)
    {
        ArgumentNullException.ThrowIfNull(levelName);
        Append(writer =>
        {
            writer.WriteString("event", FinishedEvent);
            writer.WriteBoolean("completed", completed);
            writer.WriteNumber("score", score);
            writer.WriteString("level", levelName);
        });
    }

    void Append(Action<Utf8JsonWriter> writeFields)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writeFields(writer);
            writer.WriteString("time", utcClock().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }
        var line = Utf8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length) + "\n";

        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.AppendAllText(FilePath, line, Utf8);
        }
        catch (Exception e) when (log is not null && e is IOException or UnauthorizedAccessException)
        {
            log.Error($"analytics log {FilePath} could not be written: {e.Message}");
        }
    }
}
