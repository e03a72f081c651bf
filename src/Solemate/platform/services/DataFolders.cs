namespace Solemate.Platform;

/// <summary>Where the game keeps the player's data.</summary>
public static class DataFolders
{
    public const string GameFolderName = "solemate";

    /// <summary><c>$XDG_DATA_HOME/solemate</c>, else <c>~/.local/share/solemate</c>; on Windows the
    /// local application data folder.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), GameFolderName);
        return ForUnix(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    internal static string ForUnix(string? xdgDataHome, string home)
    {
        // The XDG rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, GameFolderName);
        return Path.Combine(home, ".local", "share", GameFolderName);
    }
}
