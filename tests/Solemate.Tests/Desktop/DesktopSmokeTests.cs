/*
 * Starts the built desktop program as a child process through DesktopProgram.RunAsync and judges
 * it from outside: by its exit code, its two output streams and the files it leaves. Tests marked
 * DisplayFact or DisplayTheory draw on one shared virtual screen, while the others get no display
 * or the name of one that does not exist. Each test has a temporary folder of its own for data and
 * pictures. Exit code 0 stands for a finished run, 1 for one that failed, and 2 for a command line
 * or data folder that cannot be used.
 */
namespace Solemate.Tests.Desktop;

/// <summary>The real program, run as a player or a script would run it.</summary>
public sealed class DesktopSmokeTests : IClassFixture<DesktopSmokeTests.Screen>, IDisposable
{
    /// <summary>Started only when a test of this class needs a display, and shared by them.</summary>
    public sealed class Screen : IDisposable
    {
        /// <summary>
        /// The virtual screen starts when Display is first read, so a run of just the headless
        /// tests starts none.
        /// </summary>
        private readonly Lazy<VirtualScreen> _screen = new(() => new VirtualScreen());
        public string Display => _screen.Value.Display;
        public void Dispose()
        {
            // Reading Value on an unused Lazy would start a screen merely to close it again.
            if (_screen.IsValueCreated) _screen.Value.Dispose();
        }
    }

    private readonly Screen _screen;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("solemate-smoke-").FullName;

    public DesktopSmokeTests(Screen screen) => _screen = screen;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public async Task A_screenshot_run_saves_a_picture_of_the_game()
    {
        // Neither the "shots" folder nor the data folder exists yet; the program has to create
        // both.
        var shot = Path.Combine(_folder, "shots", "shot.png");
        var data = Path.Combine(_folder, "data");

        var run = await DesktopProgram.RunAsync(_screen.Display, "--screenshot", shot, "--frames", "30", "--data-dir", data);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Errors}");
        Assert.True(Directory.Exists(data));
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // Not one flat colour: the most common colour leaves a good part of the picture to others.
        var counts = new Dictionary<uint, int>();
        foreach (var pixel in image.Pixels) counts[pixel] = counts.GetValueOrDefault(pixel) + 1;
        var commonest = counts.Values.Max();
        // Of 540 x 960 = 518,400 pixels the commonest colour must cover fewer than 508,032, which
        // leaves more than 10,000 to other colours.
        Assert.True(commonest < image.Pixels.Length * 0.98, $"{commonest} of {image.Pixels.Length} pixels share one colour");
        Assert.True(counts.Count >= 16, $"only {counts.Count} distinct colours");
        // The right way up: the HUD's dark lettering and buttons lie in the top quarter, and nothing as dark in the bottom one.
        int Dark(int fromRow) => image.Pixels.Skip(fromRow * image.Width).Take(image.Height / 4 * image.Width)
            .Count(p => ((p >> 24) + ((p >> 16) & 0xFF) + ((p >> 8) & 0xFF)) / 3 < 80);
        // A quarter is 240 rows, or 129,600 pixels. A pixel is dark when the mean of its upper
        // three bytes is below 80; the lowest byte is not counted. A picture saved upside down
        // would put the dark pixels into the bottom quarter, which starts at row 720, and fail
        // both checks.
        Assert.True(Dark(0) > 500, $"{Dark(0)} dark pixels in the top quarter");
        Assert.True(Dark(image.Height * 3 / 4) == 0, $"{Dark(image.Height * 3 / 4)} dark pixels in the bottom quarter");
    }

    [DisplayFact]
    public async Task A_bench_run_prints_its_frame_times()
    {
        var run = await DesktopProgram.RunAsync(_screen.Display, "--bench-frames", "20", "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Errors}");
        // The size is the default one, as no --width or --height is given. The times differ from
        // run to run, so just their form is checked.
        Assert.Matches(@"(?m)^bench: 20 frames at 540x960 .*: mean \d+\.\d\d ms, worst \d+\.\d\d ms$", run.Output);
    }

    [DisplayFact]
    public async Task A_start_with_the_kept_pictures_draws_what_a_first_start_draws()
    {
        // Two data folders: the first run fills its own, and the second gets copies of the kept
        // files before the program sees it.
        var first = Path.Combine(_folder, "first");
        var second = Path.Combine(_folder, "second");
        var run = await DesktopProgram.RunAsync(_screen.Display, "--screenshot", Path.Combine(_folder, "first.png"), "--frames", "20", "--data-dir", first);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Errors}");
        var kept = Path.Combine(first, Solemate.Desktop.Rendering.ArtCache.FolderName);
        var pictures = Directory.GetFiles(kept, "*", SearchOption.AllDirectories);
        Assert.Contains(pictures, f => Path.GetFileName(f) == "shoe-icon-0.png");
        Assert.Contains(pictures, f => Path.GetFileName(f) == Solemate.Desktop.Rendering.KeptShoes.FileName);
        // Written on another thread after the first frame and waited for before the process ends; the second start plays it.
        Assert.True(new FileInfo(Path.Combine(kept, Solemate.Desktop.JitProfile.FileName)).Length > 0);
        // No file under a temporary name may remain once the process has ended.
        Assert.DoesNotContain(pictures, f => f.EndsWith("tmp.png", StringComparison.Ordinal) || f.EndsWith(".tmp", StringComparison.Ordinal));

        // A fresh record with only the kept pictures and meshes: the same start, drawn from the files.
        foreach (var file in pictures)
        {
            // The path is taken relative to the data folder, not to the folder of kept files, so
            // that folder's own name is part of it and the copies land where the second start
            // looks for them.
            var to = Path.Combine(second, Path.GetRelativePath(first, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        run = await DesktopProgram.RunAsync(_screen.Display, "--screenshot", Path.Combine(_folder, "second.png"), "--frames", "20", "--data-dir", second);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Errors}");

        Assert.Equal(PngImage.Read(Path.Combine(_folder, "first.png")).Pixels, PngImage.Read(Path.Combine(_folder, "second.png")).Pixels);
    }

    [DisplayFact]
    public async Task A_draw_bench_replays_the_same_picture_and_leaves_the_saved_record_alone()
    {
        // The data folder is the test's own folder, so a record written by the bench would show up
        // directly in it; the last check looks there.
        var run = await DesktopProgram.RunAsync(_screen.Display, "--bench-draws", "5", "--bench-frames", "5", "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Errors}");
        // Each of the three rows must show three times with two decimals followed by two whole
        // numbers.
        foreach (var row in new[] { "game", "replay", "bare 120 cubes" })
            Assert.Matches($@"(?m)^{row} +\d+\.\d\d +\d+\.\d\d +\d+\.\d\d +\d+ +\d+$", run.Output);
        Assert.Contains("replay picture: the same pixels as the game's frame", run.Output);
        // The frame goes to the window through a picture of its own: the screenshot must be what the window shows.
        Assert.Contains("screenshot: the same pixels as the window shows", run.Output);
        Assert.Matches(@"game / replay: \d+\.\d\d .*game / bare 120 cubes: \d+\.\d\d", run.Output);
        Assert.False(File.Exists(Path.Combine(_folder, Solemate.Desktop.GameSession.StoreFileName)), "the bench wrote the player's record");
    }

    [DisplayFact]
    public async Task A_draw_bench_over_a_range_prints_a_row_a_level_and_the_worst()
    {
        // Level 3 opens with a dialog over the dimmed board: the replay must hold the dimming too.
        var run = await DesktopProgram.RunAsync(_screen.Display, "--bench-draws", "3-4", "--bench-frames", "3", "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Errors}");
        // A row is the level, four decimal numbers, two whole ones, three more decimals and a
        // fraction such as 2/3. The first group is the level, and comparing the whole list demands
        // one row for 3, then one for 4, and no more.
        var rows = System.Text.RegularExpressions.Regex.Matches(run.Output, @"(?m)^ +(\d+)( +\d+\.\d\d){4} +\d+ +\d+( +\d+\.\d\d){3} +\d+/\d+$");
        Assert.Equal(["3", "4"], rows.Select(m => m.Groups[1].Value));
        // Either level may turn out the worst, since that depends on the times measured.
        Assert.Matches(@"worst settled, picture kept: level [34], game / bare 120 cubes \d+\.\d\d", run.Output);
        Assert.Matches(@"worst drawn anew: level [34], game / bare 120 cubes \d+\.\d\d", run.Output);
        Assert.Contains("the same pixels as the game's frame on every level", run.Output);
        Assert.Contains("kept pictures: the same pixels as the frame drawn anew on every level", run.Output);
        Assert.Contains("redrawn in part: the same pixels as the frame drawn anew on every level", run.Output);
    }

    [DisplayTheory]
    [InlineData("1")]
    [InlineData("13")]
    [InlineData("51")]
    public async Task A_settled_level_shows_a_kept_picture_with_the_pixels_of_one_drawn_anew_also_after_a_resize(string level)
    {
        var run = await DesktopProgram.RunAsync(_screen.Display, "--bench-draws", level, "--bench-frames", "3", "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Errors}");
        // Read from the multisampled window before the swap, a screenshot once showed stepped edges the window never does.
        Assert.Contains("screenshot: the same pixels as the window shows", run.Output);
        // These messages are the program's own verdict on its pixel comparison; the test reads
        // them instead of comparing pictures itself.
        Assert.Contains("kept picture: the same pixels as the frame drawn anew", run.Output);
        Assert.Contains("resized: drawn anew, then the kept picture has the same pixels as the frame drawn anew", run.Output);
        // The 3 is the --bench-frames value given above. How many of those frames showed the kept
        // picture is left open.
        Assert.Matches(@"settled, picture kept \(\d+ of 3 game frames\): game / replay \d+\.\d\d", run.Output);
    }

    [DisplayTheory]
    [InlineData("51")]
    [InlineData("9")]
    [InlineData("20")]
    public async Task A_bobbing_cutter_redraws_the_kept_picture_in_part_with_the_pixels_of_a_frame_drawn_anew(string level)
    {
        var run = await DesktopProgram.RunAsync(_screen.Display, "--bench-draws", level, "--bench-frames", "20", "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Errors}");
        // The pattern [1-9]\d* demands at least one frame redrawn in part; a run that redrew none
        // would have compared nothing, and must not pass.
        Assert.Matches(@"redrawn in part: [1-9]\d* of 12 checked frames, the same pixels as those frames drawn anew", run.Output);
        Assert.Matches(@"game frames: \d+ showed the kept picture, [1-9]\d* redrew it in part", run.Output);
        // The leading space matters: without it "10 bytes allocated" would match too.
        Assert.Contains(" 0 bytes allocated a game frame", run.Output);
    }

    /// <summary>A data folder that opens the game on <paramref name="level"/>, tutorials done.</summary>
    string LevelFolder(string name, int level)
    {
        var folder = Path.Combine(_folder, name);
        Directory.CreateDirectory(folder);
        // The record is JSON kept as a string inside another JSON file, so its quotes must be
        // escaped there. For level 13 the file holds {\"currentLevel\":13, and so on, backslashes
        // included.
        var save = $"{{\\\"currentLevel\\\":{level},\\\"currency\\\":0,\\\"isIntroTutorialComplete\\\":true,\\\"isLockShelfTutorialComplete\\\":true,\\\"isLockBoxTutorialComplete\\\":true}}";
        // The store's file name comes from the program itself, so the game finds this record in
        // the folder when given it as --data-dir.
        File.WriteAllText(Path.Combine(folder, Solemate.Desktop.GameSession.StoreFileName), $"{{\"strings\":{{\"SaveGameData\":\"{save}\"}},\"ints\":{{}}}}");
        return folder;
    }

    /// <summary>
    /// The first value of a row is the level, and the rest go to the program as arguments. The rows
    /// with --frames compare a picture after a set number of frames, those with --autoplay one
    /// taken at a moment of play.
    /// </summary>
    [DisplayTheory]
    [InlineData(1, "--frames", "200")]
    [InlineData(13, "--frames", "200")]
    [InlineData(51, "--frames", "200")]
    [InlineData(9, "--frames", "300")]
    // Four cutters bobbing on four shelves, redrawn in rectangles apart, glints between.
    [InlineData(20, "--frames", "200")]
    // A swap changes the picture after settled frames: the frame that shows it must be drawn.
    [InlineData(1, "--autoplay", "--screenshot-when", "swap")]
    // Taps, a swap in flight and a cutter on its way, over frames redrawn in part around a bobbing cutter.
    [InlineData(51, "--autoplay", "--screenshot-when", "swap")]
    [InlineData(9, "--autoplay", "--screenshot-when", "cutter")]
    [InlineData(20, "--autoplay", "--screenshot-when", "swap")]
    public async Task A_screenshot_has_the_same_pixels_with_kept_pictures_and_with_every_frame_drawn(int level, params string[] args)
    {
        var kept = Path.Combine(_folder, "kept.png");
        var drawn = Path.Combine(_folder, "drawn.png");
        var run = await DesktopProgram.RunAsync(_screen.Display, [.. args, "--screenshot", kept, "--data-dir", LevelFolder("a", level)]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Errors}");
        // The same arguments plus --draw-every-frame. The second run gets a fresh folder with the
        // same record, so nothing the first one saved can change where it starts.
        run = await DesktopProgram.RunAsync(_screen.Display, [.. args, "--draw-every-frame", "--screenshot", drawn, "--data-dir", LevelFolder("b", level)]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Errors}");

        var (a, b) = (PngImage.Read(kept).Pixels, PngImage.Read(drawn).Pixels);
        // Equal lengths are needed before the loop, which uses one index for both arrays.
        Assert.Equal(a.Length, b.Length);
        int differing = 0;
        // Counting the differing pixels gives a failure a size, where comparing the arrays would
        // stop at the first difference.
        for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) differing++;
        Assert.True(differing == 0, $"{differing} pixels differ");
    }

    // Nobody plays, so none of these moments comes within the frames given.
    [DisplayTheory]
    [InlineData("fail")]
    [InlineData("complete")]
    [InlineData("swap")]
    [InlineData("mysterybox")]
    public async Task A_screenshot_moment_that_never_comes_is_an_error_with_the_last_frame_kept(string moment)
    {
        var shot = Path.Combine(_folder, moment + ".png");

        var run = await DesktopProgram.RunAsync(_screen.Display, "--screenshot", shot, "--screenshot-when", moment, "--frames", "20", "--data-dir", Path.Combine(_folder, "data"));

        // The run counts as failed although it did write a picture, so a script cannot take that
        // picture for the moment it asked for.
        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}; errors:\n{run.Errors}");
        // One of the lines on standard error must equal this text in full, with the moment, the
        // frame limit and the path of the picture.
        Assert.Contains($"solemate: --screenshot-when {moment}: the moment did not come within 20 frames; {shot} shows the last one", run.ErrorLines);
        Assert.Equal((540, 960), (PngImage.Read(shot).Width, PngImage.Read(shot).Height));
    }

    [Fact]
    public async Task A_headless_run_needs_no_display_and_finishes()
    {
        var data = Path.Combine(_folder, "data");

        // The null display takes DISPLAY out of the child's environment, even when the tests
        // themselves run on a desktop.
        var run = await DesktopProgram.RunAsync(null, "--headless", "--frames", "10", "--data-dir", data);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Errors}");
        // The debug log speaks on standard error: a fresh start, the first level, and no error line.
        Assert.Contains("New Game Data", run.Errors);
        Assert.Contains("Event Game Start - Level_1", run.Errors);
        Assert.DoesNotContain("ERROR", run.Errors);
        // The log is written in the data folder, which did not exist before the run.
        Assert.True(File.Exists(Path.Combine(data, "solemate.log")));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("link into a missing folder")]
    public async Task A_log_file_that_cannot_be_opened_is_said_on_standard_error_and_play_goes_on(string blocker)
    {
        var data = Path.Combine(_folder, "data");
        var log = Path.Combine(data, "solemate.log");
        Directory.CreateDirectory(data);
        // Two ways to block the log: a folder already has its name, or a link has it that points
        // into a folder that does not exist, so opening it cannot create the target.
        if (blocker == "folder") Directory.CreateDirectory(log);
        else File.CreateSymbolicLink(log, Path.Combine(_folder, "missing", "solemate.log"));

        var run = await DesktopProgram.RunAsync(null, "--headless", "--frames", "10", "--data-dir", data);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Errors}");
        // Just the start of the line is compared, because the reason after it comes from the
        // system and differs between the two cases.
        Assert.Contains(run.ErrorLines, l => l.StartsWith($"ERROR: log file {log} could not be opened: ", StringComparison.Ordinal));
        Assert.Contains("Event Game Start - Level_1", run.Errors);
    }

    [Fact]
    public async Task A_fresh_install_played_headless_is_taught_level_1_and_ends_it_with_coins()
    {
        var data = Path.Combine(_folder, "fresh");

        // With --autoplay the program plays by itself, and the 1500 frames have to be enough for
        // the tutorial and the rest of level 1.
        var run = await DesktopProgram.RunAsync(null, "--headless", "--autoplay", "--frames", "1500", "--data-dir", data);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Errors}");
        string log = File.ReadAllText(Path.Combine(data, "solemate.log"));
        int first = log.IndexOf("Auto player reads the tutorial: Tap to select a Shoe Pair", StringComparison.Ordinal);
        int second = log.IndexOf("Auto player reads the tutorial: Select matching Matching pair", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing text. With the first at 0 or later and the second after
        // it, both are present and in order.
        Assert.True(first >= 0 && second > first, "the introduction's two steps are not in the log in order");
        Assert.Contains("Event Game Finished - (True, 0, Level_1)", log);
        // What the last save wrote: level 2 next, the introduction done, and coins earned.
        var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json"))).RootElement.GetProperty("strings").GetProperty("SaveGameData").GetString()!;
        // SaveGameData is itself JSON text within the file, so it takes a second parse, the
        // reverse of what LevelFolder writes.
        var record = System.Text.Json.JsonDocument.Parse(saved).RootElement;
        // At least 2 instead of exactly 2, so a player that also finishes a later level within the
        // frames still passes.
        Assert.True(record.GetProperty("currentLevel").GetInt32() >= 2, saved);
        Assert.True(record.GetProperty("isIntroTutorialComplete").GetBoolean(), saved);
        Assert.True(record.GetProperty("currency").GetSingle() > 0f, saved);
    }

    /// <summary>
    /// The first value is the full line expected, the rest are the arguments. The rows cover an
    /// unknown option, a value that is no number and a content folder that does not exist.
    /// </summary>
    [Theory]
    [InlineData("solemate: unknown option --foo; try --help", "--foo")]
    [InlineData("solemate: --frames expects a whole number of at least 1, not 'ten'; try --help", "--headless", "--frames", "ten")]
    [InlineData("solemate: there is no content folder /no/such/folder; try --help", "--headless", "--content", "/no/such/folder")]
    public async Task A_bad_command_line_exits_2_with_one_line(string message, params string[] args)
    {
        var run = await DesktopProgram.RunAsync(null, args);

        Assert.Equal(2, run.ExitCode);
        // Comparing the whole list means one line and nothing besides it, so a stack trace or a
        // second message would fail.
        Assert.Equal([message], run.ErrorLines);
        Assert.Equal("", run.Output);
    }

    [Theory]
    [InlineData("", "is a file, not a folder")]
    [InlineData("sub", "is a file")]
    public async Task A_data_folder_that_cannot_be_a_folder_exits_2_with_one_line(string below, string says)
    {
        var file = Path.Combine(_folder, "taken");
        File.WriteAllText(file, "not a folder");
        // With an empty "below" the data folder is the file itself; with "sub" it would lie
        // beneath a file, where no folder can be made.
        var data = below.Length == 0 ? file : Path.Combine(file, below);

        var run = await DesktopProgram.RunAsync(null, "--headless", "--frames", "2", "--data-dir", data);

        Assert.Equal(2, run.ExitCode);
        // Assert.Single checks that there is one line and hands it back for the checks below.
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("solemate: ", line);
        Assert.Contains(data, line);
        Assert.Contains(says, line);
        // The file in the way must keep its text; the program may not replace it to make room for
        // its folder.
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public async Task Bad_content_stops_the_program_before_any_window_with_its_faults_and_no_stack_trace()
    {
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(content);
        // The array is opened but closed by a brace, so the file cannot be parsed as JSON.
        File.WriteAllText(Path.Combine(content, "game.json"), "{ \"levels\": [ }");

        // With a display given, the window would open if the content were not checked first.
        var run = await DesktopProgram.RunAsync(":no-such-display", "--screenshot", Path.Combine(_folder, "shot.png"), "--content", content, "--data-dir", _folder);

        // Bad content gives 1, unlike the 2 of a bad command line: the options were fine, but the
        // run could not go on.
        Assert.Equal(1, run.ExitCode);
        Assert.NotEmpty(run.ErrorLines);
        Assert.All(run.ErrorLines, line => Assert.StartsWith("solemate: ", line));
        Assert.Contains("game.json", run.Errors);
        // A .NET stack trace starts its frames with "   at ", so this text stands for one.
        Assert.DoesNotContain("   at ", run.Errors);
        Assert.DoesNotContain("Exception", run.Errors);
        Assert.Equal("", run.Output);
    }

    [Fact]
    public async Task Without_a_display_a_window_run_exits_1_with_one_line()
    {
        var run = await DesktopProgram.RunAsync(null, "--screenshot", Path.Combine(_folder, "shot.png"), "--data-dir", _folder);

        Assert.Equal(1, run.ExitCode);
        // The program has to notice the missing DISPLAY and say so in one line that names
        // --headless as the way out; any further line on standard error fails the comparison.
        Assert.Equal(["solemate: cannot open a window: there is no display (DISPLAY is not set); --headless runs without one"], run.ErrorLines);
    }

    [Fact]
    public async Task Help_prints_the_options_and_exits_0()
    {
        // Runs without a display, so asking for help must not depend on a window.
        var run = await DesktopProgram.RunAsync(null, "--help");

        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith("Usage: solemate", run.Output);
        // The help was asked for, so it belongs on standard output and standard error stays empty,
        // the opposite of a bad command line.
        Assert.Equal("", run.Errors);
    }
}
