/*
 * Checks what CrashReport.Write leaves behind for an error: one line on the console and the full
 * text in the log. The console gets a StringWriter and the log lies in a temporary folder, once
 * writable and once under a folder that does not exist.
 */
using Solemate.Desktop;

namespace Solemate.Tests.Desktop;

public sealed class CrashReportTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("solemate-crash-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Throwing and catching gives the exception a stack trace, which one merely created would
    /// lack; the log test looks for this method's name in it.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("the shelf fell over\nsecond line");
        }
        catch (Exception e)
        {
            return e;
        }
    }

    [Fact]
    public void One_line_on_the_console_and_the_whole_error_in_the_log()
    {
        var log = Path.Combine(_folder, "solemate.log");
        File.WriteAllText(log, "earlier line\n");
        var console = new StringWriter();

        CrashReport.Write(Thrown(), log, console);

        // Just the first line of the two-line message reaches the console.
        Assert.Equal($"solemate: stopped by an error: the shelf fell over (InvalidOperationException); details in {log}{Environment.NewLine}", console.ToString());
        var text = File.ReadAllText(log);
        // The report is added after what the log already held.
        Assert.StartsWith("earlier line\n", text);
        Assert.Contains("second line", text);
        Assert.Contains(nameof(Thrown), text);
    }

    [Fact]
    public void Without_a_writable_log_the_console_line_still_appears()
    {
        var console = new StringWriter();

        // The folder "missing" is not created, so the log cannot be opened, and the console line
        // then leaves out the pointer to the details.
        CrashReport.Write(Thrown(), Path.Combine(_folder, "missing", "solemate.log"), console);

        Assert.Equal($"solemate: stopped by an error: the shelf fell over (InvalidOperationException){Environment.NewLine}", console.ToString());
    }
}
