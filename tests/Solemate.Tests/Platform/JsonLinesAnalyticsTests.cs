/*
 * Checks the analytics log, where each event becomes one JSON object on a line of its own at the
 * end of a file. The tests pass a fixed clock to get predictable times, send events, then read the
 * file back, either parsed line by line or compared as whole text. One test uses the real clock,
 * and one measures that later events allocate nothing. Each test case gets its own temp folder,
 * removed by Dispose.
 */
using System.Globalization;
using System.Text.Json;
using Solemate.Platform;

namespace Solemate.Tests.Platform;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void EachEventIsOneParsableLineAppendedToTheFile()
    {
        // The "logs" folder does not exist yet, so the first event has to create it.
        var path = temp.File("logs", "analytics.jsonl");
        var time = new DateTime(2025, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc);
        new JsonLinesAnalytics(path, null, () => time).GameStarted("Level_3");
        // A second instance on the same path must append to the first one's line, not replace it.
        var second = new JsonLinesAnalytics(path, null, () => time);
        second.GameFinished(true, 0, "Level_3");
        second.GameFinished(false, 12, "Level_\"odd\"");

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);

        using (var start = JsonDocument.Parse(lines[0]))
        {
            // Property order is part of the format that is checked here, not just the set of
            // names.
            Assert.Equal(new[] { "event", "level", "time" }, Names(start));
            Assert.Equal("game_started", start.RootElement.GetProperty("event").GetString());
            Assert.Equal("Level_3", start.RootElement.GetProperty("level").GetString());
            // The 89 milliseconds are padded to three digits, .089, and the Z marks UTC.
            Assert.Equal("2025-03-04T05:06:07.089Z", start.RootElement.GetProperty("time").GetString());
        }

        using (var finish = JsonDocument.Parse(lines[1]))
        {
            Assert.Equal(new[] { "event", "completed", "score", "level", "time" }, Names(finish));
            Assert.Equal("game_finished", finish.RootElement.GetProperty("event").GetString());
            Assert.True(finish.RootElement.GetProperty("completed").GetBoolean());
            Assert.Equal(0, finish.RootElement.GetProperty("score").GetInt32());
        }

        using (var failed = JsonDocument.Parse(lines[2]))
        {
            Assert.False(failed.RootElement.GetProperty("completed").GetBoolean());
            Assert.Equal(12, failed.RootElement.GetProperty("score").GetInt32());
            Assert.Equal("Level_\"odd\"", failed.RootElement.GetProperty("level").GetString());
        }
    }

    [Fact]
    public void An_event_after_the_first_allocates_nothing_and_reads_as_the_runtimes_append_wrote_it()
    {
        if (!OperatingSystem.IsLinux()) return; // elsewhere the runtime's file stream appends it
        var path = temp.File("analytics.jsonl");
        var time = new DateTime(2025, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc);
        var analytics = new JsonLinesAnalytics(path, null, () => time);
        // This first event may open and allocate what the later ones reuse, so it is sent before
        // the counter is read.
        analytics.GameStarted("Level_3");

        long before = GC.GetAllocatedBytesForCurrentThread();
        analytics.GameFinished(true, 0, "Level_3");
        analytics.GameStarted("Level_4");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Comparing the whole text also proves the line feed after each object, the last one
        // included, which parsing single lines would not show.
        Assert.Equal("{\"event\":\"game_started\",\"level\":\"Level_3\",\"time\":\"2025-03-04T05:06:07.089Z\"}\n" +
                     "{\"event\":\"game_finished\",\"completed\":true,\"score\":0,\"level\":\"Level_3\",\"time\":\"2025-03-04T05:06:07.089Z\"}\n" +
                     "{\"event\":\"game_started\",\"level\":\"Level_4\",\"time\":\"2025-03-04T05:06:07.089Z\"}\n", File.ReadAllText(path));
    }

    [Fact]
    public void TimeIsTheCurrentUtcInstant()
    {
        var path = temp.File("analytics.jsonl");
        // The written time has milliseconds and no finer part, so it can lie slightly before the
        // instant it was taken. The second of margin on both sides absorbs that.
        var before = DateTime.UtcNow.AddSeconds(-1);
        new JsonLinesAnalytics(path).GameStarted("Level_1");
        var after = DateTime.UtcNow.AddSeconds(1);

        using var line = JsonDocument.Parse(File.ReadAllLines(path).Single());
        var text = line.RootElement.GetProperty("time").GetString()!;
        Assert.EndsWith("Z", text);
        // Without AdjustToUniversal, Parse would convert the time to the local zone, and the
        // comparison with UTC bounds would fail outside UTC.
        var time = DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        Assert.InRange(time, before, after);
    }

    /// <summary>
    /// EnumerateObject yields the properties in document order, which lets the callers check their
    /// order.
    /// </summary>
    static string[] Names(JsonDocument document) =>
        document.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
}
