using System.Reflection;

namespace Solemate.Desktop;

/// <summary>The game's version, as the build stamps it on the program.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The game's name with its version, for the window title, the log and <c>--version</c>.</summary>
    public static string NameAndVersion => $"Solemate {Text}";
}
