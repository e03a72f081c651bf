/*
 * Runs a scene with a component that allocates on each update, one that just counts, and a tween
 * whose completion allocates, then checks what AllocationProbe reports. Two frames pass before the
 * static Report hook is set, and the finally clears it. The "Statics" collection keeps xUnit from
 * running this beside other tests of that collection.
 */
using System.Numerics;
using Solemate.Platform;
using Solemate.Tests.Support;

namespace Solemate.Tests.Platform;

/// <summary>The allocation benchmark's probe: what a frame's pieces allocated, told by what ran.</summary>
[Collection("Statics")]
public sealed class AllocationProbeTests
{
    sealed class Allocates : Component
    {
        public object? Kept;
        protected internal override void OnUpdate() => Kept = new byte[100];
    }

    sealed class Quiet : Component
    {
        public int Count;
        protected internal override void OnUpdate() => Count++;
    }

    [Fact]
    public void Pieces_that_allocate_are_told_by_what_ran_and_quiet_ones_are_not()
    {
        var w = new TestWorld();
        w.Scene.CreateObject("A").AddComponent<Allocates>();
        var quiet = w.Scene.CreateObject("Q");
        quiet.AddComponent<Quiet>();
        w.Scene.Begin();
        object? kept = null;
        // It ends in the third frame, inside the probed ones.
        w.Scene.Tweens.Move(quiet, Vector3.One, 0.04f).OnComplete(() => kept = new int[50]);
        w.Frames(2);

        var told = new List<(string What, long Bytes)>();
        AllocationProbe.Report = (what, bytes) => told.Add((AllocationProbe.Name(what), bytes));
        try { w.Frames(3); }
        finally { AllocationProbe.Report = null; }

        Assert.NotNull(kept);
        // Fifty ints of 4 bytes make at least 200. The completion lambda belongs to this class, so
        // its reported name starts with the class name.
        Assert.Contains(told, t => t.What.StartsWith(nameof(AllocationProbeTests)) && t.Bytes >= 200);
        // One report of 100 bytes or more for each of the three probed frames.
        Assert.Equal(3, told.Count(t => t.What == nameof(Allocates) && t.Bytes >= 100));
        Assert.DoesNotContain(told, t => t.What == nameof(Quiet));
    }
}
