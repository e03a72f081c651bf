using System.Numerics;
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
}
