using Solemate.Board;
using Solemate.Platform;

namespace Solemate.Shelves;

/// <summary>The shelf side of taking a shelf object: detaches its item, counts the entry and slides the row.</summary>
public sealed class ClickHandler : Component
{
    public ItemShelf itemShelf = null!;
    public SpawnType spawnType;
    public MatchManager matchManager = null!;

    /// <summary>As the template makes it, for a recycled root; the shelf sets it up when it places the object.</summary>
    internal void ResetFields()
    {
        itemShelf = null!;
        spawnType = default;
        matchManager = null!;
        Enabled = true;
    }

    /// <summary>Called by the selected pair after its jump: takes the front pair and hands it to the tray.</summary>
    public void OnSelectPair()
    {
        if (matchManager.itemPairRefrences.Count > 4) return;
        var o = SceneObject;
        ItemPair pair;
        if (GetComponent<GenericItemShelfObject>() != null)
        {
            var child = o.GetChild(0);
            pair = child.GetComponent<ItemPair>()!;
            child.SetParent(null, keepWorld: true);
            o.SetActive(false);
            itemShelf.itemSelectionCount += 1;
        }
        else
        {
            // A mystery box opened in place: its released pair is the second child, and the opening counted the entry.
            var child = o.GetChild(1);
            pair = child.GetComponent<ItemPair>()!;
            child.SetParent(null, keepWorld: true);
            o.SetActive(false);
        }
        itemShelf.AdjustPositions();
        matchManager.MovePairToSlot(pair, matchManager.GetEmptySlot());
        if (itemShelf.itemSelectionCount == itemShelf.spawnableShelfItems.Length) itemShelf.isEmpty = true;
    }

    // A tap on the front object takes it here only for a cutter; pairs go through their selection.
    protected internal override void OnTap()
    {
        if (spawnType != SpawnType.BoxCutter) return;
        var o = SceneObject;
        if (o.ChildCount > 0) o.GetChild(0).SetParent(null, keepWorld: true);
        o.SetActive(false);
        itemShelf.itemSelectionCount += 1;
        itemShelf.AdjustPositions();
        // Taking the last cutter can be what clears the board.
        matchManager.matchLevel.CheckLevelCompleted();
    }
}
