/*
 * Checks how DesktopOptions.Parse turns arguments and an environment into settings, or into a
 * one-line reason for refusing them. Command lines are written as plain strings and cut up by
 * Split, and the environment is the fixed Env, so results do not hang on the machine's own
 * variables. Good lines are compared as whole option values built from Defaults, bad ones by their
 * exact message. The last tests hold the help text to its list of options and its layout.
 */
using Solemate.Desktop;
using Solemate.Solving;

namespace Solemate.Tests.Desktop;

public class DesktopOptionsTests
{
    /// <summary>
    /// In order: the XDG data home, the player's home folder and the folder the program lies in,
    /// from which the default content folder follows.
    /// </summary>
    private static readonly DesktopEnvironment Env = new("/xdg", "/home/player", "/opt/solemate");

    /// <summary>
    /// What an otherwise empty command line gives in this mode. Rows change it with "with", so
    /// whatever a row does not mention must keep its default.
    /// </summary>
    private static DesktopOptions Defaults(RunMode mode = RunMode.Play) => new()
    {
        Mode = mode,
        DataFolder = "/xdg/solemate",
        ContentFolder = "/opt/solemate/content",
    };

    /// <summary>
    /// Besides the plain cases, the rows fix some rules. A repeated option takes its last value, so
    /// "--frames 1 --frames 2" gives 2. The frame count a screenshot gets by default depends on
    /// whether a moment is asked for, and a draw bench's on whether it covers one level or several.
    /// After --help the unknown option is not complained about, and both folders stay empty.
    /// </summary>
    public static TheoryData<string, DesktopOptions> GoodCommandLines => new()
    {
        { "", Defaults() },
        { "--screenshot /tmp/shots/a.png --frames 30", Defaults(RunMode.Screenshot) with { ScreenshotPath = "/tmp/shots/a.png", Frames = 30 } },
        { "--screenshot /tmp/a.PNG", Defaults(RunMode.Screenshot) with { ScreenshotPath = "/tmp/a.PNG", Frames = DesktopOptions.DefaultScreenshotFrames } },
        { "--headless --frames 10", Defaults(RunMode.Headless) with { Frames = 10 } },
        { "--headless", Defaults(RunMode.Headless) },
        { "--frames 5", Defaults() with { Frames = 5 } },
        { "--bench-frames 300", Defaults(RunMode.Bench) with { BenchFrames = 300 } },
        { "--bench-draws 5", Defaults(RunMode.Bench) with { BenchLevel = 5, BenchFrames = DesktopOptions.DefaultDrawBenchFrames } },
        { "--bench-draws=10 --bench-frames 40", Defaults(RunMode.Bench) with { BenchLevel = 10, BenchFrames = 40 } },
        { "--bench-draws 3-9", Defaults(RunMode.Bench) with { BenchLevel = 3, BenchLastLevel = 9, BenchFrames = DesktopOptions.DefaultRangeBenchFrames } },
        { "--bench-draws all --bench-frames 7", Defaults(RunMode.Bench) with { BenchLevel = 1, BenchLastLevel = DesktopOptions.AllLevels, BenchFrames = 7 } },
        { "--width=800 --height 600", Defaults() with { Width = 800, Height = 600 } },
        { "--width 100 --height 8192", Defaults() with { Width = 100, Height = 8192 } },
        { "--data-dir /d --content /c", Defaults() with { DataFolder = "/d", ContentFolder = "/c", ContentFolderGiven = true } },
        { "--frames 1 --frames 2", Defaults() with { Frames = 2 } },
        { "--autoplay", Defaults() with { AutoPlay = true } },
        { "--draw-every-frame --bench-draws 4", Defaults(RunMode.Bench) with { DrawEveryFrame = true, BenchLevel = 4, BenchFrames = DesktopOptions.DefaultDrawBenchFrames } },
        { "--autoplay fail --frames 9", Defaults() with { AutoPlay = true, AutoPlayMode = AutoPlayMode.Fail, Frames = 9 } },
        { "--autoplay careless", Defaults() with { AutoPlay = true, AutoPlayMode = AutoPlayMode.Careless } },
        { "--autoplay --screenshot /s.png --screenshot-when swap", Defaults(RunMode.Screenshot) with { AutoPlay = true, ScreenshotPath = "/s.png", ScreenshotWhen = ScreenshotMoment.Swap, Frames = DesktopOptions.DefaultMomentFrames } },
        { "--autoplay --screenshot /s.png --screenshot-when sealedbox", Defaults(RunMode.Screenshot) with { AutoPlay = true, ScreenshotPath = "/s.png", ScreenshotWhen = ScreenshotMoment.SealedBox, Frames = DesktopOptions.DefaultMomentFrames } },
        { "--help --no-such-option", new DesktopOptions { ShowHelp = true, DataFolder = "", ContentFolder = "" } },
        { "--version", new DesktopOptions { ShowVersion = true, DataFolder = "", ContentFolder = "" } },
        { "--export-sounds /tmp/sounds", Defaults(RunMode.ExportSounds) with { SoundFolder = "/tmp/sounds" } },
    };

    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void Parses_good_command_lines(string commandLine, DesktopOptions expected)
    {
        // Compares by value over the whole of the options, so an option that also changed some
        // other setting would fail its row.
        Assert.Equal(expected, DesktopOptions.Parse(Split(commandLine), Env));
    }

    [Fact]
    public void Relative_paths_become_absolute_against_the_working_folder()
    {
        // Uses arguments directly instead of Split. The expected paths are worked out from the
        // test process's own working folder, and the log file must follow the data folder.
        var options = DesktopOptions.Parse(["--screenshot", "out/shot.png", "--data-dir", "data"], Env);

        Assert.Equal(Path.GetFullPath("out/shot.png"), options.ScreenshotPath);
        Assert.Equal(Path.Combine(Path.GetFullPath("data"), "solemate.log"), options.LogFile);
    }

    /// <summary>
    /// An unset, an empty and a relative XDG data home lead to the same fallback under the home
    /// folder; just an absolute one is used.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/xdg/solemate")]
    [InlineData(null, "/home/player/.local/share/solemate")]
    [InlineData("", "/home/player/.local/share/solemate")]
    [InlineData("relative/dir", "/home/player/.local/share/solemate")]
    public void Data_folder_defaults_to_the_xdg_data_home(string? xdgDataHome, string expected)
    {
        var env = Env with { XdgDataHome = xdgDataHome };

        Assert.Equal(expected, DesktopOptions.Parse([], env).DataFolder);
    }

    /// <summary>
    /// Some rows sit on a border. A word starting with two dashes is not taken as a value, so
    /// "--data-dir --headless" lacks one, yet "-3" after --frames is read as a value and refused as
    /// too small. 99999999999 does not fit an int and gets the same message as a word. In "0-3" the
    /// lower end is refused by itself, before the range. --autoplay may stand without a value, so
    /// "lose" counts as a stray argument.
    /// </summary>
    [Theory]
    [InlineData("--foo", "unknown option --foo")]
    [InlineData("-x", "unknown option -x")]
    [InlineData("play", "unexpected argument 'play'")]
    [InlineData("--frames", "--frames needs a value (N)")]
    [InlineData("--data-dir --headless", "--data-dir needs a value (DIR)")]
    [InlineData("--frames 0", "--frames expects a whole number of at least 1, not '0'")]
    [InlineData("--frames -3", "--frames expects a whole number of at least 1, not '-3'")]
    [InlineData("--frames 2.5", "--frames expects a whole number of at least 1, not '2.5'")]
    [InlineData("--bench-frames lots", "--bench-frames expects a whole number of at least 1, not 'lots'")]
    [InlineData("--frames 99999999999", "--frames expects a whole number of at least 1, not '99999999999'")]
    [InlineData("--width 99", "--width expects a number of pixels from 100 to 8192, not '99'")]
    [InlineData("--height 8193", "--height expects a number of pixels from 100 to 8192, not '8193'")]
    [InlineData("--screenshot shot.jpg", "--screenshot writes a PNG file: give a name ending in .png, not 'shot.jpg'")]
    [InlineData("--screenshot .png", "--screenshot writes a PNG file: give a name ending in .png, not '.png'")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--screenshot-when fail", "--screenshot-when goes with --screenshot")]
    [InlineData("--screenshot a.png --screenshot-when 2", "--screenshot-when expects swap, complete, fail, tutorial, tutorialnext, cutter, sealedbox or mysterybox, not '2'")]
    [InlineData("--autoplay lose", "unexpected argument 'lose'")]
    [InlineData("--data-dir=", "--data-dir needs a folder name, not an empty one")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window and cannot go with --headless")]
    [InlineData("--bench-frames 10 --headless", "--bench-frames goes alone; leave out --headless, --screenshot and --frames")]
    [InlineData("--bench-frames 10 --frames 3", "--bench-frames goes alone; leave out --headless, --screenshot and --frames")]
    [InlineData("--export-sounds s --headless", "--export-sounds goes alone; it plays nothing")]
    [InlineData("--export-sounds", "--export-sounds needs a value (DIR)")]
    [InlineData("--version=2", "--version takes no value")]
    [InlineData("--bench-draws 3 --screenshot a.png", "--bench-draws goes alone; leave out --headless, --screenshot and --frames")]
    [InlineData("--bench-draws 0", "--bench-draws expects a whole number of at least 1, not '0'")]
    [InlineData("--bench-draws 9-3", "--bench-draws expects a range from a lower level to a higher one, not '9-3'")]
    [InlineData("--bench-draws 0-3", "--bench-draws expects a whole number of at least 1, not '0'")]
    public void Rejects_bad_command_lines_with_a_one_line_reason(string commandLine, string reason)
    {
        var error = Assert.Throws<OptionsException>(() => DesktopOptions.Parse(Split(commandLine), Env));

        Assert.Equal(reason, error.Message);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        // The two spaces in front tie the match to the start of an entry in the list, and the one
        // behind stops a longer value word from passing.
        foreach (var name in new[] { "--screenshot FILE", "--frames N", "--headless", "--data-dir DIR", "--content DIR", "--bench-frames N", "--bench-draws LEVEL", "--width W", "--height H", "--export-sounds DIR", "--version", "--help" })
            Assert.Contains("  " + name + " ", DesktopOptions.HelpText);
    }

    [Fact]
    public void Help_sets_every_description_apart_from_its_option_in_one_column()
    {
        // Further lines of a long description do not start with two spaces and dashes, so they are
        // left out.
        var lines = DesktopOptions.HelpText.Split('\n').Where(l => l.StartsWith("  --", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lines);
        // Holds the distinct starting columns; one column throughout leaves a single member.
        var column = new HashSet<int>();
        foreach (var line in lines)
        {
            // An option, its value word if any, at least two spaces, then the description.
            var m = System.Text.RegularExpressions.Regex.Match(line, @"^  (--[a-z-]+(?: [A-Z]+)?)( {2,})\S");
            Assert.True(m.Success, $"no gap between option and description: '{line}'");
            // The gap's start plus its length is where the description begins. "
            // --screenshot-when MOMENT" is 26 characters long and has a gap of 2, so its column is
            // 28; "  --frames N" is 12 long and needs 16 spaces to reach it.
            column.Add(m.Groups[2].Index + m.Groups[2].Length);
        }
        Assert.Single(column);
        Assert.Contains("  --screenshot-when MOMENT  with --screenshot", DesktopOptions.HelpText);
    }

    /// <summary>
    /// Cuts at spaces and knows no quotes, so a path in a row must not contain one. An empty string
    /// gives no arguments at all, and "--width=800" stays in one piece.
    /// </summary>
    private static string[] Split(string commandLine) => commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
