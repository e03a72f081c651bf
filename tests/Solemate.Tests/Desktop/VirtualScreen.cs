using System.Diagnostics;

namespace Solemate.Tests.Desktop;

/// <summary>
/// The X display the smoke tests draw on: the one in DISPLAY if there is one, else a private Xvfb
/// started for these tests and stopped after them.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process? _server;

    /// <summary>The value for DISPLAY, e.g. ":1".</summary>
    public string Display { get; }

    public static string? ExistingDisplay => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display ? display : null;

    public static string? FindXvfb()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Why the smoke tests cannot draw here, or null when they can.</summary>
    public static string? Unavailable =>
        ExistingDisplay is null && FindXvfb() is null ? "no DISPLAY and no Xvfb on PATH (Debian package xvfb); .ci/run installs it" : null;

    public VirtualScreen()
    {
        if (ExistingDisplay is { } display)
        {
            Display = display;
            return;
        }

        var xvfb = FindXvfb() ?? throw new InvalidOperationException(Unavailable);
        // -displayfd lets the server pick a free display number itself and print it once it
        // accepts connections, so parallel runs on one machine cannot collide and nobody polls.
        var start = new ProcessStartInfo(xvfb)
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x1400x24", "-nolisten", "tcp" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        _server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out var number))
        {
            Dispose();
            throw new InvalidOperationException($"Xvfb gave no display number (printed '{(line.IsCompleted ? line.Result : "nothing")}')");
        }
        Display = ":" + number;
    }

    public void Dispose()
    {
        if (_server is null) return;
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
    }
}

/// <summary>A fact that needs an X display; skipped, with the reason shown, only when none can be had.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (VirtualScreen.Unavailable is { } reason) Skip = reason;
    }
}

/// <summary>A theory that needs an X display; skipped, with the reason shown, only when none can be had.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (VirtualScreen.Unavailable is { } reason) Skip = reason;
    }
}
