using Solemate.Platform;
using Solemate.Board;
using Solemate.Shell;

namespace Solemate.Content;

/// <summary>Finds a safe next tap: a shelf whose front pair, taken now, still leaves the stage clearable.</summary>
public static class HintFinder
{
    /// <summary>
    /// The index of a shelf of the stage whose front is a safe next tap, or -1 when there is none or the stage
    /// cannot be judged now (the tray is busy, or a shelf still holds something other than pairs).
    /// </summary>
    public static int SafeShelf(ItemMatchLevel stage)
    {
        var tray = stage.matchManager;
        if (stage.levelCompleted || !AutoPlayer.AtRest(tray)) return -1;
        var shelves = new List<IReadOnlyList<LevelSolver.Pair>>();
        var locks = new List<int?>();
        foreach (var shelf in stage.shelves)
        {
            var pairs = new List<LevelSolver.Pair>();
            if (!shelf.isEmpty)
                for (int k = shelf.itemSelectionCount; k < shelf.dynamicObjects.Count; k++)
                {
                    var pair = shelf.dynamicObjects[k].itemPair;
                    // Boxes and cutters are beyond this solver: no hint rather than a wrong one.
                    if (!pair.Alive() || pair!.items.Count < 2) return -1;
                    pairs.Add(new LevelSolver.Pair(pair.items[0].itemMeshIndex, pair.items[1].itemMeshIndex));
                }
            shelves.Add(pairs);
            locks.Add(shelf.isLocked ? shelf.unlockScore : null);
        }
        var inTray = new List<LevelSolver.Pair>();
        foreach (var slot in tray.itemPairSlots)
            if (slot.itemPair is { } held && held.Alive() && held.items.Count >= 2)
                inTray.Add(new LevelSolver.Pair(held.items[0].itemMeshIndex, held.items[1].itemMeshIndex));

        var plan = LevelSolver.Solve(shelves, tray.itemPairSlots.Length, inTray, locks, stage.matchScore);
        return plan is { Count: > 0 } ? plan[0] : -1;
    }
}
