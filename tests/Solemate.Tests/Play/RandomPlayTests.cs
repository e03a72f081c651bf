using Solemate.Content;
using Solemate.Tests.Content;
using Solemate.Tests.Fixtures;
using Xunit.Abstractions;

namespace Solemate.Tests.Play;

/// <summary>
/// Seeded random play on the shipped levels. The default run is short; a longer one is asked for with
/// SOLEMATE_PLAY_RUNS (runs per case) and SOLEMATE_PLAY_TAPS (taps per run), for example
/// <c>SOLEMATE_PLAY_RUNS=200 SOLEMATE_PLAY_TAPS=1000 dotnet test --filter RandomPlay</c>.
/// A failing run names its seed; SOLEMATE_PLAY_SEED replays that run alone.
/// </summary>
[Collection("Statics")]
public class RandomPlayTests(ITestOutputHelper output)
{
    static readonly Lazy<ContentSet> Shipped = new(() => ContentLoader.Load(ContentLoaderTests.ShippedContent));

    static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out int v) && v > 0 ? v : fallback;

    /// <summary>Six cases a test; each case plays its runs with seeds case * 1000 + run.</summary>
    public static IEnumerable<object[]> Cases() => Enumerable.Range(1000, 6).Select(c => new object[] { c });

    [Theory]
    [MemberData(nameof(Cases))]
    public void Random_taps_on_the_shipped_levels_keep_every_promise(int @case) => Play(Shipped.Value, @case);

    /// <summary>Locks, cutters, sealed boxes and mystery boxes in every arrangement the fixture's README lists.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Random_taps_on_locks_cutters_and_boxes_keep_every_promise(int @case) => Play(Fixture.Value, @case + 500);

    static readonly Lazy<ContentSet> Fixture = new(() => FixtureContent.Load(FixtureContent.BoxesAndLocks));

    void Play(ContentSet content, int @case)
    {
        int runs = Setting("SOLEMATE_PLAY_RUNS", 4), taps = Setting("SOLEMATE_PLAY_TAPS", 250);
        var seeds = Enumerable.Range(0, runs).Select(r => @case * 1000 + r);
        // A seed printed by a failing run replays alone, in whichever test it came from.
        if (int.TryParse(Environment.GetEnvironmentVariable("SOLEMATE_PLAY_SEED"), out int only))
        {
            if (only / 1000 != @case) return;
            seeds = [only];
        }
        int played = 0, matches = 0, failures = 0, stages = 0;
        foreach (int seed in seeds)
        {
            played++;
            // Every run starts on a level of its own, so the later levels and their features are reached too.
            int start = 1 + new Random(seed).Next(content.Levels.Count - 1);
            var outcome = new RandomPlay(content, new RandomPlay.Settings(seed, taps, start)).Run();
            matches += outcome.Matches;
            failures += outcome.Failures;
            stages += outcome.StagesCompleted;
        }
        output.WriteLine($"{played} runs of {taps} taps: {matches} matches, {failures} failures, {stages} stages completed");
        if (played * taps >= 500) Assert.True(matches > 0, "random play never made a match");
    }
}
