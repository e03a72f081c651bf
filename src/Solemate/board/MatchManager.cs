using System.Collections;
using System.Numerics;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;

namespace Solemate.Board;

/// <summary>
/// The slot tray of a stage: places selected pairs, searches them for a swap that makes a correct pair, counts
/// matches and closes gaps. Its flags keep the asynchronous steps (travel, swap, make-space wait) from overlapping.
/// </summary>
public sealed class MatchManager : Component
{
    public bool isMatching;
    public bool isPositioningPair;
    public bool isMakingSpace;
    public bool isClearingSpace;
    public bool isBoxing;
    public float pairMoveDuration = 0.5f;
    public float reorderingDuration = 0.5f;
    public float clearingSpaceDuration = 0.65f;
    public ItemMatchLevel matchLevel = null!;
    public ItemPairSlot[] itemPairSlots = Array.Empty<ItemPairSlot>();
    // Room for the pairs a tray can hold in play, made with the stage rather than at its first tap.
    public List<ItemPair> itemPairWaitList = new(4);
    public List<ItemPair> itemPairRefrences = new(4);
    Routine? startReorder;
    // Pairs whose swap has started and not yet ended. The busy flag is first set at a swap's first update, so a
    // pair landing in the frame a swap starts, or in the next one, would search the same stale shoe lists and start
    // that swap again on the same pairs.
    readonly List<ItemPair> swapping = new(4);
    // Pairs on their way to a slot. The travel flag is one for all of them and the first arrival clears it, so gap
    // closing asks this list: a pair moved forward mid-flight would land on its old spot, on top of the pair moved there.
    readonly List<ItemPair> travelling = new(4);

    static readonly Vector3 WaitOffset = new(0f, 0.1f, 0.1f);
    // Filled in for every search: the swap it starts copies what it needs.
    readonly MatchAnimator animator;

    public MatchManager()
    {
        animator = new MatchAnimator { matchManager = this };
        moveForward = MoveItemToEmptySlot;
    }

    // ---- Placement ---------------------------------------------------------------------------------

    public void AddItemPair(ItemPair selectedItemPair) => itemPairRefrences.Add(selectedItemPair);

    /// <summary>The first slot in tray order without a pair; a gap is filled before the end of the row.</summary>
    public ItemPairSlot? GetEmptySlot()
    {
        for (int i = 0; i < itemPairSlots.Length; i++)
            if (!itemPairSlots[i].itemPair.Alive()) return itemPairSlots[i];
        return null;
    }

    public void MovePairToSlot(ItemPair pair, ItemPairSlot? slot)
    {
        if (slot != null) slot.itemPair = pair;
        pair.slot = slot;
        isPositioningPair = true;
        if (slot == null)
        {
            // The pair stays where it is, out of every slot.
            if (CheckForMatchingPairsInSlots())
            {
                isPositioningPair = false;
                if (itemPairWaitList.Count > 0) UpdateList(pair);
                return;
            }
            isPositioningPair = false;
            GameRegistry.RegistryInstance.levelManager.FailLevel();
            return;
        }
        pair.isWaiting = false;
        travelling.Add(pair);
        pair.landingTray = this;
        Scene.Tweens.Move(pair.SceneObject, slot.SceneObject.Position, pairMoveDuration).OnComplete(Landed, pair).Recycle();
    }

    // A static constructor of its own, so that the shared callback below is made with the first tray, as the scene is
    // built, not at first use in play; so is the pairs' comparer, which the lists' Remove and Contains make at their
    // first call.
    static MatchManager() => _ = EqualityComparer<ItemPair>.Default;

    static readonly Action<object> Landed = static p =>
    {
        var pair = (ItemPair)p;
        pair.landingTray!.OnLanded(pair);
    };

    void OnLanded(ItemPair pair)
    {
        travelling.Remove(pair);
        // One flag for all travelling pairs: the first arrival clears it.
        isPositioningPair = false;
        MatchPairs();
        UpdateList(pair);
    }

    public void SetPairOnSlot(ItemPair pair, ItemPairSlot slot)
    {
        slot.itemPair = pair;
        pair.slot = slot;
    }

    public void MovePairToWaitPosition(ItemPair pair)
    {
        pair.isWaiting = true;
        Scene.Tweens.Move(pair.SceneObject, pair.SceneObject.Position + WaitOffset, 0.3f).Recycle();
    }

    public void ClearFlags()
    {
        isBoxing = false;
        isMatching = false;
        isPositioningPair = false;
        isMakingSpace = false;
        isClearingSpace = false;
        swapping.Clear();
        travelling.Clear();
    }

    // ---- Wait list ---------------------------------------------------------------------------------

    public void UpdateList(ItemPair pair)
    {
        itemPairWaitList.Remove(pair);
        if (itemPairWaitList.Count > 0) SetPositionItemPair(itemPairWaitList[0]);
    }

    public void SetPositionItemPair(ItemPair selectedItemPair)
    {
        if (isPositioningPair || isMatching) return;
        var occupied = OccupiedSlots();
        if (occupied.Count < 2)
        {
            MovePairToSlot(selectedItemPair, GetEmptySlot());
            return;
        }
        for (int k = 0; k < occupied.Count; k++)
        {
            if (!SharesModel(occupied[k].itemPair!, selectedItemPair)) continue;
            PlacePairAtFront(selectedItemPair, k + 1);
            return;
        }
        MovePairToSlot(selectedItemPair, GetEmptySlot());
    }

    /// <summary>Moves the pair behind a matching one back a slot so the waiting pair can land next to its partner.</summary>
    public void PlacePairAtFront(ItemPair selectedItemPair, int startIndex)
    {
        var log = Scene.Services.Log;
        log.Error("");
        if (isPositioningPair || isMatching)
        {
            log.Error("");
            return;
        }
        int n = itemPairSlots.Length;
        for (int idx = n - 1; idx >= startIndex; idx--)
        {
            if (idx < 0 || !itemPairSlots[idx].itemPair.Alive() || idx + 1 >= n - 1) continue;
            if (!isMakingSpace)
            {
                isMakingSpace = true;
                startReorder = StartRoutine(StartReorder());
            }
            var next = itemPairSlots[idx + 1];
            if (next.itemPair.Alive())
            {
                if (itemPairWaitList.Count > 0) UpdateList(itemPairWaitList[0]);
                return;
            }
            var moved = itemPairSlots[idx].itemPair!;
            moved.SceneObject.Position = next.SceneObject.Position;
            next.itemPair = moved;
            moved.slot = next;
            MovePairToSlot(selectedItemPair, itemPairSlots[idx]);
            return;
        }
        if (itemPairWaitList.Count > 0)
        {
            log.Error("");
            MovePairToSlot(selectedItemPair, GetEmptySlot());
        }
    }

    /// <summary>The make-space routine: one wait, then the wait list is served again.</summary>
    public IEnumerator StartReorder()
    {
        while (isMakingSpace)
        {
            yield return new WaitSeconds(reorderingDuration);
            isMakingSpace = false;
        }
        if (itemPairWaitList.Count > 0) UpdateList(itemPairWaitList[0]);
    }

    // ---- Match search ------------------------------------------------------------------------------

    public void MatchPairs()
    {
        if (isMatching) return;
        var occupied = OccupiedSlots();
        if (occupied.Count >= 2)
        {
            for (int i = 0; i < occupied.Count; i++)
            {
                for (int j = i + 1; j < occupied.Count; j++)
                {
                    var a = occupied[i].itemPair!;
                    var b = occupied[j].itemPair!;
                    int found = MatchCase(a, b);
                    if (found == 0) continue;
                    // With a pair travelling or room being made the swap waits for the next search; no failure either.
                    // So it does while either pair is still in a swap: the end of that swap searches again.
                    if (isPositioningPair || isMakingSpace || swapping.Contains(a) || swapping.Contains(b)) return;
                    var animator = this.animator;
                    animator.pairA = a;
                    animator.pairB = b;
                    switch (found)
                    {
                        case 1: animator.AnimateMatch3(); break;
                        case 2: animator.AnimateMatch1(); break;
                        case 3: animator.AnimateMatch2(); break;
                        default: animator.AnimateMatch4(); break;
                    }
                    return;
                }
            }
        }
        if (AllSlotsFull() && !CheckForMatchingPairsInSlots())
            GameRegistry.RegistryInstance.levelManager.FailLevel();
    }

    public bool CheckForMatchingPairsInSlots()
    {
        var occupied = OccupiedSlots();
        for (int i = 0; i < occupied.Count; i++)
            for (int j = i + 1; j < occupied.Count; j++)
                if (MatchCase(occupied[i].itemPair!, occupied[j].itemPair!) != 0) return true;
        return false;
    }

    public bool AllSlotsFull()
    {
        for (int i = 0; i < itemPairSlots.Length; i++)
            if (!itemPairSlots[i].itemPair.Alive()) return false;
        return true;
    }

    internal void SwapStarted(ItemPair a, ItemPair b)
    {
        swapping.Add(a);
        swapping.Add(b);
    }

    internal void SwapEnded(ItemPair a, ItemPair b)
    {
        swapping.Remove(a);
        swapping.Remove(b);
    }

    /// <summary>No flight, swap or box under way; every selected pair sits in its slot; the occupied slots are a run from the front.</summary>
    public bool AtRest()
    {
        if (isMatching || isPositioningPair || isBoxing || isMakingSpace) return false;
        foreach (var pair in itemPairRefrences)
            if (!pair.Alive() || pair.slot == null || pair.slot.itemPair != pair) return false;
        bool gap = false;
        foreach (var slot in itemPairSlots)
        {
            bool occupied = slot.itemPair.Alive();
            if (occupied && gap) return false;
            gap |= !occupied;
        }
        return true;
    }

    public bool ItemsMatch(Item item1, Item item2) => item1.itemMeshIndex == item2.itemMeshIndex;

    /// <summary>The first of the four tests that holds for A (earlier slot) and B, 1 to 4; 0 when none does.</summary>
    static int MatchCase(ItemPair a, ItemPair b)
    {
        int a0 = a.items[0].itemMeshIndex, a1 = a.items[1].itemMeshIndex;
        int b0 = b.items[0].itemMeshIndex, b1 = b.items[1].itemMeshIndex;
        if (a0 == b0) return 1;
        if (a0 == b1) return 2;
        if (a1 == b0) return 3;
        if (a1 == b1) return 4;
        return 0;
    }

    static bool SharesModel(ItemPair a, ItemPair b)
    {
        int b0 = b.items[0].itemMeshIndex, b1 = b.items[1].itemMeshIndex;
        int a0 = a.items[0].itemMeshIndex, a1 = a.items[1].itemMeshIndex;
        return a0 == b0 || a0 == b1 || a1 == b0 || a1 == b1;
    }

    // Refilled by every search; no search runs inside another.
    readonly List<ItemPairSlot> occupiedSlots = new(4);

    List<ItemPairSlot> OccupiedSlots()
    {
        var list = occupiedSlots;
        list.Clear();
        for (int i = 0; i < itemPairSlots.Length; i++)
            if (itemPairSlots[i].itemPair.Alive()) list.Add(itemPairSlots[i]);
        return list;
    }

    // ---- After a swap ------------------------------------------------------------------------------

    public void OnMatchCompleted()
    {
        matchLevel.AddmatchPoints();
        isMatching = false;
        if (itemPairWaitList.Count == 0)
        {
            MatchPairs();
        }
        else if (isMakingSpace)
        {
            StopRoutine(startReorder);
            isMakingSpace = false;
            MatchPairs();
            return;
        }
        else if (isPositioningPair)
        {
            isPositioningPair = false;
            return;
        }
        else
        {
            UpdateList(itemPairWaitList[0]);
        }

        // Boxed pairs have left already; this drops pairs destroyed meanwhile (a stage restart).
        var refs = itemPairRefrences;
        for (int i = 0; i < refs.Count; i++)
        {
            if (refs[i].Alive()) continue;
            for (int k = 0; k < refs.Count; k++)
            {
                if (refs[k].Alive()) continue;
                refs.RemoveAt(k);
                break;
            }
        }
    }

    /// <summary>Moves every pair forward so the occupied slots form an unbroken run from the front.</summary>
    public void ReorderToRemoveSpace()
    {
        if (isPositioningPair || AnyTravelling()) return;
        TrayGaps.Close(itemPairSlots, moveForward);
    }

    // Made with the tray, not at its first gap.
    readonly Action<int, int> moveForward;

    /// <summary>A pair on its way that still sits in its slot; one boxed on the way has left the row already.</summary>
    bool AnyTravelling()
    {
        for (int i = 0; i < travelling.Count; i++)
        {
            var p = travelling[i];
            if (p.Alive() && p.slot != null && p.slot.itemPair == p) return true;
        }
        return false;
    }

    public void MoveItemToEmptySlot(int emptySlotIndex, int nonEmptySlotIndex) =>
        TrayGaps.MoveForward(itemPairSlots, emptySlotIndex, nonEmptySlotIndex);
}
