using System.Globalization;

namespace Solemate.Desktop;

/// <summary>An error nobody caught: one line for the person at the terminal, the whole story in the log.</summary>
public static class CrashReport
{
    public static void Write(Exception error, string logFile, TextWriter console)
    {
        var logged = false;
        try
        {
            var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            // Shared access: the game's own log may hold the same file open.
            using (var writer = new StreamWriter(new FileStream(logFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)))
            {
                writer.WriteLine($"{stamp} error: {GameVersion.NameAndVersion} stopped by an unhandled error: {error}");
            }
            logged = true;
        }
        catch (Exception)
        {
            // The data folder may be the very thing that failed; the console line still goes out.
        }

        var where = logged ? $"; details in {logFile}" : "";
        console.WriteLine($"solemate: stopped by an error: {FirstLine(error.Message)} ({error.GetType().Name}){where}");
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}
