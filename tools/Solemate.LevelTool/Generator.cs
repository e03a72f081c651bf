/*
 * Turns the campaign plan into level files and updates the game file to match. Run takes the
 * levels in order; for each stage Draw repeatedly asks Deal for a board, has the solver judge it,
 * and renders the accepted one with StageJson. A level's file is written once all its stages are
 * drawn, and WriteGameFile comes last. The only state shared between methods is the folder, the
 * seed and the log, while one Random per level is passed down through Draw to Deal and to random
 * play.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Solemate.Content;
using Solemate.Solving;

namespace Solemate.LevelTool;

/// <summary>
/// Writes the campaign's level files from its plan. Each stage is drawn from cycles of shoe models (so every model
/// comes an even number of times), dealt onto its shelves, and kept only when the game's solver proves it (after the
/// taps its tutorial forces) and random play fails about as often as the plan asks; of the draws that miss the band,
/// the closest proven one is kept.
/// </summary>
public sealed partial class Generator(string contentFolder, int seed, TextWriter log)
{
    const int Attempts = 600;
    /// <summary>
    /// With 160 games the measured failure share moves in steps of 0.625 %.
    /// </summary>
    const int Runs = 160;
    const int SolveBudget = 60_000;

    /// <summary>
    /// Redraws levels from and to inclusive. A stage without a provable draw throws before its
    /// level file or the game file is written, but files of earlier levels in the run stay
    /// replaced.
    /// </summary>
    public int Run(int from, int to)
    {
        // Only the tray layouts and the boxes' need are read: the level files are what this writes.
        var game = ContentJson.Read<GameContent>(contentFolder, ContentLoader.GameFile, "the content folder");
        var templates = ContentJson.Read<TemplatesContent>(contentFolder, game.templates, $"{ContentLoader.GameFile}: templates");
        var plan = CampaignPlan.Levels;
        var tutorials = new Dictionary<Tutorial, (int Level, int Shelf)>();
        foreach (var level in plan)
        {
            // Comes before the range check, so a run over a few levels still knows where every
            // tutorial is. The stage index is not kept and WriteGameFile writes stage 0, so a
            // tutorial belongs on a level's first stage.
            for (int si = 0; si < level.Stages.Length; si++)
                if (level.Stages[si].Tutorial != Tutorial.None) tutorials[level.Stages[si].Tutorial] = (level.Level, level.Stages[si].TutorialShelf);
            if (level.Level < from || level.Level > to) continue;
            // Each level has its own sequence, so redrawing level 5 alone gives the same board as
            // redrawing all. Stages of one level share it, so changing the first also changes
            // those after it.
            var random = new Random(seed * 1009 + level.Level);
            var stages = new List<string>();
            for (int si = 0; si < level.Stages.Length; si++)
            {
                var wanted = level.Stages[si];
                var (stage, fail, attempts) = Draw(wanted, game, templates, random)
                    ?? throw new InvalidOperationException($"level {level.Level} stage {si}: no stage the solver can prove in {Attempts} draws");
                log.WriteLine($"level {level.Level,2} stage {si}: random play fails {fail * 100:0} % (asked {wanted.FailMin * 100:0} to {wanted.FailMax * 100:0} %), {attempts} draws");
                stages.Add(stage);
            }
            string file = Path.Combine(contentFolder, "levels", $"level-{level.Level:000}.json");
            File.WriteAllText(file, LevelJson(level, stages));
        }
        // Takes the highest level of the whole plan rather than of the range, so a partial run
        // does not shorten the list.
        WriteGameFile(plan.Max(l => l.Level), tutorials);
        return 0;
    }

    (string Json, double Fail, int Attempts)? Draw(StagePlan plan, GameContent game, TemplatesContent templates, Random random)
    {
        (string, double, int)? best = null;
        // Starts at the maximum so that the first proven deal is taken whatever its distance.
        double bestDistance = double.MaxValue;
        for (int attempt = 1; attempt <= Attempts; attempt++)
        {
            var shelves = Deal(plan, random);
            if (shelves == null) continue;
            // The solver judges this model while the game reads the text from StageJson, so locks,
            // display count and tray must mean the same in both.
            var model = new StageModel
            {
                Shelves = shelves.Select((entries, s) => new ShelfModel
                {
                    Entries = entries,
                    Locked = plan.LockOf(s) != null,
                    UnlockScore = plan.LockOf(s) ?? 3,
                    DisplayCount = plan.Display,
                }).ToList(),
                SlotCount = game.trays[plan.Tray].slots.Count,
                CuttersPerBox = templates.looks.requiredToUnlock,
            };
            var start = StageRules.Start(model);
            // Without a tutorial no taps are replayed. A deal is dropped when the forced taps
            // cannot be made or already end the stage.
            var afterTutorial = StageSolver.Replay(model, start, plan.ForcedTaps);
            if (afterTutorial == null || afterTutorial.Over) continue;
            // Solved from the position after the forced taps, because the player cannot choose a
            // different opening.
            if (!StageSolver.Solve(model, afterTutorial, budget: SolveBudget).Solved) continue;
            // Any outcome other than Cleared counts as a failure. These games start from the
            // untouched board and use up the level's random numbers, so changing Runs changes
            // later draws.
            int failed = 0;
            for (int r = 0; r < Runs; r++)
                if (StageSolver.RandomPlay(model, start, random, out _) != PlayOutcome.Cleared) failed++;
            double fail = (double)failed / Runs;
            // Zero inside the band, otherwise the gap to its nearer edge: for 0.2 to 0.4, a share
            // of 0.15 gives 0.05 and 0.5 gives 0.1.
            double distance = fail < plan.FailMin ? plan.FailMin - fail : fail > plan.FailMax ? fail - plan.FailMax : 0;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = (StageJson(plan, shelves), fail, attempt);
            }
            // The first deal inside the band ends the search; otherwise the closest one is
            // returned, or null if none was proven.
            if (distance == 0) break;
        }
        return best;
    }

    /// <summary>The stage's entries dealt onto its shelves, or null when the deal breaks a rule of good layout.</summary>
    static List<List<Entry>>? Deal(StagePlan plan, Random random)
    {
        var models = Enumerable.Range(0, 10).OrderBy(_ => random.Next()).Take(plan.Models).ToArray();
        var pairs = new List<Pair>();
        int k = 0;
        foreach (int length in plan.Cycles)
        {
            // Consecutive cycles continue through the chosen models and wrap: five models with
            // cycles 3, 3, 2 give positions 0 1 2, then 3 4 0, then 1 2.
            var cycle = Enumerable.Range(0, length).Select(i => models[(k + i) % models.Length]).ToArray();
            k += length;
            for (int i = 0; i < length; i++)
            {
                // Closing the ring puts each model of the cycle in two pairs: a, b, c gives ab,
                // bc, ca. The coin toss below just swaps the two sides.
                var p = new Pair(cycle[i], cycle[(i + 1) % length]);
                pairs.Add(random.Next(2) == 0 ? p : new Pair(p.Shoe1, p.Shoe0));
            }
        }
        // A pair of one model on a shelf would never leave the tray on its own.
        if (pairs.Any(p => p.IsCorrect)) return null;
        // Shuffled before the boxes are assigned, so which pairs end up boxed is random.
        var pool = pairs.OrderBy(_ => random.Next()).Select(p => new Entry(EntryKind.Pair, p)).ToList();
        for (int i = 0; i < plan.Sealed; i++) pool[i] = pool[i] with { Kind = EntryKind.SealedBox };
        // Starts after the sealed boxes so that no entry becomes both kinds.
        for (int i = 0; i < plan.Mystery; i++) pool[plan.Sealed + i] = pool[plan.Sealed + i] with { Kind = EntryKind.MysteryBox };
        for (int i = 0; i < plan.Sealed * 2; i++) pool.Add(new Entry(EntryKind.Cutter, default));

        var shelves = Enumerable.Range(0, plan.Shelves).Select(_ => new List<Entry>()).ToList();
        if (plan.Tutorial == Tutorial.LockedBox)
        {
            // Two cutters in front of the first shelf and the one sealed box in front of the second: the tutorial points at them.
            shelves[0].Add(pool.First(e => e.Kind == EntryKind.Cutter));
            // Taken out of the pool so that the loop below does not deal it again.
            pool.Remove(shelves[0][0]);
            shelves[0].Add(pool.First(e => e.Kind == EntryKind.Cutter));
            pool.Remove(shelves[0][1]);
            shelves[1].Add(pool.First(e => e.Kind == EntryKind.SealedBox));
            pool.Remove(shelves[1][0]);
        }
        // The cutters were added at the end; without this second shuffle they would be dealt last
        // and land at the row ends, which the checks below reject.
        pool = pool.OrderBy(_ => random.Next()).ToList();
        // A random first shelf varies which rows get the extra entries when the count does not
        // divide evenly, as with eight entries on three shelves.
        int at = random.Next(plan.Shelves);
        foreach (var e in pool)
        {
            // Deal to the shortest shelves, so rows stay even.
            int shortest = shelves.Min(s => s.Count);
            while (shelves[at].Count != shortest) at = (at + 1) % plan.Shelves;
            shelves[at].Add(e);
            at = (at + 1) % plan.Shelves;
        }
        for (int s = 0; s < shelves.Count; s++)
        {
            var row = shelves[s];
            if (row.Count == 0) return null;
            // The stage's last tap is then always a pair's, and a shelf never ends on a cutter.
            if (row[^1].Kind == EntryKind.Cutter) return null;
            if (row[0].Kind == EntryKind.MysteryBox) return null;
            // Two mystery boxes may not be in view together: a display count of 2 forbids
            // neighbours, 3 also forbids one entry between them.
            for (int i = 0; i < row.Count; i++)
                if (row[i].Kind == EntryKind.MysteryBox)
                    for (int j = i + 1; j < Math.Min(row.Count, i + plan.Display); j++)
                        if (row[j].Kind == EntryKind.MysteryBox) return null;
            // A locked shelf must show a plain pair in front, not a box or a cutter.
            if (plan.LockOf(s) != null && row[0].Kind != EntryKind.Pair) return null;
        }
        // The forced taps take the fronts of shelves 0 and 1, so those must be plain pairs with a
        // model in common.
        if (plan.Tutorial == Tutorial.Introduction && !(shelves[0][0].Kind == EntryKind.Pair && shelves[1][0].Kind == EntryKind.Pair && shelves[0][0].Pair.Shares(shelves[1][0].Pair)))
            return null;
        return shelves;
    }

    /// <summary>
    /// Keyed by the plan's Cols, and the heights below by Rows, top row first. A count without a
    /// key here throws when the stage is written.
    /// </summary>
    static readonly Dictionary<int, float[]> Columns = new() { [2] = new[] { -0.34f, 0.34f }, [3] = new[] { -0.62f, 0f, 0.62f } };
    static readonly Dictionary<int, float[]> RowHeights = new() { [1] = new[] { 1.2f }, [2] = new[] { 1.54f, 0.92f }, [3] = new[] { 1.94f, 1.32f, 0.7f } };

    // The deepest shown place stands 0.3 behind the front (shelfObject.rowDepth): deeper rows stand closer.
    static float Spacing(int display) => display <= 2 ? 0.3f : 0.3f / (display - 1);

    static string StageJson(StagePlan plan, List<List<Entry>> shelves)
    {
        var b = new StringBuilder();
        b.Append("    {\n      \"position\": [0, 0, 0], \"tray\": \"").Append(plan.Tray).Append("\",\n      \"shelves\": [\n");
        for (int s = 0; s < shelves.Count; s++)
        {
            // Shelves fill the grid row by row: with two columns, shelf 3 is column 1 of row 1, at
            // x 0.34 and y 0.92.
            float x = Columns[plan.Cols][s % plan.Cols], y = RowHeights[plan.Rows][s / plan.Cols];
            b.Append("        { \"position\": [").Append(N(x)).Append(", ").Append(N(y)).Append(", 0]")
             .Append(", \"objectDisplayCount\": ").Append(plan.Display).Append(", \"spacing\": ").Append(N(Spacing(plan.Display)));
            if (plan.LockOf(s) is int score) b.Append(", \"isLocked\": true, \"unlockScore\": ").Append(score).Append(", \"locker\": {}");
            b.Append(",\n          \"spawn\": [");
            for (int i = 0; i < shelves[s].Count; i++)
            {
                var e = shelves[s][i];
                // The enum's number goes into the file as the spawn type, so reordering EntryKind
                // would change the meaning of the levels.
                b.Append(i == 0 ? " " : ", ").Append("{ \"spawnType\": ").Append((int)e.Kind);
                if (e.Kind != EntryKind.Cutter) b.Append(", \"itemPairId\": [").Append(e.Pair.Shoe0).Append(", ").Append(e.Pair.Shoe1).Append(']');
                b.Append(" }");
            }
            b.Append(" ] }").Append(s + 1 < shelves.Count ? ",\n" : "\n");
        }
        b.Append("      ]\n    }");
        return b.ToString();
    }

    /// <summary>
    /// Double quotes in a note become apostrophes to keep the JSON valid; a note must hold no
    /// backslash or line break.
    /// </summary>
    static string LevelJson(LevelPlan level, List<string> stages) =>
        "{\n  \"levelId\": " + level.Level + ",\n  \"note\": \"" + level.Note.Replace("\"", "'") + "\",\n  \"stages\": [\n" + string.Join(",\n", stages) + "\n  ]\n}\n";

    /// <summary>
    /// The invariant culture keeps the decimal point a point on every machine, as a comma would
    /// split a coordinate in two.
    /// </summary>
    static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>game.json keeps its comments: only the level list and the tutorials' places are rewritten.</summary>
    void WriteGameFile(int last, Dictionary<Tutorial, (int Level, int Shelf)> tutorials)
    {
        string path = Path.Combine(contentFolder, ContentLoader.GameFile);
        string text = File.ReadAllText(path);
        var levels = string.Join(",\n", Enumerable.Range(0, last + 1).Select(n => $"    \"levels/level-{n:000}.json\""));
        // Replaces the first match; if the pattern finds nothing, the text stays as it was without
        // an error.
        text = LevelList().Replace(text, "\"levels\": [\n" + levels + "\n  ]", 1);
        var places = new List<string>();
        // A tutorial absent from the plan gets no entry. Shelves 0 and 1 are the ones Deal
        // prepares and ForcedTaps taps.
        if (tutorials.TryGetValue(Tutorial.Introduction, out var i)) places.Add($"    \"introduction\": {{ \"level\": {i.Level}, \"stage\": 0, \"shelfA\": 0, \"shelfB\": 1 }}");
        if (tutorials.TryGetValue(Tutorial.LockedShelf, out var l)) places.Add($"    \"lockedShelf\": {{ \"level\": {l.Level}, \"stage\": 0, \"shelfA\": {l.Shelf} }}");
        if (tutorials.TryGetValue(Tutorial.LockedBox, out var b)) places.Add($"    \"lockedBox\": {{ \"level\": {b.Level}, \"stage\": 0, \"shelfA\": 0, \"shelfB\": 1 }}");
        text = TutorialList().Replace(text, "\"tutorials\": {\n" + string.Join(",\n", places) + "\n  }", 1);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Ends at the first closing bracket, so no entry or comment inside the list may contain one.
    /// </summary>
    [GeneratedRegex(@"""levels"":\s*\[[^\]]*\]")]
    private static partial Regex LevelList();

    /// <summary>
    /// Allows one level of braces inside the outer pair, enough for one flat object per tutorial;
    /// deeper nesting would not match.
    /// </summary>
    [GeneratedRegex(@"""tutorials"":\s*\{(?:[^{}]|\{[^{}]*\})*\}")]
    private static partial Regex TutorialList();
}
