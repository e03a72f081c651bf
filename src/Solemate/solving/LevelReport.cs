/*
 * Measures how hard one level is by solving each stage in order and playing it at random from the
 * same starting state. One pass over the stages folds the results together: solution taps add up,
 * shelf and model counts keep the largest stage's value, and clear shares multiply. The stage
 * order matters, because cutters left by one stage's replayed solution go into the next one's
 * start.
 */
using System.Globalization;
using Solemate.Content;

namespace Solemate.Solving;

/// <summary>
/// What a level asks of the player, measured rather than guessed: the features it uses, the share of random
/// games that fail, and the length of its solution (every solution takes each shelf entry once, so it is the
/// level's number of taps). A level is proven when every stage has a solution that replays.
/// </summary>
public sealed record LevelReport(int Level, string Note, IReadOnlyList<string> Features, double RandomFailShare, int SolutionTaps, bool Proven, int Stages, int Shelves, int Models)
{
    public const int DefaultRuns = 300;

    public static LevelReport Measure(ContentSet set, int level, int runs = DefaultRuns, int seed = 1)
    {
        var content = set.Levels[level];
        // The same seed and level give the same starting point for the draws, so a measurement can
        // be repeated.
        var random = new Random(seed * 7919 + level);
        bool proven = true;
        int taps = 0, cutters = 0, shelves = 0, models = 0;
        double clearAll = 1.0;
        var features = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var stage in content.stages)
        {
            var model = StageModel.FromContent(stage, set);
            var (shelfCount, modelCount) = Describe(model, features);
            shelves = Math.Max(shelves, shelfCount);
            models = Math.Max(models, modelCount);
            var start = StageRules.Start(model, cutters);
            var result = StageSolver.Solve(model, start);
            var end = result.Plan == null ? null : StageSolver.Replay(model, start, result.Plan);
            // One stage without a plan, or whose replay does not end complete, leaves the whole
            // level unproven.
            proven &= end is { Complete: true };
            taps += result.Plan?.Count ?? 0;
            // Without a plan the next stage starts with no cutters.
            cutters = end?.Cutters ?? 0;
            int cleared = 0;
            for (int r = 0; r < runs; r++)
                if (StageSolver.RandomPlay(model, start, random, out _) == PlayOutcome.Cleared) cleared++;
            // A level is cleared only if all its stages are: shares of 0.5 and 0.8 give 0.4, so
            // 0.6 fail. Zero runs count as cleared, which reports a fail share of 0.
            clearAll *= runs == 0 ? 1.0 : (double)cleared / runs;
        }
        if (features.Count == 0) features.Add("pairs only");
        return new LevelReport(level, content.note, features.ToList(), 1.0 - clearAll, taps, proven, content.stages.Count, shelves, models);
    }

    static (int Shelves, int Models) Describe(StageModel model, SortedSet<string> features)
    {
        var models = new HashSet<int>();
        foreach (var shelf in model.Shelves)
            foreach (var e in shelf.Entries)
            {
                // A cutter's pair is skipped, so it does not add to the model count.
                if (e.Kind == EntryKind.Cutter) { features.Add("cutters"); continue; }
                models.Add(e.Pair.Shoe0);
                models.Add(e.Pair.Shoe1);
                if (e.Kind == EntryKind.SealedBox) features.Add("sealed boxes");
                if (e.Kind == EntryKind.MysteryBox) features.Add("mystery boxes");
            }
        if (model.Shelves.Any(s => s.Locked)) features.Add("locks");
        // Max throws on an empty list, so a stage needs at least one shelf.
        int deepest = model.Shelves.Max(s => s.DisplayCount);
        if (deepest >= 3) features.Add($"rows of {deepest}");
        if (model.SlotCount != 4) features.Add($"{model.SlotCount}-slot tray");
        return (model.Shelves.Count, models.Count);
    }

    /// <summary>
    /// Rounded to whole percent: 0.256 reads "26 %".
    /// </summary>
    public string FailPercent => (RandomFailShare * 100).ToString("0", CultureInfo.InvariantCulture) + " %";
}
