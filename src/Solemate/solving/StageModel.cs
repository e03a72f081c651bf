using Solemate.Content;

namespace Solemate.Solving;

/// <summary>A pair as (model of shoe 0, model of shoe 1).</summary>
public readonly record struct Pair(int Shoe0, int Shoe1)
{
    public bool IsCorrect => Shoe0 == Shoe1;
    public bool Shares(Pair o) => Shoe0 == o.Shoe0 || Shoe0 == o.Shoe1 || Shoe1 == o.Shoe0 || Shoe1 == o.Shoe1;
    public override string ToString() => $"({Shoe0},{Shoe1})";
}

/// <summary>What a spawn entry puts on a shelf; the numbers are the content's spawn types.</summary>
public enum EntryKind { Pair = 0, SealedBox = 1, Cutter = 2, MysteryBox = 3 }

/// <summary>One spawn entry: its kind and the pair it is or releases (a cutter's pair means nothing).</summary>
public readonly record struct Entry(EntryKind Kind, Pair Pair);

/// <summary>A shelf as the rules see it: its spawn list, front first, and how it starts.</summary>
public sealed class ShelfModel
{
    public required IReadOnlyList<Entry> Entries { get; init; }
    public bool Locked { get => locked; init => locked = value; }
    public int UnlockScore { get => unlockScore; init => unlockScore = value; }
    public int DisplayCount { get => displayCount; init => displayCount = value; }

    bool locked;
    int unlockScore = 3, displayCount = 2;

    /// <summary>Set again by the hint's kept reading of a live stage.</summary>
    internal void Set(bool locked, int unlockScore, int displayCount) =>
        (this.locked, this.unlockScore, this.displayCount) = (locked, unlockScore, displayCount);
}

/// <summary>A stage as the rules see it: its shelves, its tray size and what a sealed box needs.</summary>
public sealed class StageModel
{
    public required IReadOnlyList<ShelfModel> Shelves { get; init; }
    public int SlotCount { get => slotCount; init => slotCount = value; }
    public int CuttersPerBox { get => cuttersPerBox; init => cuttersPerBox = value; }

    int slotCount = 4, cuttersPerBox = 2;

    List<(int Shelf, int Record)>? boxes;
    int[][]? boxIndex;
    bool boxesRead;

    /// <summary>The sealed boxes in the order the shelves make them (shelf by shelf, front first); cutters always go to the first unopened one.</summary>
    public IReadOnlyList<(int Shelf, int Record)> Boxes
    {
        get
        {
            if (!boxesRead) ReadBoxes();
            return boxes!;
        }
    }

    // Into the lists of the last reading where they have room: a kept model is read again without allocating.
    void ReadBoxes()
    {
        var list = boxes ??= new List<(int, int)>();
        list.Clear();
        if (boxIndex == null || boxIndex.Length < Shelves.Count) Array.Resize(ref boxIndex, Shelves.Count);
        for (int s = 0; s < Shelves.Count; s++)
        {
            var entries = Shelves[s].Entries;
            if (boxIndex[s] == null || boxIndex[s].Length < entries.Count) boxIndex[s] = new int[entries.Count];
            var index = boxIndex[s];
            for (int k = 0; k < entries.Count; k++)
            {
                index[k] = -1;
                if (entries[k].Kind != EntryKind.SealedBox) continue;
                index[k] = list.Count;
                list.Add((s, k));
            }
        }
        boxesRead = true;
    }

    /// <summary>The shelves or their entries have been changed in place: the boxes are read again when next asked for.</summary>
    internal void Changed(int slotCount, int cuttersPerBox)
    {
        (this.slotCount, this.cuttersPerBox) = (slotCount, cuttersPerBox);
        boxesRead = false;
    }

    /// <summary>The place of a sealed box in <see cref="Boxes"/>, or -1.</summary>
    public int BoxIndex(int shelf, int record)
    {
        _ = Boxes;
        return boxIndex![shelf][record];
    }

    public int EntryCount
    {
        get
        {
            int n = 0;
            foreach (var shelf in Shelves) n += shelf.Entries.Count;
            return n;
        }
    }

    /// <summary>A stage of the content files, with the tray and the sealed boxes' need taken from the content set.</summary>
    public static StageModel FromContent(StageContent stage, ContentSet set)
    {
        var shelves = new List<ShelfModel>();
        foreach (var shelf in stage.shelves)
        {
            var entries = new List<Entry>();
            foreach (var e in shelf.spawn)
                entries.Add(new Entry((EntryKind)e.spawnType, new Pair((int)e.itemPairId.X, (int)e.itemPairId.Y)));
            shelves.Add(new ShelfModel { Entries = entries, Locked = shelf.isLocked, UnlockScore = shelf.unlockScore, DisplayCount = shelf.objectDisplayCount });
        }
        int slots = set.Game.trays.TryGetValue(stage.tray, out var tray) ? tray.slots.Count : 4;
        return new StageModel { Shelves = shelves, SlotCount = slots, CuttersPerBox = set.Templates.looks.requiredToUnlock };
    }
}
