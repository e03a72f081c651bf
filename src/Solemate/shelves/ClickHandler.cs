using Solemate.Board;
using Solemate.Platform;

namespace Solemate.Shelves;

/// <summary>The shelf side of taking a shelf object: detaches its pair and hands it to the tray.</summary>
public sealed class ClickHandler : Component
{
    public ItemShelf itemShelf = null!;
    public MatchManager matchManager = null!;

    public void OnSelectPair()
    {
        if (matchManager.itemPairRefrences.Count > 4) return;
        var child = SceneObject.GetChild(0);
        var pair = child.GetComponent<ItemPair>()!;
        child.SetParent(null, keepWorld: true);
        SceneObject.SetActive(false);
        itemShelf.itemSelectionCount += 1;
        itemShelf.AdjustPositions();
        matchManager.MovePairToSlot(pair, matchManager.GetEmptySlot());
    }
}
