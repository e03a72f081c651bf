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
    public static List<int>? Solve(IReadOnlyList<IReadOnlyList<Pair>> shelves, int slotCount = 4, IReadOnlyList<Pair>? tray = null)
    {
        var taken = new int[shelves.Count];
        var plan = new List<int>();
        var dead = new HashSet<string>();
        return Search(shelves, taken, new List<Pair>(tray ?? Array.Empty<Pair>()), slotCount, plan, dead) ? plan : null;
    }

    static bool Search(IReadOnlyList<IReadOnlyList<Pair>> shelves, int[] taken, List<Pair> tray, int slotCount, List<int> plan, HashSet<string> dead)
    {
        bool allTaken = true;
        for (int s = 0; s < shelves.Count; s++) allTaken &= taken[s] >= shelves[s].Count;
        if (allTaken) return tray.Count == 0;
        string key = string.Join(",", taken) + "|" + string.Join(";", tray);
        if (dead.Contains(key)) return false;
        for (int s = 0; s < shelves.Count; s++)
        {
            if (taken[s] >= shelves[s].Count) continue;
            var next = Land(tray, shelves[s][taken[s]], slotCount, out _);
            if (next == null) continue;
            taken[s]++;
            plan.Add(s);
            if (Search(shelves, taken, next, slotCount, plan, dead)) return true;
            plan.RemoveAt(plan.Count - 1);
            taken[s]--;
        }
        dead.Add(key);
        return false;
    }

    /// <summary>The pairs of a stage's shelves as the content gives them (pair entries only).</summary>
    public static List<IReadOnlyList<Pair>> ShelvesOf(StageContent stage)
    {
        var list = new List<IReadOnlyList<Pair>>();
        foreach (var shelf in stage.shelves)
        {
            var pairs = new List<Pair>();
            foreach (var e in shelf.spawn)
                if (e.spawnType == 0) pairs.Add(new Pair((int)e.itemPairId.X, (int)e.itemPairId.Y));
            list.Add(pairs);
        }
        return list;
    }
}
