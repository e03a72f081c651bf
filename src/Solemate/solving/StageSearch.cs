using Solemate.Board;
using Solemate.Platform;
using Solemate.Shell;

namespace Solemate.Solving;

/// <summary>
/// The hint's search, kept from one board to the next so that a search allocates nothing once the first few have
/// run: the same walk as <see cref="StageSolver.Solve"/> (the same children in the same order, the same states
/// remembered, the same budget), on states, frames and keys reused from search to search. It gives the first tap
/// of the plan the solver would find. The live stage is read into a model and state kept from stage to stage.
/// </summary>
public sealed class StageSearch
{
    // The live stage as last read, into a model, shelves and a state kept from stage to stage.
    readonly List<ShelfModel> shelves = new();
    readonly List<ShelfModel> keptShelves = new();
    readonly List<List<Entry>> shelfEntries = new();
    readonly StageModel model;
    // The kept state has room for the largest stage read so far; past the stage's own shelves and boxes it holds
    // zeros, which every state of the search copies alike, so one pool of states serves every stage.
    StageState state = Room(0, 0);

    readonly Stack<StageState> freeStates = new(ReservedStates);
    readonly List<Frame> stack = new(ReservedFrames);
    readonly Stack<Frame> freeFrames = new(ReservedFrames);
    readonly KeyArena keys = new();
    readonly HashSet<int> seen;

    // Room made with the search, so the searches of a stage that can be cleared do not grow it in play: the states a
    // few thousand explored need remembered, frames for a deep plan, states for them once the first stage is read.
    const int ReservedSeen = 4096, ReservedFrames = 48, ReservedStates = 128;
    const int RoomShelves = 8, RoomBoxes = 4;

    public StageSearch()
    {
        seen = new HashSet<int>(ReservedSeen, keys);
        model = new StageModel { Shelves = shelves };
        for (int i = 0; i < ReservedFrames; i++) freeFrames.Push(new Frame());
    }

    static StageState Room(int shelves, int boxes) => new()
    {
        Taken = new int[shelves],
        Locked = new bool[shelves],
        Tray = new List<Pair>(StageRules.PairsInPlay + 1),
        Opened = new bool[boxes],
    };

    /// <summary>
    /// The live stage as <see cref="AutoPlayer.Read"/> reads it, into a model and state this search keeps (read
    /// again at each call; the state's arrays may be longer than the stage needs, the rest false or zero).
    /// </summary>
    public (StageModel Model, StageState State) Read(ItemMatchLevel stage)
    {
        int perBox = 2;
        foreach (var box in stage.lockedItemBoxes)
            if (box.Alive()) { perBox = box.requiredToUnlock; break; }
        var live = stage.shelves;
        while (keptShelves.Count < live.Length)
        {
            var entries = new List<Entry>();
            shelfEntries.Add(entries);
            keptShelves.Add(new ShelfModel { Entries = entries });
        }
        shelves.Clear();
        for (int i = 0; i < live.Length; i++)
        {
            var shelf = live[i];
            var entries = shelfEntries[i];
            entries.Clear();
            foreach (var e in shelf.spawnableShelfItems)
                entries.Add(new Entry((EntryKind)(int)e.spawnType, new Pair((int)e.itemPairId.X, (int)e.itemPairId.Y)));
            var m = keptShelves[i];
            shelves.Add(m);
            m.Set(shelf.isLocked, shelf.unlockScore, shelf.objectDisplayCount);
        }
        model.Changed(stage.matchManager.itemPairSlots.Length, perBox);

        int boxes = model.Boxes.Count;
        if (state.Taken.Length < live.Length || state.Opened.Length < boxes)
        {
            // Room for a stage larger than the shipped ones at once, so it seldom grows again.
            state = Room(Math.Max(live.Length, Math.Max(state.Taken.Length, RoomShelves)), Math.Max(boxes, Math.Max(state.Opened.Length, RoomBoxes)));
            // States of the smaller room can serve no search now.
            freeStates.Clear();
            for (int i = 0; i < ReservedStates; i++) freeStates.Push(Room(state.Taken.Length, state.Opened.Length));
        }
        var s = state;
        Array.Clear(s.Taken);
        Array.Clear(s.Locked);
        for (int i = 0; i < live.Length; i++)
        {
            s.Taken[i] = Math.Min(live[i].itemSelectionCount, live[i].spawnableShelfItems.Length);
            s.Locked[i] = live[i].isLocked;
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
        public readonly List<(int Tap, StageState State)> Children = new(8);
        public readonly List<int> Ranks = new(8);
        public int Tap;
        public int Next;
    }

    /// <summary>
    /// The keys of the states seen in one search, written one after another as <see cref="StageState.Key"/> writes
    /// them; a key is known by its number, and two numbers are equal when their keys read the same.
    /// </summary>
    sealed class KeyArena : IEqualityComparer<int>
    {
        // Room for a couple of thousand states' keys: the searches of the shipped stages' boards stay within it.
        char[] chars = new char[KeptRoom];
        readonly List<int> starts = new(ReservedSeen + 1) { 0 };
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
            if (chars.Length > KeptRoom) chars = new char[KeptRoom];
        }

        ReadOnlySpan<char> Key(int n) => chars.AsSpan(starts[n], starts[n + 1] - starts[n]);

        public bool Equals(int a, int b) => Key(a).SequenceEqual(Key(b));

        public int GetHashCode(int n) => string.GetHashCode(Key(n));
    }
}
