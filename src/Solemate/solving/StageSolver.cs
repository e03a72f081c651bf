namespace Solemate.Solving;

/// <summary>The outcome of a search: the taps that clear the stage (shelf indices in order), or none.</summary>
public sealed record SolveResult(List<int>? Plan, bool OutOfBudget, int Explored)
{
    public bool Solved => Plan != null;
}

public enum PlayOutcome { Cleared, Failed, Stuck }

/// <summary>
/// Searches a stage for an order of taps that clears it: a depth-first walk kept on its own stack (never the call
/// stack), with every state already explored remembered so it is not walked twice, and a budget of states.
/// </summary>
public static class StageSolver
{
    public const int DefaultBudget = 300_000;

    /// <param name="firstTaps">When given, the first tap must be one of these shelves (a tutorial that points at one).</param>
    public static SolveResult Solve(StageModel model, StageState start, IReadOnlyCollection<int>? firstTaps = null, int budget = DefaultBudget)
    {
        if (start.Complete) return new SolveResult(new List<int>(), false, 0);
        if (start.Failed) return new SolveResult(null, false, 0);
        var seen = new HashSet<string>();
        var stack = new Stack<Frame>();
        var plan = new List<int>();
        stack.Push(new Frame(start, Children(model, start, firstTaps), -1));
        seen.Add(start.Key());
        int explored = 0;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (top.Next >= top.Children.Count)
            {
                stack.Pop();
                if (top.Tap >= 0) plan.RemoveAt(plan.Count - 1);
                continue;
            }
            var (tap, child) = top.Children[top.Next++];
            if (child.Complete)
            {
                plan.Add(tap);
                return new SolveResult(plan, false, explored);
            }
            if (child.Failed || !seen.Add(child.Key())) continue;
            if (++explored > budget) return new SolveResult(null, true, explored);
            plan.Add(tap);
            stack.Push(new Frame(child, Children(model, child, null), tap));
        }
        return new SolveResult(null, false, explored);
    }

    sealed class Frame(StageState state, List<(int Tap, StageState State)> children, int tap)
    {
        public StageState State { get; } = state;
        public List<(int Tap, StageState State)> Children { get; } = children;
        public int Tap { get; } = tap;
        public int Next;
    }

    /// <summary>The states one tap away, the promising first: a completion, then taps that make matches, then cutters, then the rest.</summary>
    static List<(int, StageState)> Children(StageModel model, StageState state, IReadOnlyCollection<int>? only)
    {
        var list = new List<(int Tap, StageState State, int Rank)>();
        foreach (int s in StageRules.Taps(model, state))
        {
            if (only != null && !only.Contains(s)) continue;
            var next = StageRules.Tap(model, state, s);
            int rank = next.Complete ? 0 : next.Failed ? 9 : next.Tray.Count < state.Tray.Count ? 1 : next.Cutters > state.Cutters ? 2 : 3 + next.Tray.Count;
            list.Add((s, next, rank));
        }
        list.Sort((a, b) => a.Rank != b.Rank ? a.Rank.CompareTo(b.Rank) : a.Tap.CompareTo(b.Tap));
        return list.Select(c => (c.Tap, c.State)).ToList();
    }

    /// <summary>One game of taps chosen at random among those that do something, as a player who does not look ahead.</summary>
    public static PlayOutcome RandomPlay(StageModel model, StageState start, Random random, out StageState end)
    {
        var state = start;
        while (!state.Over)
        {
            var taps = StageRules.Taps(model, state);
            if (taps.Count == 0) { end = state; return PlayOutcome.Stuck; }
            state = StageRules.Tap(model, state, taps[random.Next(taps.Count)]);
        }
        end = state;
        return state.Complete ? PlayOutcome.Cleared : PlayOutcome.Failed;
    }

    /// <summary>Replays taps from a state; null when one of them is not possible there.</summary>
    public static StageState? Replay(StageModel model, StageState start, IEnumerable<int> taps)
    {
        var state = start;
        foreach (int s in taps)
        {
            if (!StageRules.CanTap(model, state, s)) return null;
            state = StageRules.Tap(model, state, s);
        }
        return state;
    }
}
