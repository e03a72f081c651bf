/*
 * Follows two taps from the shelf to a closed box and checks the time of each stage on the way. A
 * tapped front pair is listed in the tray, let go at the shelf's jump point and flown to a slot;
 * when a second pair shares a model with it, the two trade shoes, the completed pair is boxed and
 * the other moves up. The test relies on Until, which runs the world until a condition holds and
 * returns the seconds that took, so the order of the waits is part of what is checked.
 */
using System.Numerics;
using Solemate.Board;
using Solemate.Tests.Board;
using Solemate.Tests.Support;
using static Solemate.Tests.Shelves.ShelfFixture;

namespace Solemate.Tests.Shelves;

[Collection("Statics")]
public sealed class TapToMatchTests
{
    /// <summary>
    /// Events can only be seen on frame boundaries, so a time may be off by a frame and a little
    /// rounding.
    /// </summary>
    const double Slack = 1.5 * TestWorld.Frame;

    static void At(double expected, double actual) =>
        Assert.True(Math.Abs(expected - actual) <= Slack, $"expected at {expected:0.000} s, happened at {actual:0.000} s");

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Taps_on_front_pairs_of_two_shelves_end_in_a_swap_a_box_and_a_closed_gap()
    {
        var f = new ShelfFixture();
        var world = f.Board.World;
        var tray = f.Board.Tray;
        var left = f.AddShelf("Left", new Vector3(-0.35f, 0.5f, 0f), "1,2 3,4");
        var right = f.AddShelf("Right", new Vector3(0.35f, 0.5f, 0f), "5,1 6,7");
        world.Seconds(0.6);

        // A tap on the pair behind the front is nothing: its object is not armed and the front's collider is below the ray.
        f.Tap(PairOf(right, 1));
        world.Seconds(0.3);
        Assert.Empty(tray.itemPairRefrences);
        Assert.Equal(0, f.Board.CountSound("selectPair"));

        var first = PairOf(left, 0);
        f.Tap(first);
        // t is the time since the tap. Each later wait is added to it, so the expected times are
        // totals: 0.1 s for the release and 0.6 s for the landing, which makes the flight 0.5 s.
        double t = f.Board.Until(() => tray.itemPairRefrences.Count == 1) + TestWorld.Frame;
        Assert.Same(first, tray.itemPairRefrences[0]);
        Assert.Equal(1, f.Board.CountSound("selectPair"));
        t += f.Board.Until(() => first.SceneObject.Parent == null);
        At(0.1, t);
        Near(left.jumpPosition!.Position, first.SceneObject.Position);
        Assert.False(left.dynamicObjects[0].object_.ActiveSelf);
        Assert.Same(f.Board.Slots[0], first.slot);
        t += f.Board.Until(() => !tray.isPositioningPair);
        At(0.6, t);
        Near(f.Board.Slots[0].SceneObject.Position, first.SceneObject.Position);

        // The second shelf's front (5, 1) shares model 1 with the first pair: AnimateMatch1, the first pair ends (1, 1).
        var second = PairOf(right, 0);
        f.Tap(second);
        t = f.Board.Until(() => tray.itemPairRefrences.Count == 2) + TestWorld.Frame;
        // Both conditions are needed: the tray may not be positioning while the pair is still on
        // its shelf, and that must not count as a landing.
        t += f.Board.Until(() => !tray.isPositioningPair && second.SceneObject.Parent == null);
        At(0.6, t);
        Assert.Same(f.Board.Slots[1], second.slot);
        t += f.Board.Until(() => first.boxed);
        At(0.7, t);
        // The first pair held 1,2 and the second 5,1. The first gives its 2 for the second's 1,
        // which leaves 1,1 to be boxed and 5,2 in the tray.
        Assert.Equal("1,1", MatchSearchTests.Held(first));
        Assert.Equal("5,2", MatchSearchTests.Held(second));
        Assert.Equal(1, f.Board.Stage.matchScore);
        // The matched pair leaves the tray's list as soon as it is boxed, well before it is put
        // into the box at 1.3 s.
        Assert.Equal(new[] { second }, tray.itemPairRefrences);
        var box = f.Board.Boxes().Single().SceneObject;
        t += f.Board.Until(() => first.SceneObject.Parent == box);
        At(1.3, t);
        // The gap is closed by the time the pair is in its box: the remaining pair has moved from
        // slot 1 to slot 0.
        Assert.Same(second, f.Board.Slots[0].itemPair);
        Assert.Null(f.Board.Slots[1].itemPair);
        t += f.Board.Until(() => !box.ActiveInHierarchy);
        At(1.95, t);

        // Both rows have slid forward and armed their next pair.
        Assert.True(Collider(left, 1).Enabled);
        Assert.True(Collider(right, 1).Enabled);
        // One take is counted on each shelf, so the ignored tap on the right shelf's rear pair has
        // left no mark.
        Assert.Equal(1, left.itemSelectionCount);
        Assert.Equal(1, right.itemSelectionCount);
    }
}
