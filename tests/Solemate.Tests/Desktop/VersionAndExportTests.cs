/*
 * Runs the desktop program with command-line switches and compares its exit code, output and files
 * with what the build and the sound code say. Version checks tie together the build properties,
 * the printed line, the window title and the log. Export checks compare the written files with the
 * clips in memory, and the README with the table generated from them. Each test case works in its
 * own temporary folder, removed by Dispose.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Solemate.Desktop;
using Solemate.Desktop.Audio;
using Solemate.Tests.Content;

namespace Solemate.Tests.Desktop;

/// <summary>What a released build says about itself, and the sounds it can hand over as files.</summary>
public sealed class VersionAndExportTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("solemate-release-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task Version_prints_the_version_the_build_defines()
    {
        // The build properties lie beside the shipped content folder, so its parent directory
        // leads to them. Reading the version from there keeps this test valid when the number
        // changes.
        var props = XDocument.Load(Path.Combine(Path.GetDirectoryName(ContentLoaderTests.ShippedContent)!, "Directory.Build.props"));
        var version = props.Descendants("Version").Single().Value;

        var run = await DesktopProgram.RunAsync(null, "--version");

        Assert.Equal(0, run.ExitCode);
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        Assert.Equal($"Solemate {version}\n", run.Output.Replace("\r", ""));
        Assert.Equal(version, GameVersion.Text);
        Assert.Equal(run.Output.Trim(), DesktopHost.WindowTitle);
    }

    [Fact]
    public async Task A_run_logs_its_version_first_and_keeps_it_out_of_the_saved_data()
    {
        var data = Path.Combine(_folder, "data");

        var run = await DesktopProgram.RunAsync(null, "--headless", "--frames", "5", "--data-dir", data);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Errors}");
        Assert.Equal($"Solemate {GameVersion.Text} starting", File.ReadLines(Path.Combine(data, DesktopOptions.LogFileName)).First());
        // A save read by the next version must look the same as one it wrote itself.
        foreach (var file in Directory.GetFiles(data).Where(f => !f.EndsWith(".log", StringComparison.Ordinal)))
            Assert.DoesNotContain(GameVersion.Text, File.ReadAllText(file));
    }

    [Fact]
    public async Task Export_sounds_writes_every_clip_as_a_wav_and_prints_their_levels()
    {
        // Neither "sounds" nor "new" exists yet, so the export has to make both levels of folder.
        var folder = Path.Combine(_folder, "sounds", "new");
        var sounds = GameSession.Sounds();

        var run = await DesktopProgram.RunAsync(null, "--export-sounds", folder);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Errors}");
        var clips = sounds.Effects.Concat(sounds.Loops).ToArray();
        // Comparing the two sorted lists catches a missing clip and a stray file alike; directory
        // order doesn't matter.
        Assert.Equal(clips.Select(c => c.Key + ".wav").Order(), Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        foreach (var (id, samples) in clips)
        {
            // The file has to equal the encoder's output byte for byte. The table row below it
            // needs a minus sign before both peak and loudness, so a clip whose peak prints as 0.0
            // fails.
            var wav = File.ReadAllBytes(Path.Combine(folder, id + ".wav"));
            Assert.Equal(WaveFile.FromPcm16(samples, sounds.SampleRate), wav);
            // One table row a clip, with its length, peak and loudness.
            Assert.Matches(new Regex($@"(?m)^\| `{id}\.wav` \| (effect|music loop) \| \d+\.\d{{3}} \| -\d+\.\d \| -\d+\.\d \|$"), run.Output);
        }
    }

    [Fact]
    public void The_readme_shows_the_sound_table_the_program_prints()
    {
        // Carriage returns are dropped from both texts, so a checkout with Windows line endings
        // still matches. The table has to appear in the README as one unbroken piece.
        var readme = File.ReadAllText(Path.Combine(Path.GetDirectoryName(ContentLoaderTests.ShippedContent)!, "README.md")).Replace("\r", "");
        var table = SoundExport.Table(SoundExport.Write(GameSession.Sounds(), Path.Combine(_folder, "sounds"))).Replace("\r", "");

        Assert.True(readme.Contains(table), "the README's sound table is out of date: run --export-sounds and paste its output\n" + table);
    }

    [Fact]
    public async Task Export_sounds_to_a_folder_it_cannot_make_exits_1_with_one_line()
    {
        // A plain file stands where a parent folder would be needed, so making the folder fails
        // whatever rights the test runs with.
        var blocker = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocker, "");

        var run = await DesktopProgram.RunAsync(null, "--export-sounds", Path.Combine(blocker, "sounds"));

        Assert.Equal(1, run.ExitCode);
        Assert.Single(run.ErrorLines);
        Assert.StartsWith($"solemate: cannot write the sounds to {Path.Combine(blocker, "sounds")}: ", run.ErrorLines[0]);
    }
}
