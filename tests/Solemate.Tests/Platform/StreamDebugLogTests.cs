/*
 * Checks that StreamDebugLog sends each line to both a console writer and a file, and that a
 * second log on the same path adds to the file.
 */
using Solemate.Platform;

namespace Solemate.Tests.Platform;

public sealed class StreamDebugLogTests : IDisposable
{
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void LinesGoToConsoleAndAreAppendedToTheFile()
    {
        var path = temp.File("logs", "debug.log");
        var console = new StringWriter();

        using (var first = new StreamDebugLog(console, path))
        {
            first.Log("one");
            first.Error("two");
            // Flushed per line: readable while the log is still open.
            Assert.Equal(new[] { "one", "ERROR: two" }, ReadShared(path));
        }
        // A log that truncated on opening would leave only "three" in the file.
        using (var second = new StreamDebugLog(console, path))
            second.Log("three");

        Assert.Equal(new[] { "one", "ERROR: two", "three" }, File.ReadAllLines(path));
        Assert.Equal(new[] { "one", "ERROR: two", "three" }, console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    static string[] ReadShared(string path)
    {
        // The log still has the file open for writing, so the reader must share write access or
        // the open can fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        // Only '\n' is split off, so a '\r' before it would stay in the text and fail the
        // comparison.
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
