namespace Solemate.Solving;

/// <summary>
/// The rules of one stage, played tap by tap with the board at rest between taps: the tray's placement and
/// exchanges, the failure of a full tray, locks and their counts, cutters, sealed boxes opened in list order,
/// mystery boxes and the stage's completion. The game's own components are the authority; this mirrors them.
/// </summary>
public static class StageRules
{
    /// <summary>A pair tap is refused while this many pairs are in play.</summary>
    public const int PairsInPlay = 4;

    /// <summary>The state as the stage starts; its boxes' first run may already open one with cutters carried in.</summary>
    public static StageState Start(StageModel model, int cutters = 0)
    {
        var state = new StageState
        {
            Taken = new int[model.Shelves.Count],
            Locked = model.Shelves.Select(s => s.Locked).ToArray(),
            Tray = new List<Pair>(),
            Cutters = cutters,
            Opened = new bool[model.Boxes.Count],
        };
        OpenBoxes(model, state);
        if (AllTaken(model, state)) state.Complete = true;
        return state;
    }

    /// <summary>A mystery box opens as it becomes the front object of its open shelf, or at a slide that finds it shown.</summary>
    public static bool MysteryOpen(StageModel model, StageState state, int shelf, int record)
    {
        // At the front from the start: it opens as soon as its shelf arms the front.
        if (record == 0) return !state.Locked[shelf];
        int shown = model.Shelves[shelf].DisplayCount;
        // The first slide whose row showed it (place 1 to shown - 1) or that brings it to the front.
        int needed = Math.Max(1, Math.Min(record, record - shown + 2));
        return state.Taken[shelf] >= needed;
    }

    /// <summary>A sealed box is reached once its shelf is open and either it stands first in the row or the row has slid.</summary>
    public static bool Reached(StageState state, int shelf, int record) =>
        !state.Locked[shelf] && (record == 0 || state.Taken[shelf] >= 1);

    /// <summary>What entry <paramref name="record"/> of a shelf is now: a box that has opened is a plain pair.</summary>
    public static EntryKind KindNow(StageModel model, StageState state, int shelf, int record)
    {
        var e = model.Shelves[shelf].Entries[record];
        return e.Kind switch
        {
            EntryKind.SealedBox when state.Opened[model.BoxIndex(shelf, record)] => EntryKind.Pair,
            EntryKind.MysteryBox when MysteryOpen(model, state, shelf, record) => EntryKind.Pair,
            _ => e.Kind,
        };
    }

    /// <summary>Whether a tap on the shelf's front object does something: an open shelf with a pair (room in play) or a cutter in front.</summary>
    public static bool CanTap(StageModel model, StageState state, int shelf)
    {
        if (state.Over || state.Locked[shelf] || state.Taken[shelf] >= model.Shelves[shelf].Entries.Count) return false;
        return KindNow(model, state, shelf, state.Taken[shelf]) switch
        {
            EntryKind.Pair => state.Tray.Count < PairsInPlay,
            EntryKind.Cutter => true,
            _ => false,
        };
    }

    public static List<int> Taps(StageModel model, StageState state)
    {
        var list = new List<int>();
        for (int s = 0; s < model.Shelves.Count; s++)
            if (CanTap(model, state, s)) list.Add(s);
        return list;
    }

    /// <summary>The state after tapping the front object of a shelf (which <see cref="CanTap"/> allows) and letting the board come to rest.</summary>
    public static StageState Tap(StageModel model, StageState before, int shelf)
    {
        var state = before.Clone();
        Play(model, state, shelf);
        return state;
    }

    /// <summary>Plays the tap of <see cref="Tap"/> on <paramref name="state"/> itself.</summary>
    internal static void Play(StageModel model, StageState state, int shelf)
    {
        int record = state.Taken[shelf];
        var kind = KindNow(model, state, shelf, record);
        state.Taken[shelf]++;
        if (kind == EntryKind.Cutter)
        {
            state.Cutters++;
            // Taking a cutter can be the last thing a stage needs.
            if (AllTaken(model, state) && state.Tray.Count == 0) state.Complete = true;
        }
        else Land(model, state, model.Shelves[shelf].Entries[record].Pair);
        // The slide, the unlocks and the cutter may each have let a box open.
        OpenBoxes(model, state);
    }

    /// <summary>A pair lands in the first free slot (the tray is at rest, so after the others); exchanges run until none is left.</summary>
    static void Land(StageModel model, StageState state, Pair landing)
    {
        var tray = state.Tray;
        tray.Add(landing);
        if (!TryExchange(tray))
        {
            if (tray.Count >= model.SlotCount) state.Failed = true;
            return;
        }
        do
        {
            // Each exchange is one match: it counts, may complete the stage, then opens the locks it reaches.
            state.Score++;
            if (!state.Complete && tray.Count == 0 && AllTaken(model, state)) state.Complete = true;
            Unlock(model, state);
        } while (TryExchange(tray));
    }

    /// <summary>Runs the first exchange in the tray's search order (each earlier pair against each later one, four tests in turn); false when none holds.</summary>
    public static bool TryExchange(List<Pair> slots)
    {
        for (int i = 0; i < slots.Count; i++)
        for (int j = i + 1; j < slots.Count; j++)
        {
            var a = slots[i];
            var b = slots[j];
            Pair nb;
            if (a.Shoe0 == b.Shoe0) nb = new Pair(b.Shoe1, a.Shoe1);
            else if (a.Shoe0 == b.Shoe1) nb = new Pair(b.Shoe0, a.Shoe1);
            else if (a.Shoe1 == b.Shoe0) nb = new Pair(b.Shoe1, a.Shoe0);
            else if (a.Shoe1 == b.Shoe1) nb = new Pair(b.Shoe0, a.Shoe0);
            else continue;
            // The earlier pair leaves correct; the later one stays unless it became correct too.
            if (nb.IsCorrect) { slots.RemoveAt(j); slots.RemoveAt(i); }
            else { slots[j] = nb; slots.RemoveAt(i); }
            return true;
        }
        return false;
    }

    /// <summary>Opens, in shelf order, every lock the score reaches; each opening uses up its count.</summary>
    static void Unlock(StageModel model, StageState state)
    {
        for (int s = 0; s < model.Shelves.Count; s++)
        {
            if (!state.Locked[s] || state.Score < model.Shelves[s].UnlockScore) continue;
            state.Locked[s] = false;
            state.Score -= model.Shelves[s].UnlockScore;
        }
    }

    /// <summary>
    /// Cutters go to the first sealed box in list order that has been reached and not opened; boxes not reached yet
    /// hold back none after them. A box looks at the cutters held whenever cutters arrive or it is reached, and one
    /// opening's use of cutters lets the next reached box open with what is left.
    /// </summary>
    static void OpenBoxes(StageModel model, StageState state)
    {
        var boxes = model.Boxes;
        for (int b = 0; b < boxes.Count && state.Cutters >= model.CuttersPerBox; b++)
        {
            if (state.Opened[b] || !Reached(state, boxes[b].Shelf, boxes[b].Record)) continue;
            state.Opened[b] = true;
            state.Cutters -= model.CuttersPerBox;
        }
    }

    /// <summary>
    /// The board as a player sees it, in one line: per shelf what has been taken, whether it is locked and what is
    /// left (an opened box written as the pair it released), then the tray, the score and the cutters held.
    /// States that read the same play on alike, however their boxes were recorded.
    /// </summary>
    public static string Describe(StageModel model, StageState state)
    {
        var b = new System.Text.StringBuilder();
        for (int s = 0; s < model.Shelves.Count; s++)
        {
            b.Append(state.Taken[s]).Append(state.Locked[s] ? "L" : "").Append(':');
            var entries = model.Shelves[s].Entries;
            for (int k = state.Taken[s]; k < entries.Count; k++)
            {
                var kind = KindNow(model, state, s, k);
                b.Append("PSCM"[(int)kind]);
                if (kind != EntryKind.Cutter) b.Append(entries[k].Pair.Shoe0).Append('-').Append(entries[k].Pair.Shoe1);
                b.Append(' ');
            }
            b.Append("/ ");
        }
        b.Append("tray ").Append(string.Join(" ", state.Tray)).Append(" score ").Append(state.Score).Append(" cutters ").Append(state.Cutters);
        return b.ToString();
    }

    static bool AllTaken(StageModel model, StageState state)
    {
        for (int s = 0; s < model.Shelves.Count; s++)
            if (state.Taken[s] < model.Shelves[s].Entries.Count) return false;
        return true;
    }
}
