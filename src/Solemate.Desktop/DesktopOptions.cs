using System.Globalization;
using System.Text;

namespace Solemate.Desktop;

/// <summary>What the program is asked to do in one run.</summary>
public enum RunMode
{
    /// <summary>A window for a person to play in.</summary>
    Play,
    /// <summary>Draw a number of frames, save the last one as a PNG, quit.</summary>
    Screenshot,
    /// <summary>No window: step the game only.</summary>
    Headless,
    /// <summary>Draw a number of frames and print how long they took.</summary>
    Bench,
    /// <summary>Write every sound as a WAV file, print their levels, quit.</summary>
    ExportSounds,
}

/// <summary>Moments of play a screenshot can wait for.</summary>
public enum ScreenshotMoment
{
    /// <summary>Two shoes are in the air between their pairs.</summary>
    Swap,
    /// <summary>The "complete" panel has finished coming in.</summary>
    Complete,
    /// <summary>The "fail" panel has finished coming in.</summary>
    Fail,
    /// <summary>A tutorial's text has been up a moment (the first one of the run).</summary>
    Tutorial,
    /// <summary>A later tutorial text than the run's first has been up a moment.</summary>
    TutorialNext,
    /// <summary>A collected cutter is on its way to the counter.</summary>
    Cutter,
    /// <summary>A sealed box's cutter is running across it.</summary>
    SealedBox,
    /// <summary>A mystery box has just opened.</summary>
    MysteryBox,
}

/// <summary>A command line the program cannot follow; the message says why, in one line.</summary>
public sealed class OptionsException(string message) : Exception(message);

/// <summary>Where the defaults of the folders come from, so parsing stays free of the process's state.</summary>
public sealed record DesktopEnvironment(string? XdgDataHome, string Home, string ProgramFolder)
{
    public static DesktopEnvironment FromProcess() => new(
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        AppContext.BaseDirectory);
}

/// <summary>The program's command-line options, parsed and checked.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    /// <summary>Frames drawn before a screenshot when <c>--frames</c> is not given: one second of play.</summary>
    public const int DefaultScreenshotFrames = 60;
    /// <summary>How long a screenshot waits for its moment of play: two minutes at 60 steps a second.</summary>
    public const int DefaultMomentFrames = 7200;
    public const int MinWindowSide = 100;
    public const int MaxWindowSide = 8192;
    public const string LogFileName = "solemate.log";

    public RunMode Mode { get; init; } = RunMode.Play;
    /// <summary>Saved data and logs.</summary>
    public required string DataFolder { get; init; }
    /// <summary>The designers' data files.</summary>
    public required string ContentFolder { get; init; }
    /// <summary>True when <see cref="ContentFolder"/> came from <c>--content</c> rather than the default.</summary>
    public bool ContentFolderGiven { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Frames to run before quitting (screenshot, headless, play); null runs until closed.</summary>
    public int? Frames { get; init; }
    /// <summary>Frames to time in <see cref="RunMode.Bench"/>.</summary>
    public int BenchFrames { get; init; }
    /// <summary>In <see cref="RunMode.Bench"/>: time this level's frames against a replay of their draws and a bare loop.</summary>
    public int? BenchLevel { get; init; }
    /// <summary>
    /// With <see cref="BenchLevel"/>: bench every level from it to this one in turn, a row each; <see cref="AllLevels"/>
    /// stands for the last shipped level. Null benches <see cref="BenchLevel"/> alone.
    /// </summary>
    public int? BenchLastLevel { get; init; }
    public const int AllLevels = int.MaxValue;
    /// <summary>Frames each side of <see cref="BenchLevel"/>'s comparison takes when <c>--bench-frames</c> is not given.</summary>
    public const int DefaultDrawBenchFrames = 300;
    /// <summary>The same for each level of a range, which has many levels to get through.</summary>
    public const int DefaultRangeBenchFrames = 100;
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
    /// <summary>Where <see cref="RunMode.ExportSounds"/> writes the WAV files.</summary>
    public string? SoundFolder { get; init; }
    /// <summary>The game plays itself through real taps (solving every stage), for demos and checks.</summary>
    public bool AutoPlay { get; init; }
    /// <summary>Draw every frame anew, never showing a settled screen's kept picture.</summary>
    public bool DrawEveryFrame { get; init; }
    /// <summary>With <see cref="AutoPlay"/>: solve, fill the tray with pairs that cannot swap, or tap carelessly and retry.</summary>
    public Solving.AutoPlayMode AutoPlayMode { get; init; }
    /// <summary>A moment of play at which the screenshot is taken instead of after <see cref="Frames"/> (which then only bounds the wait).</summary>
    public ScreenshotMoment? ScreenshotWhen { get; init; }

    /// <summary>The debug log and crash reports go here.</summary>
    public string LogFile => Path.Combine(DataFolder, LogFileName);

    /// <summary>The default data folder: <c>$XDG_DATA_HOME/solemate</c>, else <c>~/.local/share/solemate</c>.</summary>
    public static string DefaultDataFolder(DesktopEnvironment env) =>
        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        !string.IsNullOrEmpty(env.XdgDataHome) && Path.IsPathRooted(env.XdgDataHome)
            ? Path.Combine(env.XdgDataHome, "solemate")
            : Path.Combine(env.Home, ".local", "share", "solemate");

    /// <summary>Makes the data folder if it is not there; null when it is ready, else one line saying why it cannot be used
    /// (a file in its place, no right to create it), which is the caller's fault like a bad option.</summary>
    public static string? CreateDataFolder(string folder)
    {
        if (File.Exists(folder)) return $"the data folder {folder} is a file, not a folder";
        for (var above = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(above); above = Path.GetDirectoryName(above))
            if (File.Exists(above)) return $"cannot create the data folder {folder}: {above} is a file";
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"cannot create the data folder {folder}: {e.Message.TrimEnd('.')}";
        }
    }

    public static string DefaultContentFolder(DesktopEnvironment env) => Path.Combine(env.ProgramFolder, "content");

    private sealed record OptionInfo(string Name, string? Value, string Help);

    private static readonly OptionInfo[] Table =
    [
        new("--screenshot", "FILE", $"draw some frames (see --frames, default {DefaultScreenshotFrames}), save the last one as a PNG, quit"),
        new("--frames", "N", "quit after N frames; with --headless, after N steps of 1/60 s"),
        new("--headless", null, "no window: step the game at a fixed 1/60 s (until Ctrl+C without --frames)"),
        new("--autoplay", null, "the game plays itself, tapping the shelves a solver picks (--autoplay fail: it loses on purpose; --autoplay careless: it taps at random and retries)"),
        new("--screenshot-when", "MOMENT", "with --screenshot: take it at a moment of play (swap, complete, fail, tutorial, tutorialnext, cutter, sealedbox, mysterybox) instead of after --frames"),
        new("--data-dir", "DIR", "saved data and solemate.log (default $XDG_DATA_HOME/solemate or ~/.local/share/solemate)"),
        new("--content", "DIR", "the content folder (default: content/ next to the program)"),
        new("--bench-frames", "N", "draw N frames as fast as possible, print mean and worst frame time in ms, quit"),
        new("--bench-draws", "LEVEL", "time LEVEL's frames against a bare replay of their draws and a bare 120-cube loop, quit; LEVEL may be a range (1-60) or all, one row a level"),
        new("--draw-every-frame", null, "draw every frame anew; otherwise a screen that has not changed shows the picture kept of it"),
        new("--width", "W", $"window width in pixels (default {DefaultWidth})"),
        new("--height", "H", $"window height in pixels (default {DefaultHeight})"),
        new("--export-sounds", "DIR", "write every sound effect and the music loop to DIR as WAV files, print their levels, quit"),
        new("--version", null, "print the game's version"),
        new("--help", null, "show this text"),
    ];

    /// <summary>The text <c>--help</c> prints.</summary>
    public static string HelpText { get; } = BuildHelp();

    private static string BuildHelp()
    {
        var text = new StringBuilder();
        text.AppendLine("Usage: solemate [options]");
        text.AppendLine();
        text.AppendLine("Sort the shoe pairs. Without options a window opens to play in.");
        text.AppendLine();
        text.AppendLine("Options:");
        static string Head(OptionInfo o) => o.Value is null ? o.Name : $"{o.Name} {o.Value}";
        // The descriptions start two spaces after the longest option, so none runs into its text.
        var width = Table.Max(o => Head(o).Length) + 2;
        foreach (var option in Table) text.Append("  ").Append(Head(option).PadRight(width)).AppendLine(option.Help);
        return text.ToString();
    }

    /// <summary>Parses <paramref name="args"/>; throws <see cref="OptionsException"/> with a one-line reason.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, DesktopEnvironment env)
    {
        string? dataFolder = null, contentFolder = null, screenshot = null, soundFolder = null;
        int? frames = null, benchFrames = null, benchLevel = null, benchLast = null, width = null, height = null;
        var headless = false;
        var autoPlay = false;
        var autoPlayMode = Solving.AutoPlayMode.Solve;
        var drawEveryFrame = false;
        ScreenshotMoment? when = null;

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var equals = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                inlineValue = arg[(equals + 1)..];
                arg = arg[..equals];
            }

            var option = Array.Find(Table, o => o.Name == arg)
                ?? throw new OptionsException(arg.StartsWith('-')
                    ? $"unknown option {arg}"
                    : $"unexpected argument '{arg}'");

            if (option.Value is null)
            {
                if (inlineValue is not null) throw new OptionsException($"{arg} takes no value");
                if (arg == "--help") return new DesktopOptions { ShowHelp = true, DataFolder = "", ContentFolder = "" };
                if (arg == "--version") return new DesktopOptions { ShowVersion = true, DataFolder = "", ContentFolder = "" };
                if (arg == "--autoplay")
                {
                    autoPlay = true;
                    // An optional word after it says how to play.
                    if (i + 1 < args.Count && args[i + 1] is "fail" or "solve" or "careless")
                        autoPlayMode = args[++i] switch { "fail" => Solving.AutoPlayMode.Fail, "careless" => Solving.AutoPlayMode.Careless, _ => Solving.AutoPlayMode.Solve };
                }
                else if (arg == "--draw-every-frame") drawEveryFrame = true;
                else headless = true;
                continue;
            }

            // A following option is never taken as a value: "--data-dir --headless" is a forgotten folder.
            var value = inlineValue
                ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                    ? args[++i]
                    : throw new OptionsException($"{arg} needs a value ({option.Value})"));
            switch (arg)
            {
                case "--screenshot": screenshot = ScreenshotFile(value); break;
                case "--frames": frames = Count(arg, value); break;
                case "--bench-frames": benchFrames = Count(arg, value); break;
                case "--bench-draws": (benchLevel, benchLast) = Levels(arg, value); break;
                case "--data-dir": dataFolder = Folder(arg, value); break;
                case "--content": contentFolder = Folder(arg, value); break;
                case "--export-sounds": soundFolder = Folder(arg, value); break;
                case "--width": width = WindowSide(arg, value); break;
                case "--height": height = WindowSide(arg, value); break;
                case "--screenshot-when": when = Moment(value); break;
            }
        }

        if (when is not null && screenshot is null) throw new OptionsException("--screenshot-when goes with --screenshot");
        if (headless && screenshot is not null) throw new OptionsException("--screenshot needs a window and cannot go with --headless");
        if ((benchFrames ?? benchLevel) is not null && (headless || screenshot is not null || frames is not null))
            throw new OptionsException($"{(benchFrames is null ? "--bench-draws" : "--bench-frames")} goes alone; leave out --headless, --screenshot and --frames");

        if (soundFolder is not null && (headless || screenshot is not null || frames is not null || benchFrames is not null || benchLevel is not null || autoPlay))
            throw new OptionsException("--export-sounds goes alone; it plays nothing");

        var mode = soundFolder is not null ? RunMode.ExportSounds
            : (benchFrames ?? benchLevel) is not null ? RunMode.Bench
            : screenshot is not null ? RunMode.Screenshot
            : headless ? RunMode.Headless
            : RunMode.Play;

        return new DesktopOptions
        {
            Mode = mode,
            DataFolder = Path.GetFullPath(dataFolder ?? DefaultDataFolder(env)),
            ContentFolder = Path.GetFullPath(contentFolder ?? DefaultContentFolder(env)),
            ContentFolderGiven = contentFolder is not null,
            ScreenshotPath = screenshot is null ? null : Path.GetFullPath(screenshot),
            Frames = frames ?? (mode == RunMode.Screenshot ? (when is null ? DefaultScreenshotFrames : DefaultMomentFrames) : null),
            BenchFrames = benchFrames ?? (benchLevel is null ? 0 : benchLast is null ? DefaultDrawBenchFrames : DefaultRangeBenchFrames),
            BenchLevel = benchLevel,
            BenchLastLevel = benchLast,
            Width = width ?? DefaultWidth,
            Height = height ?? DefaultHeight,
            AutoPlay = autoPlay,
            AutoPlayMode = autoPlayMode,
            DrawEveryFrame = drawEveryFrame,
            ScreenshotWhen = when,
            SoundFolder = soundFolder is null ? null : Path.GetFullPath(soundFolder),
        };
    }

    private static ScreenshotMoment Moment(string value) =>
        Enum.TryParse<ScreenshotMoment>(value, ignoreCase: true, out var m) && Enum.IsDefined(m) && !int.TryParse(value, out _)
            ? m
            : throw new OptionsException($"--screenshot-when expects swap, complete, fail, tutorial, tutorialnext, cutter, sealedbox or mysterybox, not '{value}'");

    private static int Count(string option, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1
            ? n
            : throw new OptionsException($"{option} expects a whole number of at least 1, not '{value}'");

    /// <summary>A level, a range of them ("3-9") or "all" (from 1 to the last).</summary>
    private static (int First, int? Last) Levels(string option, string value)
    {
        if (value == "all") return (1, AllLevels);
        int dash = value.IndexOf('-');
        if (dash < 0) return (Count(option, value), null);
        int first = Count(option, value[..dash]), last = Count(option, value[(dash + 1)..]);
        return last >= first ? (first, last) : throw new OptionsException($"{option} expects a range from a lower level to a higher one, not '{value}'");
    }

    private static int WindowSide(string option, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= MinWindowSide && n <= MaxWindowSide
            ? n
            : throw new OptionsException($"{option} expects a number of pixels from {MinWindowSide} to {MaxWindowSide}, not '{value}'");

    private static string Folder(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new OptionsException($"{option} needs a folder name, not an empty one") : value;

    private static string ScreenshotFile(string value) =>
        value.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && Path.GetFileName(value).Length > 4
            ? value
            : throw new OptionsException($"--screenshot writes a PNG file: give a name ending in .png, not '{value}'");
}
