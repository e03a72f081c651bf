/*
 * Seats shoe pairs in a row of slots and trades shoes between neighbours until a pair holds two
 * shoes of one mesh index. PositionItemPair picks the place, a tween carries the pair there, and
 * Land then searches the row, starting one swap at most. Each Match method trades one shoe of each
 * pair by reparenting it, and refreshes both pairs with UpdateItemPair once the flight ends. A
 * slot's itemPair and the pair's slot point at each other and are set together on placement. The
 * swapping list holds pairs in flight, while animPlaying only keeps Match_1 from starting.
 */
using System.Numerics;
using Solemate.Board;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;

namespace Solemate.Swap;

/// <summary>
/// A second manager for a slot tray: a new pair is slid in before a pair it can trade a shoe with, and only
/// neighbours in the row are searched for a swap. Nothing in the game calls it; a scene binds it through event lists.
/// </summary>
public sealed class ItemPairMatchManager : Component
{
    /// <summary>
    /// Raised on each update of a tracked swap and lowered when one completes. If two swaps
    /// overlap, the one still running raises it again after the other has lowered it.
    /// </summary>
    public bool animPlaying;
    public float shoeSwapDurtation;
    public ItemMatchLevel matchLevel = null!;
    /// <summary>
    /// Array order is row order: searches run from index 0 up, and insertion pushes pairs towards
    /// the last index.
    /// </summary>
    public ItemPairSlot[] itemPairSlots = Array.Empty<ItemPairSlot>();
    public ObjectTemplate? itemBoxTemplate;
    public List<ItemPair> pairWaitList = new();
    // Pairs whose shoes are in flight. The landings of one insertion all search the same stale shoe lists, so
    // without this a second landing would start the same swap again and hand the shoes back (a pair of three shoes).
    readonly List<ItemPair> swapping = new();

    static readonly Vector3 SlotPunch = new(0.5f, 0.5f, 0.5f);
    static readonly Vector3 CurveLift = new(0f, 0.1f, 0.1f);
    // A pair that has lost its shelf still travels; the shelf's own speed is the designer's number.
    const float FallbackDropSpeed = 0.5f;

    // ---- Placement ---------------------------------------------------------------------------------

    public ItemPairSlot? GetEmptySlot()
    {
        // The lowest free index wins. A slot whose pair is no longer alive counts as free, just
        // like one that holds null.
        for (int i = 0; i < itemPairSlots.Length; i++)
            if (!itemPairSlots[i].itemPair.Alive()) return itemPairSlots[i];
        return null;
    }

    public void PositionItemPair(ItemPair selectedItemPair)
    {
        var s = selectedItemPair;
        var free = GetEmptySlot();
        if (free == null)
        {
            Fail();
            return;
        }
        // The pair needs at least two items by now, since both indexes are read without a check.
        int s0 = s.items[0].itemMeshIndex, s1 = s.items[1].itemMeshIndex;
        for (int i = 0; i < itemPairSlots.Length; i++)
        {
            var p = itemPairSlots[i].itemPair;
            if (!p.Alive()) continue;
            int p0 = p!.items[0].itemMeshIndex, p1 = p.items[1].itemMeshIndex;
            // The leftmost slot that passes either test decides. For a new pair (1,2), a seated
            // (2,5) or (1,2) passes here and a (3,2) or (3,1) passes the next test, while (1,3)
            // passes neither and the loop moves on.
            if (p0 == s1 || (p0 == s0 && p1 == s1))
            {
                PlacePairAtFront(s, i);
                return;
            }
            if (p0 != s0 && (p1 == s1 || p1 == s0))
            {
                PlacePairAtBack(s, i);
                return;
            }
        }
        FlyToSlot(s, free);
    }

    /// <summary>
    /// Takes the same place as PlacePairAtBack: the slot at startIndex, whose pair moves one slot
    /// back. Only the landing callback differs, and both callbacks run Land without a punch.
    /// </summary>
    public void PlacePairAtFront(ItemPair selectedItemPair, int startIndex) => Insert(selectedItemPair, startIndex, OnFrontLanded);

    public void PlacePairAtBack(ItemPair selectedItemPair, int startIndex) => Insert(selectedItemPair, startIndex, OnBackLanded);

    void OnFrontLanded() => Land(null);

    void OnBackLanded() => Land(null);

    void Insert(ItemPair s, int startIndex, Action landed)
    {
        int n = itemPairSlots.Length;
        if (startIndex > n - 1) return;
        // An empty last slot is what keeps idx + 1 inside the array below: the loop skips index n
        // - 1, so the highest slot it moves from is n - 2.
        if (itemPairSlots[n - 1].itemPair.Alive())
        {
            // Moving the last pair back would push it off the tray: the pair flies to a free slot instead.
            var free = GetEmptySlot();
            if (free == null) Fail();
            else FlyToSlot(s, free);
            return;
        }
        float duration = DropSpeed(s);
        // Runs from the back so that each pair moves into a slot already vacated. With [A, B,
        // empty] and startIndex 0, B goes to slot 2 and the new pair takes slot 1, then A takes
        // slot 1 and the new pair slot 0. If no slot from startIndex on is occupied, nothing is
        // placed.
        for (int idx = n - 1; idx >= startIndex; idx--)
        {
            var here = itemPairSlots[idx];
            if (!here.itemPair.Alive()) continue;
            var q = here.itemPair!;
            var behind = itemPairSlots[idx + 1];
            // Pairs already seated jump to their new slot at once; only the new pair is tweened.
            q.SceneObject.Position = behind.SceneObject.Position;
            q.slot = behind;
            behind.itemPair = q;
            here.itemPair = s;
            s.slot = here;
            // Started once for each pair moved, so an insertion that moves two pairs calls landed
            // twice.
            Scene.Tweens.Move(s.SceneObject, here.SceneObject.Position, duration).OnComplete(landed);
        }
    }

    void FlyToSlot(ItemPair s, ItemPairSlot target)
    {
        // The slot is claimed before the flight, so a pair placed meanwhile does not choose it
        // too.
        target.itemPair = s;
        s.slot = target;
        var from = s.SceneObject.Position;
        var to = target.SceneObject.Position;
        // The middle point is the midpoint plus the lift: from (0,0,0) to (2,0,0) the path passes
        // (1,0.1,0.1).
        var path = new[] { from, (from + to) / 2f + CurveLift, to };
        Scene.Tweens.Path(s.SceneObject, path, DropSpeed(s), 10).OnComplete(() => Land(target));
    }

    /// <summary>
    /// The result is used as a tween duration, so a larger dropSpeed makes a slower drop.
    /// </summary>
    static float DropSpeed(ItemPair s) => s.shelf.Alive() ? s.shelf!.dropSpeed : FallbackDropSpeed;

    /// <summary>After a placement tween; only the curved flight punches its slot.</summary>
    void Land(ItemPairSlot? punchedSlot)
    {
        if (punchedSlot.Alive())
            Scene.Tweens.PunchScale(punchedSlot!.SceneObject, SlotPunch, 0.3f, 5, 1f).SetDelay(0.1f);
        // Searched before the full-tray test because Match_2 frees its slots during the search.
        // Match_0, Match_3 and Match_4 free theirs only when the swap completes, so until then
        // those slots still count as taken.
        CheckSlotsForMatchingPairs();
        BoardFeedback.Pulse();
        BoardFeedback.Sound(SoundIds.OnAssignSlot);
        if (GetEmptySlot() == null) Fail();
    }

    static void Fail() => GameRegistry.RegistryInstance.levelManager.FailLevel();

    // ---- Neighbour search --------------------------------------------------------------------------

    public void CheckSlotsForMatchingPairs()
    {
        // Empty slots are left out, so two pairs with a gap between them still count as
        // neighbours.
        var occupied = new List<ItemPair>(itemPairSlots.Length);
        for (int i = 0; i < itemPairSlots.Length; i++)
            if (itemPairSlots[i].itemPair.Alive()) occupied.Add(itemPairSlots[i].itemPair!);
        if (occupied.Count < 2) return;
        for (int k = 0; k + 1 < occupied.Count; k++)
        {
            var a = occupied[k];
            var b = occupied[k + 1];
            int a0 = a.items[0].itemMeshIndex, a1 = a.items[1].itemMeshIndex;
            int b0 = b.items[0].itemMeshIndex, b1 = b.items[1].itemMeshIndex;
            // Order matters: the two-index tests must precede the one-index tests they include.
            // With a = (1,2), b = (2,1) gives Match_0, (2,3) Match_1, (1,2) Match_2, (3,2)
            // Match_4, (1,3) Match_3 and (3,1) Match_1. The first hit ends the search, even if the
            // chosen method declines to start.
            if (a1 == b0 && a0 == b1) { Match_0(a, b); return; }
            if (a1 == b0) { Match_1(a, b); return; }
            if (a0 == b0 && a1 == b1) { Match_2(a, b); return; }
            if (a1 == b1) { Match_4(a, b); return; }
            // The arguments are reversed, so the right-hand pair becomes pairA, the one Match_3
            // completes and clears from its slot.
            if (a0 == b0) { Match_3(b, a); return; }
            if (a0 == b1) { Match_1(a, b); return; }
        }
        Log("EXIT");
    }

    // ---- Swaps -------------------------------------------------------------------------------------

    public void Match_0(ItemPair pairA, ItemPair pairB)
    {
        var a = pairA;
        var b = pairB;
        if (!BeginSwap(a, b)) return;
        var shoeA = a.items[1];
        var shoeB = b.items[1];
        Sound(SoundIds.Woosh);
        var swap = BuildSwap(shoeA, shoeB, tracksBusy: false);
        swap.OnComplete(() =>
        {
            EndSwap(a, b);
            HandOver(shoeA, shoeB, a, b);
            EmptySlot(a);
            EmptySlot(b);
            a.UpdateItemPair();
            b.UpdateItemPair();
            matchLevel.AddmatchPoints();
        });
    }

    /// <summary>
    /// Completes one pair by trading second shoes: (1,2) and (2,3) become (1,3) and (2,2), while
    /// (1,2) and (3,1) become (1,1) and (3,2).
    /// </summary>
    public void Match_1(ItemPair pairA, ItemPair pairB)
    {
        if (animPlaying)
        {
            Log("Match_1 : cancel");
            return;
        }
        var a = pairA;
        var b = pairB;
        if (!BeginSwap(a, b)) return;
        var shoeA = a.items[1];
        var shoeB = b.items[1];
        Log("Match_1");
        Sound(SoundIds.Woosh);
        Sound(SoundIds.Woosh);
        HandOver(shoeA, shoeB, a, b);
        Sound(SoundIds.OnMoveItemPair);
        matchLevel.AddmatchPoints();
        Sound(SoundIds.OnMoveItemPair);
        // No further search here: until the swap ends the shoe lists still read as before it, so a search would
        // only find this very swap again.
        animPlaying = true;
        BuildSwap(shoeA, shoeB, tracksBusy: true).OnComplete(() =>
        {
            EndSwap(a, b);
            animPlaying = false;
            a.UpdateItemPair();
            b.UpdateItemPair();
            matchLevel.AddmatchPoints();
            Sound(SoundIds.OnMoveItemPair);
        });
    }

    /// <summary>
    /// Completes two equal pairs: (1,2) and (1,2) trade a second shoe for a first and become (1,1)
    /// and (2,2). BeginSwap alone decides whether the swap runs.
    /// </summary>
    public void Match_2(ItemPair pairA, ItemPair pairB)
    {
        if (animPlaying) Log("Match_2 : cancel");
        var a = pairA;
        var b = pairB;
        if (!BeginSwap(a, b)) return;
        var shoeA = a.items[1];
        var shoeB = b.items[0];
        Log("Match_2");
        Sound(SoundIds.Woosh);
        HandOver(shoeA, shoeB, a, b);
        EmptySlot(a);
        EmptySlot(b);
        BuildSwap(shoeA, shoeB, tracksBusy: true).OnComplete(() =>
        {
            EndSwap(a, b);
            animPlaying = false;
            a.UpdateItemPair();
            b.UpdateItemPair();
            matchLevel.AddmatchPoints();
            Sound(SoundIds.OnMoveItemPair);
        });
    }

    /// <summary>
    /// Completes pairA: (1,3) and (1,2) become (1,1) and (2,3). Only pairA leaves its slot; pairB
    /// stays seated and is punched.
    /// </summary>
    public void Match_3(ItemPair pairA, ItemPair pairB)
    {
        if (animPlaying) Log("Match_3 : cancel");
        var a = pairA;
        var b = pairB;
        if (!BeginSwap(a, b)) return;
        var shoeA = a.items[1];
        var shoeB = b.items[0];
        Sound(SoundIds.Woosh);
        HandOver(shoeA, shoeB, a, b);
        BuildSwap(shoeA, shoeB, tracksBusy: true).OnComplete(() =>
        {
            EndSwap(a, b);
            animPlaying = false;
            b.UpdateItemPair();
            b.PunchScale();
            EmptySlot(a);
            a.UpdateItemPair();
            matchLevel.AddmatchPoints();
            Sound(SoundIds.OnMoveItemPair);
        });
    }

    /// <summary>
    /// Completes pairB: (1,2) and (3,2) become (1,3) and (2,2). Only pairB leaves its slot; pairA
    /// stays seated and is punched.
    /// </summary>
    public void Match_4(ItemPair pairA, ItemPair pairB)
    {
        if (animPlaying) Log("Match_4 : cancel");
        var a = pairA;
        var b = pairB;
        if (!BeginSwap(a, b)) return;
        var shoeA = a.items[1];
        var shoeB = b.items[0];
        Sound(SoundIds.Woosh);
        HandOver(shoeA, shoeB, a, b);
        BuildSwap(shoeA, shoeB, tracksBusy: true).OnComplete(() =>
        {
            EndSwap(a, b);
            animPlaying = false;
            EmptySlot(b);
            a.PunchScale();
            a.UpdateItemPair();
            b.UpdateItemPair();
            Sound(SoundIds.OnMoveItemPair);
        });
    }

    /// <summary>Both shoes fly at once to where the other one stood when the swap began.</summary>
    Sequence BuildSwap(Item shoeA, Item shoeB, bool tracksBusy)
    {
        var tweens = Scene.Tweens;
        var oA = shoeA.SceneObject;
        var oB = shoeB.SceneObject;
        // Both targets are read before either tween exists, so neither shoe aims at a position
        // that has already changed.
        var toA = oB.Position;
        var toB = oA.Position;
        var swap = tweens.Sequence();
        swap.Insert(0f, tweens.Move(oA, toA, shoeSwapDurtation));
        swap.Insert(0f, tweens.Move(oB, toB, shoeSwapDurtation));
        if (tracksBusy) swap.OnUpdate(SetBusy);
        return swap;
    }

    void SetBusy() => animPlaying = true;

    bool BeginSwap(ItemPair a, ItemPair b)
    {
        // Takes both pairs or neither. Each success needs a matching EndSwap, since a pair left in
        // the list is refused every later swap.
        if (swapping.Contains(a) || swapping.Contains(b)) return false;
        swapping.Add(a);
        swapping.Add(b);
        return true;
    }

    void EndSwap(ItemPair a, ItemPair b)
    {
        swapping.Remove(a);
        swapping.Remove(b);
    }

    static void HandOver(Item fromA, Item fromB, ItemPair a, ItemPair b)
    {
        // Only the parents change here, not the items lists. Keeping the world position stops a
        // shoe from jumping when its parent changes.
        fromA.SceneObject.SetParent(b.SceneObject, keepWorld: true);
        fromB.SceneObject.SetParent(a.SceneObject, keepWorld: true);
    }

    static void EmptySlot(ItemPair pair)
    {
        // Reads the slot at the time of the call, so a pair that an insertion moved during its
        // swap clears the slot it holds now.
        if (pair.slot != null) pair.slot.itemPair = null;
    }

    // ---- Gaps and duplicates -----------------------------------------------------------------------

    public void ReorderToRemoveSpace() => TrayGaps.Close(itemPairSlots, MoveItemToEmptySlot);

    /// <summary>
    /// Also the callback for ReorderToRemoveSpace, so each move made through it is followed by a
    /// search, which may start a swap.
    /// </summary>
    public void MoveItemToEmptySlot(int emptySlotIndex, int nonEmptySlotIndex)
    {
        TrayGaps.MoveForward(itemPairSlots, emptySlotIndex, nonEmptySlotIndex);
        CheckSlotsForMatchingPairs();
    }

    public void CheckForDuplicateItemPairs()
    {
        int n = itemPairSlots.Length;
        for (int i = 0; i < n - 1; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                // Read again for each j, because closing a gap below can change what slot i holds.
                var pi = itemPairSlots[i].itemPair;
                if (!pi.Alive() || pi != itemPairSlots[j].itemPair) continue;
                Log("Slots " + i + " and " + j + " have the same item pair.");
                // The entry the pair does not point back to is the one dropped: if its slot is j,
                // slot i is cleared and the gap closed.
                if (pi!.slot == itemPairSlots[j])
                {
                    itemPairSlots[i].itemPair = null;
                    ReorderToRemoveSpace();
                }
            }
        }
    }

    void Log(string line) => Scene.Services.Log.Log(line);

    static void Sound(string id) => BoardFeedback.Sound(id);
}
