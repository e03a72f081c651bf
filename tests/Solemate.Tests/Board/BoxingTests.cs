/*
 * Follows a pair from the swap that makes its shoes one model, through its box's spawn, flight and
 * departure, to the closing of the gap it leaves in the tray. Tests set pairs up on a fresh
 * BoardFixture, start the work through the tray or the pair, and step the scene's clock frame by
 * frame. Until returns the game time a wait took, and At holds such times against the expected
 * schedule. Waits within a test build on one another, so adding or moving one shifts the checks
 * after it.
 */
using System.Numerics;
using Solemate.Board;
using Solemate.Platform;
using Solemate.Tests.Support;

namespace Solemate.Tests.Board;

/// <summary>
/// Swaps here raise the static ItemPair.onMatchPairs, which ItemPairTests counts. xUnit runs the
/// tests of one collection one after another, so those counts stay apart.
/// </summary>
[Collection("Statics")]
public sealed class BoxingTests
{
    /// <summary>
    /// Until looks only between frames, so an event shows up to a frame late; the other half frame
    /// absorbs rounding.
    /// </summary>
    const double Slack = 1.5 * TestWorld.Frame;

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    static void At(double expected, double actual) =>
        Assert.True(Math.Abs(expected - actual) <= Slack, $"expected at {expected:0.000} s, happened at {actual:0.000} s");

    [Fact]
    public void A_correct_pair_is_boxed_flown_in_and_sent_off_and_the_gap_closes_when_its_flight_ends()
    {
        var f = new BoardFixture();
        // P0 shares no model with the others, so the first combination found is P1's shoe 0 with
        // P2's shoe 1, both model 3. The box comes up at slot 1 and leaves P2 behind a gap.
        f.Place(0, 1, 2);
        var p1 = f.Place(1, 3, 4);
        var p2 = f.Place(2, 5, 3);
        f.Tray.MatchPairs(); // (P1, P2): AnimateMatch1, P1 ends (3, 3)
        f.Until(() => p1.boxed);

        var boxObject = f.Boxes().Single().SceneObject;
        var box = boxObject.GetComponent<ItemBox>()!;
        var slot1 = f.Slots[1].SceneObject.Position;
        var anchor = f.Slots[1].itemBoxSlot.posTransform.Position;
        // The anchor is 0.1 off the slot in x. Only because the two differ does the next check
        // prove that the box takes x from the slot and y and z from the anchor: (-0.19, 0.3,
        // -0.7).
        Assert.NotEqual(anchor.X, slot1.X);
        var b = new Vector3(slot1.X, anchor.Y, anchor.Z);
        Near(b, boxObject.Position);
        Assert.Equal("shoe-icon-3", box.boxIcon.Sprite!.Name);
        Assert.True(f.Tray.isBoxing);
        Assert.Equal(1, f.CountSound("onBoxPair"));
        Assert.DoesNotContain(p1, f.Tray.itemPairRefrences);

        // The flight into the box, along a raised curve; the gap at slot 1 stays open until it ends.
        var start = p1.SceneObject.Position;
        // The top is passed in mid-flight, so the height is sampled on every frame of the wait.
        float peak = start.Y;
        double flight = f.Until(() =>
        {
            peak = MathF.Max(peak, p1.SceneObject.Position.Y);
            return p1.SceneObject.Parent == boxObject;
        });
        // The curve runs through the midpoint raised by 0.3 (a straight flight would peak at the box, 0.15 above it).
        Assert.InRange(peak - (start.Y + b.Y) / 2f, 0.29f, 0.34f);
        // The frame that boxed the pair had already run when this wait began, so it is added to
        // the measured time.
        At(p1.boxDuration, flight + TestWorld.Frame);
        Assert.False(f.Tray.isBoxing);
        Near(b, p1.SceneObject.Position);
        // The box keeps growing under it, so its world scale drifts a little from 0.6 after this frame.
        Near(new Vector3(0.6f, 0.6f, 0.6f), p1.SceneObject.LossyScale, 0.01f);
        // Slot and pair must point at each other after the move. P0 had no gap before it, so P2's
        // move makes the only onAssignSlot sound.
        Assert.Same(p2, f.Slots[1].itemPair);
        Assert.Same(f.Slots[1], p2.slot);
        Assert.Null(f.Slots[2].itemPair);
        Near(slot1, p2.SceneObject.Position);
        Assert.Equal(1, f.CountSound("onAssignSlot"));

        // The shoes drop 0.1 each, the second 0.2 s after the first; the lid closes in 0.1 s and the box waits.
        var shoe0 = p1.items[0].SceneObject;
        var shoe1 = p1.items[1].SceneObject;
        float y0 = shoe0.LocalPosition.Y, y1 = shoe1.LocalPosition.Y;
        var lidOpen = box.boxLid.LocalRotation;
        var lidClosed = lidOpen * Rotations.Euler(box.boxCloseRotation);
        // Time since the flight ended: 0.05 s here with the lid half way, then 0.15 s with the
        // first shoe down, 0.3 s with the box still waiting, and 0.35 s with the second shoe down.
        f.World.Seconds(0.05);
        Assert.True(Quaternion.Dot(lidOpen, box.boxLid.LocalRotation) < 0.9999f && Quaternion.Dot(lidClosed, box.boxLid.LocalRotation) < 0.9999f);
        f.World.Seconds(0.1);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(lidClosed, box.boxLid.LocalRotation)) > 0.9999f, "the lid has closed by its rotation");
        Assert.Equal(y0 - 0.1f, shoe0.LocalPosition.Y, 4);
        Assert.Equal(y1, shoe1.LocalPosition.Y, 4);
        Near(b, boxObject.Position);
        f.World.Seconds(0.15);
        Near(b, boxObject.Position);
        f.World.Seconds(0.05);
        Assert.Equal(y1 - 0.1f, shoe1.LocalPosition.Y, 4);

        // The box has grown to its end scale, and is put away 0.65 s after the flight ended, at (2x, 2y, z + 1).
        Near(new Vector3(0.38f, 0.576f, 0.58f), boxObject.LocalScale);
        Assert.True(boxObject.ActiveInHierarchy);
        // The 0.35 s are the four steps already taken since the flight ended: 0.05 + 0.1 + 0.15 +
        // 0.05.
        double gone = f.Until(() => !boxObject.ActiveInHierarchy) + 0.35;
        // 0.1 s lid, 0.25 s wait, 0.3 s flight: gone 0.65 s after the pair went in.
        At(0.65, gone);
        Near(new Vector3(2 * b.X, 2 * b.Y, b.Z + 1f), boxObject.Position);
        Assert.True(p1.SceneObject.IsDestroyed);
        f.World.Frames(1);
        Assert.Empty(f.Boxes());
    }

    [Fact]
    public void The_box_put_away_after_its_flight_comes_back_as_new_for_the_next_pair()
    {
        var f = new BoardFixture();
        f.Place(0, 1, 2);
        var p1 = f.Place(1, 3, 4);
        var p2 = f.Place(2, 5, 3);
        f.Tray.MatchPairs(); // P1 ends (3, 3), P2 (5, 4)
        f.Until(() => p1.boxed);
        var box = f.Boxes().Single();
        var o = box.SceneObject;
        // Taken on the frame the box is first seen, before growth and lid have run their course;
        // the second box is read at the same point, so the values compare like for like.
        var (scale, lid, children) = (o.LocalScale, box.boxLid.LocalRotation, o.ChildCount);
        f.Until(() => !o.ActiveInHierarchy);
        f.World.Frames(1);
        Assert.True(p1.SceneObject.IsDestroyed);
        Assert.Equal(children, o.ChildCount);

        // P2 moved to slot 1 when the first flight ended, which leaves slot 2 free. Its shoe 1 and
        // the new pair's shoe 0 are both model 4.
        f.Place(2, 4, 9);
        f.Tray.MatchPairs(); // P2 (now in slot 1) ends (4, 4)
        f.Until(() => p2.boxed);
        Assert.Same(box, f.Boxes().Single());
        Assert.Equal(scale, o.LocalScale);
        Assert.Equal(lid, box.boxLid.LocalRotation);
        Assert.Equal("shoe-icon-4", box.boxIcon.Sprite!.Name);
        var anchor = f.Slots[1].itemBoxSlot.posTransform.Position;
        Near(new Vector3(f.Slots[1].SceneObject.Position.X, anchor.Y, anchor.Z), o.Position);
        Assert.Same(o, f.Scene.Roots[^1]);
        f.Until(() => p2.SceneObject.Parent == o);
        f.Until(() => !o.ActiveInHierarchy);
        Assert.True(p2.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Boxing_drops_the_pair_from_the_selected_list_skipping_the_entry_after_each_removal()
    {
        var f = new BoardFixture();
        var p = f.Place(0, 3, 3);
        var q = f.MakePair(4, 5);
        f.Tray.itemPairRefrences.AddRange(new[] { p, p, q, p });
        // BoxItem is called without a swap before it, so the test empties the slot itself.
        f.Slots[0].itemPair = null;
        p.BoxItem(f.Slots[0]);
        // By index: removing entry 0 slides the second p into its place, where it is passed over;
        // entry 1 is now q, and entry 2, the last p, is removed. That leaves p, q.
        Assert.Equal(new[] { p, q }, f.Tray.itemPairRefrences);
    }

    [Fact]
    public void Gaps_stay_open_when_a_flight_ends_while_a_pair_travels()
    {
        var f = new BoardFixture();
        f.Place(0, 1, 3);
        var a = f.Place(1, 2, 7);
        var b = f.Place(2, 2, 7);
        var y = f.Place(3, 4, 5);
        f.Tray.MatchPairs(); // AnimateMatch3: both end correct, each into its own box, one match
        f.Until(() => b.boxed);
        Assert.True(a.boxed);
        Assert.Equal(2, f.Boxes().Count);
        Assert.Equal(1, f.Stage.matchScore);

        // A flight into the box takes 0.6 s and a pair's travel 0.5 s. Sent off 0.3 s into the
        // flights, z is still under way when they end.
        f.World.Seconds(0.3);
        var z = f.MakePair(6, 8);
        f.Tray.MovePairToSlot(z, f.Tray.GetEmptySlot());
        Assert.Same(f.Slots[1], z.slot);
        f.Until(() => a.SceneObject.Parent != null && b.SceneObject.Parent != null);
        Assert.True(f.Tray.isPositioningPair);

        f.Until(() => !f.Tray.isPositioningPair);
        // The closing is not made up for once z has landed: y stays in slot 3 behind the empty
        // slot 2.
        f.World.Seconds(1);
        Assert.Same(z, f.Slots[1].itemPair);
        Assert.Null(f.Slots[2].itemPair);
        Assert.Same(y, f.Slots[3].itemPair);
        Assert.Equal(0, f.CountSound("onAssignSlot"));
    }

    [Fact]
    public void Gap_closing_moves_every_pair_forward_in_order()
    {
        var f = new BoardFixture();
        var p = f.Place(1, 1, 2);
        var q = f.Place(3, 3, 4);
        int pulses = f.World.Haptics.Pulses;
        f.Tray.ReorderToRemoveSpace();
        Assert.Same(p, f.Slots[0].itemPair);
        Assert.Same(q, f.Slots[1].itemPair);
        Assert.Null(f.Slots[2].itemPair);
        Assert.Null(f.Slots[3].itemPair);
        Assert.Equal(2, f.CountSound("onAssignSlot"));
        Assert.Equal(pulses + 2, f.World.Haptics.Pulses);
    }

    [Fact]
    public void One_cycle_from_a_landing_to_the_box_put_away_and_the_closed_gaps()
    {
        var f = new BoardFixture();
        var p0 = f.Place(0, 1, 2);
        var p1 = f.Place(1, 3, 4);
        var p2 = f.MakePair(5, 1);
        f.Tray.MovePairToSlot(p2, f.Tray.GetEmptySlot());
        // Sums the waits, so every check reads as time since the pair set off: 0.5 s travel, 0.1 s
        // to the swap's end, 0.6 s flight, 0.65 s until the box is gone.
        double t = 0;

        t += f.Until(() => !f.Tray.isPositioningPair);
        At(0.5, t);
        t += f.Until(() => f.Tray.isMatching);
        At(0.5 + TestWorld.Frame, t);
        t += f.Until(() => p0.boxed);
        At(0.6, t);
        Assert.Equal(1, f.Stage.matchScore);
        Assert.Equal("5,2", MatchSearchTests.Held(p2));
        var boxObject = f.Boxes().Single().SceneObject;
        t += f.Until(() => p0.SceneObject.Parent == boxObject);
        At(1.2, t);
        Assert.Same(p1, f.Slots[0].itemPair);
        Assert.Same(p2, f.Slots[1].itemPair);
        Assert.Null(f.Slots[2].itemPair);
        t += f.Until(() => !boxObject.ActiveInHierarchy);
        At(1.85, t);
        Assert.Equal(1, f.CountSound("onMatch"));
        Assert.Equal(1, f.CountSound("onBoxPair"));
        // P1 and P2 each move one slot forward; the landing itself adds no such sound.
        Assert.Equal(2, f.CountSound("onAssignSlot"));
    }
}
