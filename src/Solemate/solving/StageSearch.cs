using Solemate.Board;
using Solemate.Platform;
using Solemate.Shell;

namespace Solemate.Solving;

/// <summary>
/// The hint's search, kept from one board to the next so that a search allocates nothing once the first few have
/// run: the same walk as <see cref="StageSolver.Solve"/> (the same children in the same order, the same states
/// remembered, the same budget), on states, frames and keys reused from search to search. It gives the first tap
/// of the plan the solver would find. The stage is read into a model kept until the stage's entries change.
/// </summary>
public sealed class StageSearch
{
    // The stage as last read, and the model and state read from it.
    ItemMatchLevel? readStage;
    StageModel? model;
    StageState? state;
    readonly List<(int Kind, int Shoe0, int Shoe1)> readEntries = new();
    readonly List<int> readShape = new();

    readonly Stack<StageState> freeStates = new();
    readonly List<Frame> stack = new();
    readonly Stack<Frame> freeFrames = new();
    readonly KeyArena keys = new();
    readonly HashSet<int> seen;

    public StageSearch() => seen = new HashSet<int>(keys);

    /// <summary>The live stage as <see cref="AutoPlayer.Read"/> reads it, into a model and state this search keeps.</summary>
    public (StageModel Model, StageState State) Read(ItemMatchLevel stage)
    {
        int perBox = 2;
        foreach (var box in stage.lockedItemBoxes)
            if (box.Alive()) { perBox = box.requiredToUnlock; break; }
        if (!ReferenceEquals(stage, readStage) || model == null || !SameModel(stage, perBox))
        {
            (model, state) = AutoPlayer.Read(stage);
            readStage = stage;
            NoteModel(stage);
            return (model, state);
        }
        var s = state!;
        var shelves = stage.shelves;
        for (int i = 0; i < shelves.Length; i++)
        {
            s.Taken[i] = Math.Min(shelves[i].itemSelectionCount, shelves[i].spawnableShelfItems.Length);
            s.Locked[i] = shelves[i].isLocked;
        }
        s.Score = stage.matchScore;
        s.Tray.Clear();
        foreach (var slot in stage.matchManager.itemPairSlots)
        {
            var pair = slot.itemPair;
            if (pair.Alive() && pair!.items.Count >= 2) s.Tray.Add(new Pair(pair.items[0].itemMeshIndex, pair.items[1].itemMeshIndex));
        }
        s.Cutters = GameRegistry.RegistryInstance.boxCutterUIElement.count;
        Array.Clear(s.Opened);
        s.Failed = s.Complete = false;
        return (model, s);
    }

    bool SameModel(ItemMatchLevel stage, int perBox)
    {
        var shelves = stage.shelves;
        if (model!.CuttersPerBox != perBox || model.SlotCount != stage.matchManager.itemPairSlots.Length) return false;
        if (readShape.Count != shelves.Length * 4) return false;
        int e = 0;
        for (int i = 0; i < shelves.Length; i++)
        {
            var shelf = shelves[i];
            var items = shelf.spawnableShelfItems;
            if (readShape[i * 4] != items.Length || readShape[i * 4 + 1] != (shelf.isLocked ? 1 : 0)
                || readShape[i * 4 + 2] != shelf.unlockScore || readShape[i * 4 + 3] != shelf.objectDisplayCount) return false;
            for (int k = 0; k < items.Length; k++, e++)
            {
                var x = items[k];
                if (readEntries[e] != ((int)x.spawnType, (int)x.itemPairId.X, (int)x.itemPairId.Y)) return false;
            }
        }
        return true;
    }

    void NoteModel(ItemMatchLevel stage)
    {
        readShape.Clear();
        readEntries.Clear();
        foreach (var shelf in stage.shelves)
        {
            readShape.Add(shelf.spawnableShelfItems.Length);
            readShape.Add(shelf.isLocked ? 1 : 0);
            readShape.Add(shelf.unlockScore);
            readShape.Add(shelf.objectDisplayCount);
            foreach (var x in shelf.spawnableShelfItems) readEntries.Add(((int)x.spawnType, (int)x.itemPairId.X, (int)x.itemPairId.Y));
        }
    }

    /// <summary>
    /// The first tap of the plan <see cref="StageSolver.Solve"/> finds from <paramref name="start"/> (without a
    /// first-tap restriction), or -1 when it finds none, runs out of budget, or the stage is already over.
    /// </summary>
    public int FirstTap(StageModel model, StageState start, int budget)
    {
        if (start.Complete || start.Failed) return -1;
        try
        {
            seen.Add(keys.Add(start));
            stack.Add(TakeFrame(model, start, -1));
            int explored = 0;
            while (stack.Count > 0)
            {
                var top = stack[^1];
                if (top.Next >= top.Children.Count)
                {
                    stack.RemoveAt(stack.Count - 1);
                    PutBack(top);
                    continue;
                }
                var (tap, child) = top.Children[top.Next++];
                // The plan is the taps down the stack, then this one.
                if (child.Complete) return stack.Count > 1 ? stack[1].Tap : tap;
                if (child.Failed) continue;
                if (!seen.Add(keys.Add(child)))
                {
                    keys.DropLast();
                    continue;
                }
                if (++explored > budget) return -1;
                stack.Add(TakeFrame(model, child, tap));
            }
            return -1;
        }
        finally
        {
            for (int i = stack.Count - 1; i >= 0; i--) PutBack(stack[i]);
            stack.Clear();
            // A search of a lost stage may remember a great many states; the room is let go of after one.
            bool large = seen.Count > 4096;
            seen.Clear();
            if (large) seen.TrimExcess();
            keys.Clear();
        }
    }

    /// <summary>A frame on <paramref name="state"/> with its children, the promising first, as the solver orders them.</summary>
    Frame TakeFrame(StageModel model, StageState state, int tap)
    {
        var frame = freeFrames.Count > 0 ? freeFrames.Pop() : new Frame();
        frame.Tap = tap;
        frame.Next = 0;
        var list = frame.Children;
        var ranks = frame.Ranks;
        for (int s = 0; s < model.Shelves.Count; s++)
        {
            if (!StageRules.CanTap(model, state, s)) continue;
            var next = freeStates.Count > 0 ? freeStates.Pop() : null;
            if (next == null || !next.CopyFrom(state)) next = state.Clone();
            StageRules.Play(model, next, s);
            int rank = next.Complete ? 0 : next.Failed ? 9 : next.Tray.Count < state.Tray.Count ? 1 : next.Cutters > state.Cutters ? 2 : 3 + next.Tray.Count;
            // Insertion by (rank, tap); taps come in rising order, so a later one goes after equal ranks.
            int at = list.Count;
            while (at > 0 && ranks[at - 1] > rank) at--;
            list.Insert(at, (s, next));
            ranks.Insert(at, rank);
        }
        return frame;
    }

    void PutBack(Frame frame)
    {
        foreach (var (_, child) in frame.Children) freeStates.Push(child);
        frame.Children.Clear();
        frame.Ranks.Clear();
        freeFrames.Push(frame);
    }

    sealed class Frame
    {
        public readonly List<(int Tap, StageState State)> Children = new();
        public readonly List<int> Ranks = new();
        public int Tap;
        public int Next;
    }

    /// <summary>
    /// The keys of the states seen in one search, written one after another as <see cref="StageState.Key"/> writes
    /// them; a key is known by its number, and two numbers are equal when their keys read the same.
    /// </summary>
    sealed class KeyArena : IEqualityComparer<int>
    {
        char[] chars = new char[256];
        readonly List<int> starts = new() { 0 };
        const int KeptRoom = 1 << 16;

        public int Add(StageState s)
        {
            int need = s.Taken.Length + s.Locked.Length + 2 + s.Opened.Length + 1 + s.Tray.Count * 2;
            int at = starts[^1];
            if (at + need > chars.Length) Array.Resize(ref chars, Math.Max(chars.Length * 2, at + need));
            foreach (int t in s.Taken) chars[at++] = (char)t;
            foreach (bool l in s.Locked) chars[at++] = l ? '1' : '0';
            chars[at++] = (char)s.Score;
            chars[at++] = (char)s.Cutters;
            foreach (bool o in s.Opened) chars[at++] = o ? '1' : '0';
            chars[at++] = '|';
            foreach (var p in s.Tray)
            {
                chars[at++] = (char)p.Shoe0;
                chars[at++] = (char)p.Shoe1;
            }
            starts.Add(at);
            return starts.Count - 2;
        }

        public void DropLast() => starts.RemoveAt(starts.Count - 1);

        public void Clear()
        {
            starts.Clear();
            starts.Add(0);
            if (chars.Length > KeptRoom) chars = new char[256];
        }

        ReadOnlySpan<char> Key(int n) => chars.AsSpan(starts[n], starts[n + 1] - starts[n]);

        public bool Equals(int a, int b) => Key(a).SequenceEqual(Key(b));

        public int GetHashCode(int n) => string.GetHashCode(Key(n));
    }
}
