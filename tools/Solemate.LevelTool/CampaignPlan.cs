/*
 * Describes the whole campaign as data for the level generator, stage by stage. A LevelPlan groups
 * StagePlans; S fills in the required numbers of a stage and a with-expression adds locks, boxes,
 * trays or a tutorial. Build runs once, when CampaignPlan is initialised, writing out levels 0 to
 * 26 by hand and computing 27 to 60 from a difficulty that rises with the level number.
 * Generator.Run then walks Levels and turns each stage into a dealt, solver-checked board, so a
 * change here takes effect when the files are generated again.
 */
namespace Solemate.LevelTool;

/// <summary>
/// None comes first, so a StagePlan that sets no tutorial has none. Generator.Run keeps one place
/// per value, so a second level with the same tutorial would replace the first.
/// </summary>
public enum Tutorial { None, Introduction, LockedShelf, LockedBox }

/// <summary>
/// What the generator draws for one stage: how many shoe models and in which cycles, the shelves and their grid,
/// the rows' display count, the locks (shelf, matches), sealed and mystery boxes, the tray layout, the band of
/// random-play failures to aim for, and the tutorial that runs on it.
/// </summary>
public sealed record StagePlan(int Models, int[] Cycles, int Shelves, int Cols, int Rows, double FailMin, double FailMax)
{
    /// <summary>
    /// Used three times by the generator: as the solver's display count, in the written shelf, and
    /// as the window within which Deal refuses two mystery boxes.
    /// </summary>
    public int Display { get; init; } = 2;
    /// <summary>
    /// Must be a key of the trays in the game file, since the slot count is looked up by it.
    /// </summary>
    public string Tray { get; init; } = "four";
    /// <summary>
    /// Shelf numbers count from 0 and must stay below Shelves; LockOf is never asked about a higher
    /// one, so such a lock would silently vanish.
    /// </summary>
    public (int Shelf, int Score)[] Locks { get; init; } = Array.Empty<(int, int)>();
    /// <summary>
    /// Deal turns this many pairs into sealed boxes and adds two cutters for each. Sealed and
    /// Mystery together may not exceed the sum of Cycles, which is the number of pairs, or Deal
    /// indexes past its pool.
    /// </summary>
    public int Sealed { get; init; }
    public int Mystery { get; init; }
    public Tutorial Tutorial { get; init; }
    /// <summary>The locked shelf of the locked-shelf tutorial.</summary>
    public int TutorialShelf { get; init; }

    /// <summary>
    /// Null means the shelf is open from the start; the first entry for a shelf decides.
    /// </summary>
    public int? LockOf(int shelf)
    {
        foreach (var (s, score) in Locks) if (s == shelf) return score;
        return null;
    }

    /// <summary>The taps a tutorial allows before play is free: the introduction's two shelves, the locked-box tutorial's two cutters.</summary>
    public int[] ForcedTaps => Tutorial switch
    {
        Tutorial.Introduction => new[] { 0, 1 },
        Tutorial.LockedBox => new[] { 0, 0 },
        _ => Array.Empty<int>(),
    };
}

/// <summary>
/// Level names the output file and feeds the random seed, so renumbering a level also changes its
/// draws.
/// </summary>
public sealed record LevelPlan(int Level, string Note, params StagePlan[] Stages);

/// <summary>The campaign: features arrive one at a time with their tutorials, then combine; counts rise with rests between.</summary>
public static class CampaignPlan
{
    static StagePlan S(int models, int[] cycles, int shelves, int cols, int rows, double min, double max) => new(models, cycles, shelves, cols, rows, min, max);

    /// <summary>
    /// The numbers must run from 0 without a gap, because the generator lists a file for each
    /// number up to the highest.
    /// </summary>
    public static readonly IReadOnlyList<LevelPlan> Levels = Build();

    static List<LevelPlan> Build()
    {
        // Reading level 3: five models, cycles of 3, 3 and 2 giving eight pairs, three shelves in
        // one row of three, and random play failing at most 15 % of the time. The cycles need
        // eight models in turn, so they wrap round and use the first three again.
        var l = new List<LevelPlan>
        {
            new(0, "Never played (entry 0); a gentle board for a record that holds level 0", S(4, new[] { 2, 2 }, 2, 2, 1, 0, 0.1)),
            new(1, "Introduction tutorial: tap a pair, then the pair that shares a model with it", S(4, new[] { 2, 2 }, 2, 2, 1, 0, 0.05) with { Tutorial = Tutorial.Introduction }),
            new(2, "A third shelf and a cycle of three models", S(5, new[] { 3, 2 }, 3, 3, 1, 0, 0.1)),
            new(3, "First locked shelf: three matches open it (locked-shelf tutorial)",
                S(5, new[] { 3, 3, 2 }, 3, 3, 1, 0, 0.15) with { Locks = new[] { (2, 3) }, Tutorial = Tutorial.LockedShelf, TutorialShelf = 2 }),
            new(4, "Rest: two short stages without locks", S(4, new[] { 2, 2, 2 }, 3, 3, 1, 0, 0.1), S(5, new[] { 3, 2 }, 3, 3, 1, 0, 0.1)),
            new(5, "Two rows of shelves, with a lock", S(6, new[] { 3, 3, 2 }, 4, 2, 2, 0, 0.25) with { Locks = new[] { (3, 3) } }),
            new(6, "First level of three stages", S(5, new[] { 3, 2 }, 3, 3, 1, 0, 0.15), S(6, new[] { 3, 3 }, 4, 2, 2, 0, 0.25), S(6, new[] { 4, 2 }, 4, 2, 2, 0, 0.3)),
            new(7, "Seven models and a lock that opens after two", S(7, new[] { 4, 3 }, 4, 2, 2, 0, 0.35) with { Locks = new[] { (1, 2) } }),
            new(8, "Rest: a short board before the boxes arrive", S(5, new[] { 3, 2, 2 }, 3, 3, 1, 0, 0.1)),
            new(9, "Cutters and a sealed box (locked-box tutorial); the cutter counter appears",
                S(5, new[] { 3, 3 }, 3, 3, 1, 0, 0.15) with { Sealed = 1, Tutorial = Tutorial.LockedBox }),
            new(10, "Two sealed boxes, opened in the order the shelves hold them", S(6, new[] { 3, 3, 2 }, 4, 2, 2, 0, 0.25) with { Sealed = 2 }),
            new(11, "Sealed box and lock together", S(6, new[] { 3, 3, 2 }, 4, 2, 2, 0, 0.3) with { Sealed = 1, Locks = new[] { (3, 3) } },
                S(6, new[] { 3, 3, 3 }, 4, 2, 2, 0, 0.3) with { Sealed = 1 }),
            new(12, "Rest: plain pairs, two stages", S(5, new[] { 3, 2, 2 }, 3, 3, 1, 0, 0.12), S(6, new[] { 3, 3 }, 4, 2, 2, 0, 0.2)),
            new(13, "Six shelves and eight models", S(8, new[] { 4, 4 }, 6, 3, 2, 0.2, 0.4)),
            new(14, "Two locks and a sealed box over two stages", S(7, new[] { 4, 3, 2 }, 5, 3, 2, 0.15, 0.35) with { Locks = new[] { (3, 2), (4, 3) } },
                S(7, new[] { 4, 3 }, 4, 2, 2, 0.15, 0.35) with { Sealed = 1 }),
            new(15, "Mystery box: its pair is unknown until a slide shows it", S(6, new[] { 3, 3, 2 }, 4, 2, 2, 0.05, 0.25) with { Mystery = 1 }),
            new(16, "Two mystery boxes, two stages", S(6, new[] { 3, 3, 2 }, 4, 2, 2, 0.1, 0.3) with { Mystery = 2 }, S(7, new[] { 4, 3, 2 }, 5, 3, 2, 0.15, 0.35) with { Mystery = 2 }),
            new(17, "Rest: one easy stage", S(5, new[] { 3, 2, 2 }, 4, 2, 2, 0, 0.12)),
            new(18, "Mystery boxes behind a lock", S(7, new[] { 4, 3, 2 }, 5, 3, 2, 0.2, 0.4) with { Mystery = 2, Locks = new[] { (4, 3) } }),
            new(19, "Rows of three: more of each row in view", S(6, new[] { 3, 3, 3 }, 3, 3, 1, 0.05, 0.25) with { Display = 3 }),
            new(20, "Rows of three with sealed boxes", S(7, new[] { 4, 3, 3 }, 4, 2, 2, 0.15, 0.35) with { Display = 3, Sealed = 2 }),
            new(21, "Three-slot tray: less room to wait", S(6, new[] { 2, 2, 2 }, 3, 3, 1, 0.05, 0.3) with { Tray = "three" }),
            new(22, "Rest: a small board, four slots again", S(5, new[] { 3, 2, 2 }, 3, 3, 1, 0, 0.12)),
            new(23, "Three stages mixing locks, cutters and mystery boxes", S(6, new[] { 3, 3, 2 }, 4, 2, 2, 0.1, 0.3) with { Locks = new[] { (2, 2) } },
                S(6, new[] { 3, 3, 2 }, 4, 2, 2, 0.1, 0.3) with { Sealed = 1 }, S(7, new[] { 4, 3, 2 }, 4, 2, 2, 0.15, 0.35) with { Mystery = 1 }),
            new(24, "Rows of four", S(7, new[] { 4, 3, 3, 2 }, 3, 3, 1, 0.15, 0.35) with { Display = 4 }),
            new(25, "Mystery and sealed boxes on one board", S(7, new[] { 4, 3, 3 }, 5, 3, 2, 0.2, 0.4) with { Sealed = 1, Mystery = 1 }),
            new(26, "Rest: two easy stages", S(5, new[] { 3, 2 }, 3, 3, 1, 0, 0.1), S(5, new[] { 3, 2, 2 }, 4, 2, 2, 0, 0.15)),
        };

        // From here on the counts rise step by step and the features combine; every fifth level is a rest.
        string[] themes =
        {
            "locks", "sealed boxes", "mystery boxes", "rows of three", "locks and sealed boxes",
            "three-slot tray", "mystery boxes and locks", "rows of four", "sealed and mystery boxes", "everything at once",
        };
        // Advances on themed levels but not on rests, so a rest skips no theme: 31 takes the
        // fourth, 32 rests, 33 takes the fifth.
        int theme = 0;
        for (int n = 27; n <= 60; n++)
        {
            // Runs from 0 at level 27 to 1 at level 60; the thresholds below are fractions of that
            // stretch.
            double d = (n - 27) / 33.0;
            // Picks 27, 32, 37 and so on up to 57.
            if (n % 5 == 2)
            {
                l.Add(new(n, "Rest after a hard run: fewer models, plain pairs", S(6, new[] { 3, 3, 2 }, 4, 2, 2, 0.05, 0.2)));
                continue;
            }
            string t = themes[theme++ % themes.Length];
            // Eight models up to level 38, nine up to 50, ten from 51. Ten is the ceiling, as Deal
            // draws from ten model numbers.
            int models = d < 0.35 ? 8 : 9 + (d > 0.7 ? 1 : 0);
            // The sums give 10, 12 and then 14 pairs, changing at the same levels as the model
            // count.
            int[] cycles = d < 0.35 ? new[] { 4, 4, 2 } : d < 0.7 ? new[] { 5, 4, 3 } : new[] { 5, 5, 4 };
            // Level 60 asks for 0.75 to 0.97; the cap takes hold from level 58, where the minimum
            // plus 0.25 first passes it.
            double min = 0.3 + 0.45 * d, max = Math.Min(0.97, min + 0.25);
            int shelves = d < 0.5 ? 5 : 6;
            int stages = n >= 40 ? 3 : 2;
            var list = new List<StagePlan>();
            for (int s = 0; s < stages; s++)
            {
                // The first stage of a level is the lightest; the last carries the level's theme in full.
                double lo = s == stages - 1 ? min : Math.Max(0.05, min - 0.2), hi = s == stages - 1 ? max : Math.Max(0.2, max - 0.2);
                // Earlier stages lose one model and the third cycle: at level 28 the first stage
                // has seven models and eight pairs, the last eight models and ten pairs.
                var plan = S(s == stages - 1 ? models : models - 1, s == stages - 1 ? cycles : cycles.Take(2).ToArray(), shelves, 3, 2, lo, hi);
                // The theme is laid over each stage, after the counts, and may overrule them: the
                // three-slot tray sets its own models and cycles, so its stages differ just in
                // their failure band. Where Shelves changes, Cols and Rows must still give every
                // shelf a place. A theme name without an arm here would fall to the last one.
                plan = t switch
                {
                    "locks" => plan with { Locks = new[] { (4, 2), (shelves - 1, 3) } },
                    "sealed boxes" => plan with { Sealed = 2 },
                    "mystery boxes" => plan with { Mystery = 3 },
                    "rows of three" => plan with { Display = 3, Shelves = 4, Cols = 2 },
                    "locks and sealed boxes" => plan with { Sealed = 2, Locks = new[] { (shelves - 1, 3) } },
                    "three-slot tray" => plan with { Tray = "three", Models = 7, Cycles = new[] { 3, 2, 2 } },
                    "mystery boxes and locks" => plan with { Mystery = 2, Locks = new[] { (shelves - 1, 2) } },
                    "rows of four" => plan with { Display = 4, Shelves = 3, Cols = 3, Rows = 1 },
                    "sealed and mystery boxes" => plan with { Sealed = 1, Mystery = 2 },
                    _ => plan with { Sealed = 1, Mystery = 1, Locks = new[] { (shelves - 1, 3) }, Display = 3 },
                };
                list.Add(plan);
            }
            // Read back after the theme was applied, so the note gives the counts really used.
            var hardest = list[^1];
            l.Add(new(n, $"{char.ToUpperInvariant(t[0])}{t[1..]} at a harder count: {hardest.Models} models on {hardest.Shelves} shelves, {list.Count} stages", list.ToArray()));
        }
        return l;
    }
}
