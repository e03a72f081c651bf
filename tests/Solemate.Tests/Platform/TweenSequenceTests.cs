/*
 * Checks sequences of tweens: when children start and end, the order of callbacks, durations,
 * killing, and misuse. The constructor makes two objects and begins the scene; a test then builds
 * a sequence through Tweens, advances the world with Frames and reads positions or the shared log.
 * A frame lasts 1/60 second, so a tween of 0.1 seconds takes 6 frames, and the frame counts in the
 * tests follow from that. xUnit creates a new instance for each test case, so neither the log nor
 * the scene carries over.
 */
using System.Numerics;
using Solemate.Platform;
using Solemate.Tests.Support;

namespace Solemate.Tests.Platform;

public class TweenSequenceTests
{
    readonly TestWorld w = new();
    readonly SceneObject a, b;
    readonly List<string> log = new();

    public TweenSequenceTests()
    {
        a = w.Scene.CreateObject("A");
        b = w.Scene.CreateObject("B");
        w.Scene.Begin();
    }

    TweenFacility Tweens => w.Scene.Tweens;

    [Fact]
    public void Tweens_ending_together_complete_in_the_order_added_then_the_sequence_updates_then_completes()
    {
        int updates = 0;
        // The update callback logs only once something else has been logged, so the five frames
        // before the tweens end leave no entries. In the sixth both children finish first, which
        // places its single entry after theirs.
        var seq = Tweens.Sequence()
            .Append(a.MoveTo(new Vector3(1, 0, 0), 0.1f).OnComplete(() => log.Add("first")))
            .Insert(0f, b.MoveTo(new Vector3(0, 1, 0), 0.1f).OnComplete(() => log.Add("second")))
            .OnUpdate(() => { updates++; if (log.Count > 0) log.Add("sequence update"); })
            .OnComplete(() => log.Add("sequence complete"));

        w.Frames(1);
        Assert.Equal(1, updates); // the update callback runs on the sequence's first update too
        w.Frames(5);

        Assert.Equal(new[] { "first", "second", "sequence update", "sequence complete" }, log);
        Assert.Equal(6, updates);
        Assert.True(seq.IsComplete);
        Assert.Equal(new Vector3(1, 0, 0), a.Position);
        Assert.Equal(new Vector3(0, 1, 0), b.Position);
    }

    [Fact]
    public void An_appended_tween_reads_its_start_when_the_sequence_reaches_it()
    {
        // Both tweens are created while x is 0. Had the second read its start then, it would be at
        // 1.5 halfway and not at 2.
        var seq = Tweens.Sequence()
            .Append(a.MoveLocalXTo(1f, 0.1f).SetEase(Ease.Linear))
            .Append(a.MoveLocalXTo(3f, 0.1f).SetEase(Ease.Linear));
        Assert.Equal(0.2f, seq.Duration, 5);

        w.Frames(3);
        Assert.Equal(0.5f, a.LocalPosition.X, 4);
        w.Frames(6);
        Assert.Equal(2f, a.LocalPosition.X, 4); // halfway from 1, where the first left it, to 3
        w.Frames(3);
        Assert.True(seq.IsComplete);
        Assert.Equal(3f, a.LocalPosition.X);
    }

    [Fact]
    public void Duration_grows_with_appends_intervals_and_inserts()
    {
        var seq = Tweens.Sequence();
        seq.Append(a.MoveTo(Vector3.One, 0.6f));
        Assert.Equal(0.6f, seq.Duration, 5);
        // This runs alongside the move and ends with it at 0.6, so the duration does not grow.
        seq.Insert(0f, a.ScaleTo(new Vector3(0.6f), seq.Duration));
        Assert.Equal(0.6f, seq.Duration, 5);
        seq.AppendInterval(0.25f);
        Assert.Equal(0.85f, seq.Duration, 5);
        // The delay counts once and the loops multiply only the tween: 0.05 + 2 * 0.1 = 0.25, and
        // 0.85 + 0.25 = 1.1.
        seq.Append(b.MoveTo(Vector3.One, 0.1f).SetDelay(0.05f).SetLoops(2));
        Assert.Equal(1.1f, seq.Duration, 5);
        // Inserting past the end leaves a gap from 1.1 to 2, and the duration becomes the end of
        // the new tween, 2 + 0.5.
        seq.Insert(2f, b.MoveTo(Vector3.Zero, 0.5f));
        Assert.Equal(2.5f, seq.Duration, 5);
    }

    [Fact]
    public void Callbacks_run_at_their_times_and_a_chain_of_steps_runs_in_order()
    {
        // The step boundaries at 0.1, 0.2 and 0.3 seconds fall on frames 6, 12 and 18. The
        // callback at 0.05 is added last yet runs at frame 3, because its time decides and not the
        // order of adding. A callback takes no time, so the move starts right at 0.2.
        var seq = Tweens.Sequence()
            .Append(a.ScaleTo(Vector3.One * 2, 0.1f).OnComplete(() => log.Add($"grown {w.Scene.FrameCount}")))
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add($"callback {w.Scene.FrameCount}"))
            .Append(a.MoveLocalXTo(-0.3f, 0.1f).OnComplete(() => log.Add($"moved {w.Scene.FrameCount}")))
            .InsertCallback(0.05f, () => log.Add($"early {w.Scene.FrameCount}"))
            .OnComplete(() => log.Add($"done {w.Scene.FrameCount}"));

        w.Frames(20);

        Assert.Equal(new[] { "early 3", "grown 6", "callback 12", "moved 18", "done 18" }, log);
        Assert.True(seq.IsComplete);
        Assert.Equal(-0.3f, a.LocalPosition.X);
    }

    [Fact]
    public void A_sequence_with_a_delay_runs_on_real_time_when_asked()
    {
        var seq = Tweens.Sequence()
            .Append(a.MoveLocalXTo(1f, 0.1f))
            .SetDelay(0.1f)
            .SetRealTime();
        // With the time scale at 0 only real time advances. Five frames stay inside the delay of
        // 6, and seven more reach 12 frames, the delay plus the tween.
        w.Scene.TimeScale = 0f;
        w.Frames(5);
        Assert.Equal(0f, a.LocalPosition.X);
        w.Frames(7);
        Assert.True(seq.IsComplete);
        Assert.Equal(1f, a.LocalPosition.X);
    }

    [Fact]
    public void A_tween_inside_a_sequence_is_driven_only_by_it()
    {
        // On its own this tween would have moved after two frames. Inside the sequence it waits 3
        // frames for the interval, so after six it is halfway.
        var move = a.MoveLocalXTo(1f, 0.1f).SetEase(Ease.Linear);
        Tweens.Sequence().AppendInterval(0.05f).Append(move);
        w.Frames(2);
        Assert.Equal(0f, a.LocalPosition.X);
        w.Frames(4);
        Assert.Equal(0.5f, a.LocalPosition.X, 4);
        // The sequence counts as one active tween; its child is not counted separately.
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_a_sequence_stops_or_completes_its_tweens(bool complete)
    {
        var first = a.MoveLocalXTo(1f, 0.1f).OnComplete(() => log.Add("first"));
        var second = b.MoveLocalXTo(2f, 0.1f).OnComplete(() => log.Add("second"));
        var seq = Tweens.Sequence().Append(first).Append(second).OnComplete(() => log.Add("sequence"));
        // Two frames leave the first tween partly done and the second not yet started.
        w.Frames(2);

        seq.Kill(complete);
        // The whole sequence lasts 12 frames, so 20 more would expose a child that kept running
        // after the kill.
        w.Frames(20);

        Assert.False(first.IsActive);
        Assert.False(second.IsActive);
        if (complete)
        {
            // Completing also finishes the tween that had not started, and the callbacks keep
            // their normal order.
            Assert.Equal(new[] { "first", "second", "sequence" }, log);
            Assert.Equal(2f, b.LocalPosition.X);
        }
        else
        {
            Assert.Empty(log);
            Assert.Equal(0f, b.LocalPosition.X);
        }
    }

    [Fact]
    public void A_destroyed_target_inside_a_sequence_stops_quietly_and_the_rest_goes_on()
    {
        var seq = Tweens.Sequence()
            .Append(a.MoveLocalXTo(1f, 0.1f).OnComplete(() => log.Add("a")))
            .Insert(0f, b.MoveLocalXTo(1f, 0.1f).OnComplete(() => log.Add("b")))
            .OnComplete(() => log.Add("sequence"));
        w.Frames(2);
        // The target goes while its tween is running. That tween's completion callback must not
        // run, but the sequence still has to reach its end.
        w.Scene.Destroy(a);
        w.Frames(10);
        Assert.Equal(new[] { "b", "sequence" }, log);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Sequences_are_checked_for_misuse()
    {
        var running = a.MoveLocalXTo(1f, 1f);
        // One frame starts the tween, and a tween that has started can't be put into a sequence.
        w.Frames(1);
        var seq = Tweens.Sequence();
        Assert.Throws<InvalidOperationException>(() => seq.Append(running));
        // An endless child would give the sequence no end, so it is refused here and again below,
        // when a child already added asks for endless loops.
        Assert.Throws<InvalidOperationException>(() => seq.Append(b.MoveTo(Vector3.One, 1f).SetLoops(-1)));
        Assert.Throws<NotSupportedException>(() => seq.SetLoops(2));
        var child = b.ScaleTo(Vector3.One, 1f);
        seq.Append(child);
        // A tween belongs to one sequence at most, since two would both drive it.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(child));
        Assert.Throws<InvalidOperationException>(() => child.SetLoops(-1));
        w.Frames(1);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f)); // started sequences are fixed
    }
}
