using Solemate.Content;
using Solemate.Tests.Content;
using Solemate.Tests.Fixtures;
using Xunit.Abstractions;

namespace Solemate.Tests.Play;

/// <summary>
/// Seeded random play on the shipped levels. The default run is short; a longer one is asked for with
/// SOLEMATE_PLAY_RUNS (runs per case) and SOLEMATE_PLAY_TAPS (taps per run), for example
/// <c>SOLEMATE_PLAY_RUNS=200 SOLEMATE_PLAY_TAPS=1000 dotnet test --filter RandomPlay</c>.
/// A failing run names its seed; SOLEMATE_PLAY_SEED replays that one alone.
/// </summary>
[Collection("Statics")]
public class RandomPlayTests(ITestOutputHelper output)
{
    static readonly Lazy<ContentSet> Shipped = new(() => ContentLoader.Load(ContentLoaderTests.ShippedContent));

    static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out int v) && v > 0 ? v : fallback;

    /// <summary>The seed a failing run printed, to replay that run alone.</summary>
    static int? Replay => int.TryParse(Environment.GetEnvironmentVariable("SOLEMATE_PLAY_SEED"), out int only) ? only : null;

    public static IEnumerable<object[]> Runs(int cases)
    {
        if (Replay != null)
        {
            yield return new object[] { 0 };
            yield break;
        }
        for (int i = 0; i < cases; i++) yield return new object[] { 1000 + i };
    }

    public static IEnumerable<object[]> ShippedRuns() => Runs(6);

    [Theory]
    [MemberData(nameof(ShippedRuns))]
    public void Random_taps_on_the_shipped_levels_keep_every_promise(int firstSeed) => Play(Shipped.Value, firstSeed);

    /// <summary>Locks, cutters, sealed boxes and mystery boxes in every arrangement the fixture's README lists.</summary>
    [Theory]
    [MemberData(nameof(ShippedRuns))]
    public void Random_taps_on_locks_cutters_and_boxes_keep_every_promise(int firstSeed) => Play(Fixture.Value, firstSeed + 500);

    static readonly Lazy<ContentSet> Fixture = new(() => FixtureContent.Load(FixtureContent.BoxesAndLocks));

    /// <summary>The same fixture with the introduction on level 1 and the locked-box tutorial on level 3, each run
    /// starting on one of them: taps meet the blockers, the highlight and the proceed button.</summary>
    [Theory]
    [MemberData(nameof(ShippedRuns))]
    public void Random_taps_through_the_tutorials_keep_every_promise(int firstSeed) => Play(WithTutorials.Value, firstSeed + 700, 1, 3);

    const string Tutorials = """
         "tutorials": { "introduction": { "level": 1, "stage": 0, "shelfA": 0, "shelfB": 1 },
                        "lockedBox": { "level": 3, "stage": 0, "shelfA": 2, "shelfB": 1 } },
        """;

    static readonly Lazy<ContentSet> WithTutorials = new(() =>
    {
        var source = FixtureContent.Folder(FixtureContent.BoxesAndLocks);
        var folder = Path.Combine(Path.GetTempPath(), "solemate-play-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(folder, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            var game = Path.Combine(folder, ContentLoader.GameFile);
            var text = File.ReadAllText(game);
            int open = text.IndexOf('{');
            File.WriteAllText(game, text[..(open + 1)] + Tutorials + text[(open + 1)..]);
            var set = ContentLoader.Load(folder);
            Assert.Empty(ContentLoader.Check(set));
            return set;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    });

    void Play(ContentSet content, int firstSeed, params int[] startLevels)
    {
        int runs = Replay != null ? 1 : Setting("SOLEMATE_PLAY_RUNS", 4), taps = Setting("SOLEMATE_PLAY_TAPS", 250);
        int matches = 0, failures = 0, stages = 0;
        for (int r = 0; r < runs; r++)
        {
            int seed = Replay ?? firstSeed * 1000 + r;
            // Every run starts on a level of its own, so the later levels and their features are reached too.
            int start = startLevels.Length > 0 ? startLevels[new Random(seed).Next(startLevels.Length)] : 1 + new Random(seed).Next(content.Levels.Count - 1);
            var outcome = new RandomPlay(content, new RandomPlay.Settings(seed, taps, start)).Run();
            matches += outcome.Matches;
            failures += outcome.Failures;
            stages += outcome.StagesCompleted;
        }
        output.WriteLine($"{runs} runs of {taps} taps: {matches} matches, {failures} failures, {stages} stages completed");
        if (Replay == null) Assert.True(matches > 0, "random play never made a match");
    }
}
