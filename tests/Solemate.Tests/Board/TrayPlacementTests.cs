using System.Numerics;
using Solemate.Board;
using Solemate.Tests.Support;

namespace Solemate.Tests.Board;

[Collection("Statics")]
public sealed class TrayPlacementTests
{
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Each_pair_travels_to_the_first_free_slot_in_tray_order()
    {
        var f = new BoardFixture();
        var pairs = new[] { f.Land(1, 2), f.Land(3, 4), f.Land(5, 6) };
        for (int i = 0; i < pairs.Length; i++)
        {
            Assert.Same(f.Slots[i], pairs[i].slot);
            Assert.Same(pairs[i], f.Slots[i].itemPair);
            Assert.False(pairs[i].isWaiting);
            Near(f.Slots[i].SceneObject.Position, pairs[i].SceneObject.Position);
        }
        Assert.Null(f.Slots[3].itemPair);
    }

    [Fact]
    public void A_pair_occupies_its_slot_from_the_moment_it_is_sent()
    {
        var f = new BoardFixture();
        var pair = f.MakePair(1, 2);
        f.Tray.MovePairToSlot(pair, f.Tray.GetEmptySlot());
        Assert.Same(pair, f.Slots[0].itemPair);
        Assert.True(f.Tray.isPositioningPair);
        Assert.Same(f.Slots[1], f.Tray.GetEmptySlot());
        f.World.Seconds(0.5 - TestWorld.Frame);
        Assert.True(f.Tray.isPositioningPair);
        f.World.Frames(1);
        Assert.False(f.Tray.isPositioningPair);
        Near(f.Slots[0].SceneObject.Position, pair.SceneObject.Position);
    }

    [Fact]
    public void A_gap_left_by_a_boxed_pair_is_filled_before_the_end_of_the_row()
    {
        var f = new BoardFixture();
        var p0 = f.Land(1, 2);
        var p1 = f.Land(3, 4);
        var p2 = f.Land(5, 3); // swaps with P1, which is boxed and frees slot 1
        f.Until(() => p1.boxed);
        Assert.Null(f.Slots[1].itemPair);

        var p3 = f.MakePair(6, 7);
        f.Tray.MovePairToSlot(p3, f.Tray.GetEmptySlot());
        Assert.Same(f.Slots[1], p3.slot);

        f.Until(() => p1.SceneObject.IsDestroyed);
        Assert.Same(p0, f.Slots[0].itemPair);
        Assert.Same(p3, f.Slots[1].itemPair);
        Assert.Same(p2, f.Slots[2].itemPair);
        Assert.Null(f.Slots[3].itemPair);
        Near(f.Slots[1].SceneObject.Position, p3.SceneObject.Position);
    }

    [Fact]
    public void The_first_arrival_clears_the_one_travel_flag_while_another_pair_still_travels()
    {
        var f = new BoardFixture();
        var first = f.MakePair(1, 2);
        var second = f.MakePair(3, 4);
        f.Tray.MovePairToSlot(first, f.Tray.GetEmptySlot());
        f.World.Frames(10);
        f.Tray.MovePairToSlot(second, f.Tray.GetEmptySlot());

        f.Until(() => !f.Tray.isPositioningPair);
        Near(f.Slots[0].SceneObject.Position, first.SceneObject.Position);
        Assert.True(Vector3.Distance(f.Slots[1].SceneObject.Position, second.SceneObject.Position) > 0.05f);
        Assert.Same(second, f.Slots[1].itemPair);

        f.World.Seconds(0.3);
        Near(f.Slots[1].SceneObject.Position, second.SceneObject.Position);
    }

    [Fact]
    public void ClearFlags_resets_every_flag_and_keeps_the_lists()
    {
        var f = new BoardFixture();
        var pair = f.MakePair(1, 2);
        pair.SelectPair();
        var tray = f.Tray;
        tray.isBoxing = tray.isMatching = tray.isPositioningPair = tray.isMakingSpace = tray.isClearingSpace = true;
        tray.ClearFlags();
        Assert.False(tray.isBoxing || tray.isMatching || tray.isPositioningPair || tray.isMakingSpace || tray.isClearingSpace);
        Assert.Single(tray.itemPairRefrences);
    }
}

[Collection("Statics")]
public sealed class WaitListTests
{
    [Fact]
    public void A_waiting_pair_is_placed_behind_the_first_pair_it_shares_a_model_with()
    {
        var f = new BoardFixture();
        var p = f.Place(0, 1, 2);
        var q = f.Place(1, 3, 4);
        var waiting = f.MakePair(2, 9);
        f.Tray.itemPairWaitList.Add(waiting);

        f.Tray.UpdateList(q);

        // Q steps back at once to make room; the waiting pair travels into Q's old slot, next to P.
        Assert.Same(q, f.Slots[2].itemPair);
        Assert.Same(f.Slots[2], q.slot);
        Assert.Equal(f.Slots[2].SceneObject.Position, q.SceneObject.Position);
        Assert.Same(waiting, f.Slots[1].itemPair);
        Assert.True(f.Tray.isMakingSpace);
        Assert.Equal(new[] { "" }, f.World.Log.Errors);

        f.World.Seconds(0.5 + TestWorld.Frame);
        Assert.False(f.Tray.isMakingSpace);
        Assert.Empty(f.Tray.itemPairWaitList);
        Assert.Same(p, f.Slots[0].itemPair);
        // The landing's search ran while room was still being made, so no swap started.
        Assert.Empty(f.Boxes());
    }

    [Fact]
    public void With_fewer_than_two_pairs_in_the_tray_a_waiting_pair_goes_to_the_first_free_slot()
    {
        var f = new BoardFixture();
        f.Place(0, 1, 2);
        var waiting = f.MakePair(2, 9);
        f.Tray.itemPairWaitList.Add(waiting);
        f.Tray.UpdateList(waiting);
        Assert.Empty(f.Tray.itemPairWaitList);
        Assert.Null(waiting.slot);

        f.Tray.itemPairWaitList.Add(waiting);
        f.Tray.UpdateList(f.MakePair(7, 7));
        Assert.Same(f.Slots[1], waiting.slot);
        Assert.True(f.Tray.isPositioningPair);
        Assert.Empty(f.World.Log.Errors);
    }

    /// <summary>
    /// Trays written with P, Q, R for pairs (1,2), (3,4), (5,6) and "-" for empty; S is the waiting pair (2,9).
    /// The result is the tray right after the call, S included wherever it was sent.
    /// </summary>
    public static TheoryData<string, string, int, string, bool, string, int, bool> MakeRoom => new()
    {
        // Q steps back to slot 2 and S goes into its place, next to P.
        { "step back", "P Q - -", 1, "", true, "P S Q -", 1, true },
        // Slot 2 is taken: the wait list is served again, which drops S.
        { "next slot taken", "P Q R -", 1, "", true, "P Q R -", 1, true },
        // Only slots up to n - 3 can step back, so Q at slot 2 does not; S goes to the first free slot.
        { "limit n - 3", "P - Q -", 1, "", true, "P S Q -", 2, false },
        { "nothing from start", "P Q - -", 3, "", true, "P Q S -", 2, false },
        { "nothing, empty wait list", "P Q - -", 3, "", false, "P Q - -", 1, false },
        { "a pair travels", "P Q - -", 1, "positioning", true, "P Q - -", 2, false },
        { "a swap runs", "P Q - -", 1, "matching", true, "P Q - -", 2, false },
    };

    [Theory]
    [MemberData(nameof(MakeRoom))]
    public void PlacePairAtFront_steps_a_pair_back_or_gives_up(string why, string tray, int startIndex, string flag, bool waiting,
        string after, int errorLines, bool makingSpace)
    {
        var f = new BoardFixture();
        var names = new Dictionary<ItemPair, string>();
        var layout = tray.Split(' ');
        for (int i = 0; i < layout.Length; i++)
        {
            if (layout[i] == "-") continue;
            int m = (layout[i][0] - 'P') * 2 + 1;
            names[f.Place(i, m, m + 1)] = layout[i];
        }
        var s = f.MakePair(2, 9);
        names[s] = "S";
        if (waiting) f.Tray.itemPairWaitList.Add(s);
        f.Tray.isPositioningPair = flag == "positioning";
        f.Tray.isMatching = flag == "matching";

        f.Tray.PlacePairAtFront(s, startIndex);

        Assert.True(f.World.Log.Errors.All(l => l == ""), why);
        Assert.Equal(errorLines, f.World.Log.Errors.Count());
        Assert.Equal(makingSpace, f.Tray.isMakingSpace);
        var result = string.Join(" ", f.Slots.Select(slot => slot.itemPair == null ? "-" : names[slot.itemPair]));
        Assert.Equal(after, result);
        for (int i = 0; i < f.Slots.Length; i++)
            if (f.Slots[i].itemPair is ItemPair p) Assert.Same(f.Slots[i], p.slot);
        // S stays in the wait list until it lands, unless the tray gave up on it.
        Assert.Equal(waiting && why != "next slot taken", f.Tray.itemPairWaitList.Contains(s));
    }

    public static TheoryData<string> SwapEnds => new() { "empty wait list", "making space", "pair travelling", "neither" };

    [Theory]
    [MemberData(nameof(SwapEnds))]
    public void The_end_of_a_swap_counts_a_match_and_goes_on_by_the_wait_list_and_the_flags(string state)
    {
        var f = new BoardFixture();
        f.Place(0, 1, 2);
        f.Place(1, 3, 1); // a combination the next search would swap
        var w = f.MakePair(8, 9);
        var w2 = f.MakePair(8, 0);
        if (state != "empty wait list") f.Tray.itemPairWaitList.AddRange(new[] { w, w2 });
        f.Tray.isMakingSpace = state == "making space";
        f.Tray.isPositioningPair = state == "pair travelling";
        f.Tray.isMatching = true;
        var gone = f.MakePair(7, 7);
        f.Scene.Destroy(gone.SceneObject);
        f.Tray.itemPairRefrences.Add(gone);

        f.Tray.OnMatchCompleted();

        Assert.Equal(1, f.Stage.matchScore);
        Assert.False(f.Tray.isMatching || f.Tray.isMakingSpace);
        Assert.Equal(state == "neither", f.Tray.isPositioningPair);
        // Only "neither" serves the wait list, with its first pair: that one leaves the list and the next is sent
        // to the first free slot.
        Assert.Null(w.slot);
        Assert.Equal(state == "neither" ? f.Slots[2] : null, w2.slot);
        if (state == "neither") Assert.Equal(new[] { w2 }, f.Tray.itemPairWaitList);
        else if (state != "empty wait list") Assert.Equal(new[] { w, w2 }, f.Tray.itemPairWaitList);
        // The two early stops skip the sweep of destroyed entries.
        bool early = state is "making space" or "pair travelling";
        Assert.Equal(early, f.Tray.itemPairRefrences.Contains(gone));
        // The search runs at once after an empty wait list and after making space was stopped.
        f.World.Seconds(0.2);
        Assert.Equal(state is "empty wait list" or "making space" ? 1 : 0, f.Boxes().Count);
    }
}
