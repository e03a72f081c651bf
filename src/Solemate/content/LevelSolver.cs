namespace Solemate.Content;

/// <summary>
/// Plays a stage on paper: shelves as queues of pairs, the tray as its occupied slots in order, and the tray's
/// rules of exchange. It finds an order of shelf taps that clears the stage, so designers (and tests) know every
/// stage can be finished. It assumes each tap waits until the tray is at rest, gaps closed.
/// </summary>
public static class LevelSolver
{
    /// <summary>A pair as (model of shoe 0, model of shoe 1).</summary>
    public readonly record struct Pair(int Shoe0, int Shoe1)
    {
        public bool IsCorrect => Shoe0 == Shoe1;
        public override string ToString() => $"({Shoe0},{Shoe1})";
    }

    /// <summary>The tray after a pair lands and every exchange it allows has run; null when the tray is full with no exchange (a failure).</summary>
    public static List<Pair>? Land(IReadOnlyList<Pair> tray, Pair landing, int slotCount, out int matches)
    {
        var slots = new List<Pair>(tray) { landing };
        matches = 0;
        while (true)
        {
            if (!TryExchange(slots)) break;
            matches++;
        }
        if (slots.Count >= slotCount && !AnyShared(slots)) return null;
        return slots;
    }

    /// <summary>Runs the first exchange in search order; false when none holds.</summary>
    public static bool TryExchange(List<Pair> slots)
    {
        for (int i = 0; i < slots.Count; i++)
        for (int j = i + 1; j < slots.Count; j++)
        {
            var a = slots[i];
            var b = slots[j];
            Pair? newB = null;
            if (a.Shoe0 == b.Shoe0) newB = new Pair(b.Shoe1, a.Shoe1);
            else if (a.Shoe0 == b.Shoe1) newB = new Pair(b.Shoe0, a.Shoe1);
            else if (a.Shoe1 == b.Shoe0) newB = new Pair(b.Shoe1, a.Shoe0);
            else if (a.Shoe1 == b.Shoe1) newB = new Pair(b.Shoe0, a.Shoe0);
            if (newB is not Pair nb) continue;
            // A leaves as a correct pair; B stays unless it became correct too.
            if (nb.IsCorrect) { slots.RemoveAt(j); slots.RemoveAt(i); }
            else { slots[j] = nb; slots.RemoveAt(i); }
            return true;
        }
        return false;
    }

    static bool AnyShared(List<Pair> slots)
    {
        for (int i = 0; i < slots.Count; i++)
        for (int j = i + 1; j < slots.Count; j++)
        {
            var a = slots[i];
            var b = slots[j];
            if (a.Shoe0 == b.Shoe0 || a.Shoe0 == b.Shoe1 || a.Shoe1 == b.Shoe0 || a.Shoe1 == b.Shoe1) return true;
        }
        return false;
    }

    /// <summary>An order of shelf indices to tap that clears the stage, or null when none exists.</summary>
    /// <param name="unlockScores">Per shelf, the matches that open it while locked, or null for an open shelf.</param>
    /// <param name="score">The stage's match score so far (what locks count against).</param>
    public static List<int>? Solve(IReadOnlyList<IReadOnlyList<Pair>> shelves, int slotCount = 4, IReadOnlyList<Pair>? tray = null,
        IReadOnlyList<int?>? unlockScores = null, int score = 0)
    {
        var state = new Stage(shelves, slotCount, unlockScores);
        var locked = new bool[shelves.Count];
        for (int s = 0; s < locked.Length; s++) locked[s] = unlockScores?[s] != null;
        var plan = new List<int>();
        return state.Search(new int[shelves.Count], locked, score, new List<Pair>(tray ?? Array.Empty<Pair>()), plan) ? plan : null;
    }

    sealed class Stage(IReadOnlyList<IReadOnlyList<Pair>> shelves, int slotCount, IReadOnlyList<int?>? unlockScores)
    {
        readonly HashSet<string> dead = new();

        public bool Search(int[] taken, bool[] locked, int score, List<Pair> tray, List<int> plan)
        {
            bool allTaken = true;
            for (int s = 0; s < shelves.Count; s++) allTaken &= taken[s] >= shelves[s].Count;
            if (allTaken) return tray.Count == 0;
            string key = string.Join(",", taken) + "|" + string.Join("", locked.Select(l => l ? '1' : '0')) + "|" + score + "|" + string.Join(";", tray);
            if (dead.Contains(key)) return false;
            for (int s = 0; s < shelves.Count; s++)
            {
                if (locked[s] || taken[s] >= shelves[s].Count) continue;
                var next = Land(tray, shelves[s][taken[s]], slotCount, out int matches);
                if (next == null) continue;
                var nextLocked = (bool[])locked.Clone();
                int nextScore = score;
                // Each match is counted on its own, and the locks are walked after each one.
                for (int m = 0; m < matches; m++) nextScore = Unlock(nextLocked, nextScore + 1);
                taken[s]++;
                plan.Add(s);
                if (Search(taken, nextLocked, nextScore, next, plan)) return true;
                plan.RemoveAt(plan.Count - 1);
                taken[s]--;
            }
            dead.Add(key);
            return false;
        }

        /// <summary>Opens, in shelf order, every lock the score reaches; each opening uses up its count.</summary>
        int Unlock(bool[] locked, int score)
        {
            for (int s = 0; s < locked.Length; s++)
            {
                if (!locked[s] || unlockScores?[s] is not int needed || score < needed) continue;
                locked[s] = false;
                score -= needed;
            }
            return score;
        }
    }

    /// <summary>Per shelf of a stage, the matches that open it while locked, or null for an open shelf.</summary>
    public static List<int?> LocksOf(StageContent stage)
    {
        var list = new List<int?>();
        foreach (var shelf in stage.shelves) list.Add(shelf.isLocked ? shelf.unlockScore : null);
        return list;
    }

    /// <summary>
    /// The pairs of a stage's shelves as the content gives them. A sealed or mystery box counts as the pair it
    /// releases and a cutter as nothing, which assumes the cutters come before the boxes that need them.
    /// </summary>
    public static List<IReadOnlyList<Pair>> ShelvesOf(StageContent stage)
    {
        var list = new List<IReadOnlyList<Pair>>();
        foreach (var shelf in stage.shelves)
        {
            var pairs = new List<Pair>();
            foreach (var e in shelf.spawn)
                if (e.spawnType != 2) pairs.Add(new Pair((int)e.itemPairId.X, (int)e.itemPairId.Y));
            list.Add(pairs);
        }
        return list;
    }
}
