using System.Runtime.InteropServices;

namespace Solemate.Desktop;

/// <summary>
/// Asks the X server directly whether a window can open: when Raylib's window set-up fails it
/// carries on and crashes inside the GL start-up instead of reporting it.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    [LibraryImport(Library)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// The window reads keys, never typed text, so it needs no table of compose sequences; reading the system's
    /// (thousands of lines) is a good part of opening a window. Names an empty one instead, unless one is named
    /// already. Called before the program starts other threads: the C library's environment is not thread-safe.
    /// </summary>
    public static void LeaveOutComposeTable()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("XCOMPOSEFILE") is not null) return;
        try
        {
            SetEnv("XCOMPOSEFILE", "/dev/null", 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Only the window's opening is slower.
        }
    }

    /// <summary>Null when a window can be opened; otherwise the reason, for a one-line message.</summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "there is no display (DISPLAY is not set)";
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return $"the display {name} does not answer";
            XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return $"the X11 library {Library} is missing";
        }
    }
}
