using System.Numerics;
using Solemate.Board;
using Solemate.Platform;
using Solemate.Tests.Support;
using static Solemate.Tests.Shelves.ShelfFixture;

namespace Solemate.Tests.Shelves;

/// <summary>The frames of a player's moves, once the first move has been played: taps, jumps, flights, swaps, boxes.</summary>
[Collection("Statics")]
public sealed class MoveAllocationTests
{
    [Fact]
    public void A_tap_swap_box_cycle_allocates_nothing_after_the_first()
    {
        var f = new ShelfFixture();
        var world = f.Board.World;
        var tray = f.Board.Tray;
        // Each cycle takes (a, b) from the left and (b, a) from the right: one swap makes both pairs correct, two
        // boxes fly off and the tray is empty again, so every cycle plays the same frames.
        var left = f.AddShelf("Left", new Vector3(-0.35f, 0.5f, 0f), "1,2 3,4 5,6 7,8");
        var right = f.AddShelf("Right", new Vector3(0.35f, 0.5f, 0f), "2,1 4,3 6,5 8,7");
        world.Seconds(0.6);

        long allocated = 0;
        void Step()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Frames(1);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        void Cycle(int k)
        {
            var a = PairOf(left, k);
            var b = PairOf(right, k);
            f.Tap(a);
            for (int i = 0; i < 40; i++) Step(); // past the jump and into the flight
            f.Tap(b);
            // The swap, both boxes' flights and their way off the screen.
            for (int i = 0; i < 180; i++) Step();
            Assert.True(a.SceneObject.IsDestroyed && b.SceneObject.IsDestroyed, "both pairs boxed and gone");
            Assert.Empty(tray.itemPairRefrences);
            Assert.True(tray.AtRest());
        }

        Cycle(0);
        // The recorders of sound and log keep their room: the next cycles add no more to them than the first did.
        world.Audio.Clear();
        world.Log.Clear();
        allocated = 0;
        Cycle(1);
        world.Audio.Clear();
        world.Log.Clear();
        Cycle(2);

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_mystery_box_waits_and_opens_in_frames_that_allocate_nothing()
    {
        // The game's kind of log, writing nowhere: the test log keeps every line.
        using var log = new StreamDebugLog(TextWriter.Null, null);
        var f = new ShelfFixture(log);
        var world = f.Board.World;
        // The first box opens to warm what a first opening grows; the second, behind a lock, is the one measured.
        var first = f.AddShelf("First", new Vector3(-0.35f, 0.5f, 0f), "mystery:5,5 1,2");
        var second = f.AddShelf("Second", new Vector3(0.35f, 0.5f, 0f), "mystery:6,6 3,4", locked: true);
        world.Seconds(1);
        Assert.Equal("Pair 5_5", PairOf(first, 0).SceneObject.Name);
        var box = BoxOf(second, 0);
        Assert.True(box.box.ActiveSelf);

        second.Unlock();
        // The unlock's frames, the box's wait (a routine of its own) and the opening frame.
        long opening = -1, waiting = 0;
        int frames = 0;
        for (int i = 0; i < 60 && box.box.ActiveSelf; i++, frames++)
        {
            waiting += Math.Max(0, opening);
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Frames(1);
            opening = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.False(box.box.ActiveSelf);
        var pair = PairOf(second, 0);
        Assert.Equal("Pair 6_6", pair.SceneObject.Name);
        Assert.True(pair.SceneObject.ActiveInHierarchy);
        Assert.True(frames >= 20, $"the box opened after {frames} frames, before its wait was over");
        Assert.Equal(0, opening);
        Assert.Equal(0, waiting);
    }
}
