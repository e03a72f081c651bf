using System.Diagnostics;

namespace Solemate.Tests.Desktop;

/// <summary>Runs the real desktop program, built next to the tests, as a separate process.</summary>
internal static class DesktopProgram
{
    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        public string[] ErrorLines => Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    // Exit codes of a process killed by SIGSEGV or SIGABRT.
    private static readonly int[] Crashes = [139, 134];

    /// <param name="display">The X display to draw on, or null for none at all.</param>
    public static async Task<Result> RunAsync(string? display, params string[] args)
    {
        var result = await RunOnceAsync(display, args);
        // The software OpenGL stack of a virtual screen has been seen to crash once in many runs under heavy
        // load; one more run tells such a crash from the program's own (which crashes again).
        if (display is not null && Array.IndexOf(Crashes, result.ExitCode) >= 0)
        {
            Console.Error.WriteLine($"desktop program crashed with exit code {result.ExitCode}; running it once more: {string.Join(' ', args)}");
            result = await RunOnceAsync(display, args);
        }
        return result;
    }

    private static async Task<Result> RunOnceAsync(string? display, string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Solemate.Desktop.dll");
        Assert.True(File.Exists(program), $"the program was not built next to the tests: {program}");

        // dotnet test names the host it runs under; fall back to the one on PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;

        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(Limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not finish within {Limit.TotalSeconds} s: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, await output, await errors);
    }
}
