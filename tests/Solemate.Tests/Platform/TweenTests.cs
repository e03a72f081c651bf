/*
 * Drives tweens through a test scene one fixed frame at a time and checks where the tweened values
 * stand after a known number of frames. The constructor creates one box and begins the scene; a
 * test then starts a tween, calls w.Frames to advance it, and reads the tween's state together
 * with the box or component it writes. At sixty frames a second a duration of 0.1 is six frames,
 * and the frame counts and expected fractions follow from that. End values are mostly compared
 * exactly, values along the way within a tolerance.
 */
using System.Numerics;
using Solemate.Platform;
using Solemate.Tests.Support;

namespace Solemate.Tests.Platform;

public class TweenTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the world and the box are
    /// not shared and frame counts start afresh.
    /// </summary>
    readonly TestWorld w = new();
    readonly SceneObject box;

    public TweenTests()
    {
        box = w.Scene.CreateObject("Box");
        w.Scene.Begin();
    }

    TweenFacility Tweens => w.Scene.Tweens;

    [Fact]
    public void A_tenth_of_a_second_at_sixty_frames_completes_in_the_sixth_frame_at_exactly_its_end()
    {
        // The three axes travel by different amounts and in different directions, so an end value
        // mixed up between axes would show.
        var end = new Vector3(0.3f, -0.7f, 1.1f);
        box.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
        int completedIn = 0;
        // The callback records the frame number, which pins completion to one frame rather than
        // just to having happened by the end.
        var t = box.MoveTo(end, 0.1f).SetEase(Ease.InOutBack).OnComplete(() => completedIn = (int)w.Scene.FrameCount);

        w.Frames(1);
        Assert.Equal(TestWorld.Frame, t.Elapsed, 6); // the first advance lands in the frame the tween was made
        Assert.NotEqual(new Vector3(0.1f, 0.2f, 0.3f), box.Position);
        w.Frames(4);
        // Five frames are about 0.083 s of the 0.1 s, so the tween must still be running; the
        // sixth frame brings it to the end.
        Assert.True(t.IsActive);
        w.Frames(1);
        Assert.Equal(6, completedIn);
        Assert.True(t.IsComplete);
        // Exact equality on purpose: the last write has to be the requested end, with no rounding
        // left over from the ease or from summed frame times.
        Assert.Equal(end, box.Position);
    }

    [Fact]
    public void A_tween_made_inside_a_tween_callback_starts_advancing_in_the_next_frame()
    {
        Tween? second = null;
        // 0.05 s is three frames, so the second tween is created during the third frame, while
        // tweens are being advanced.
        box.MoveLocalXTo(1f, 0.05f).OnComplete(() => second = box.MoveLocalYTo(1f, 0.1f));
        w.Frames(3);
        Assert.NotNull(second);
        // Had the new tween joined the pass that created it, it would already show one frame of
        // elapsed time here.
        Assert.Equal(0f, second!.Elapsed);
        Assert.Equal(0f, box.LocalPosition.Y);
        w.Frames(1);
        Assert.Equal(TestWorld.Frame, second.Elapsed, 6);
        Assert.True(box.LocalPosition.Y > 0f);
    }

    [Fact]
    public void A_zero_duration_tween_completes_at_its_first_update()
    {
        bool done = false;
        box.ScaleTo(new Vector3(2f), 0f).OnComplete(() => done = true);
        // Zero duration does not mean completion inside the call: the callback, chained on after
        // ScaleTo, still gets its turn in the next frame.
        Assert.False(done);
        w.Frames(1);
        Assert.True(done);
        Assert.Equal(new Vector3(2f), box.LocalScale);
    }

    [Fact]
    public void A_tween_without_an_ease_uses_the_default_ease()
    {
        Assert.Equal(Ease.OutQuad, TweenFacility.DefaultEase);
        box.MoveLocalXTo(1f, 0.5f);
        // Fifteen frames are 0.25 s, half the duration. OutQuad at 0.5 gives 1 - 0.5 * 0.5 = 0.75,
        // where a linear tween would give 0.5.
        w.Frames(15);
        Assert.Equal(0.75f, box.LocalPosition.X, 4);
    }

    [Fact]
    public void A_delay_holds_the_value_and_the_start_is_read_when_the_delay_ends()
    {
        int updates = 0;
        // The delay and the move take six frames each: frames 1 to 6 wait, frames 7 to 12 move.
        var t = box.MoveLocalXTo(1f, 0.1f).SetEase(Ease.Linear).SetDelay(0.1f).OnUpdate(() => updates++);
        w.Frames(3);
        box.LocalPosition = new Vector3(0.5f, 0, 0); // moved by someone else while the tween waits
        w.Frames(2);
        // Five frames in, the delay is still running, so OnUpdate must not have been called and
        // the value set from outside must stand.
        Assert.Equal(0, updates);
        Assert.Equal(0.5f, box.LocalPosition.X);
        // Frame 9 is three frames into the move, half of it: 0.5 + (1 - 0.5) * 0.5 = 0.75. A start
        // read at creation would give 0.5 instead.
        w.Frames(4);
        Assert.Equal(0.75f, box.LocalPosition.X, 4); // halfway from the value found at the end of the delay
        w.Frames(3);
        Assert.True(t.IsComplete);
        Assert.Equal(1f, box.LocalPosition.X);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 1f, 0f)]
    [InlineData(LoopType.Restart, 1f, 1f)]
    public void Loops_play_one_duration_each(LoopType type, float endOfLoop1, float endOfLoop2)
    {
        var t = box.MoveLocalXTo(1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, type);
        // Thirty frames are exactly one loop. Restart must still show the end value in this frame;
        // the jump back belongs to the next one.
        w.Frames(30);
        Assert.Equal(endOfLoop1, box.LocalPosition.X);
        w.Frames(15);
        Assert.Equal(0.5f, box.LocalPosition.X, 4); // halfway through loop 2 either way
        Assert.True(t.IsActive);
        w.Frames(15);
        Assert.True(t.IsComplete);
        Assert.Equal(endOfLoop2, box.LocalPosition.X);
    }

    [Fact]
    public void A_restart_loop_jumps_back_to_the_start_after_each_loop()
    {
        // No loop type is given, so this also pins Restart as the default.
        box.MoveLocalXTo(1f, 0.5f).SetEase(Ease.Linear).SetLoops(3);
        // Frame 31 is the first frame of loop 2, one thirtieth of the way along; without the jump
        // back the box would still be at 1.
        w.Frames(31);
        Assert.Equal(1f / 30f, box.LocalPosition.X, 4);
    }

    [Fact]
    public void An_endless_yoyo_keeps_going_back_and_forth()
    {
        // A count of -1 means no end. One loop is 0.25 s, or fifteen frames.
        var t = box.MoveLocalYTo(0.3f, 0.25f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // Seven loops end on the outward leg at 0.3, and the eighth brings the value back to 0.
        w.Frames(15 * 7);
        Assert.True(t.IsActive);
        Assert.Equal(0.3f, box.LocalPosition.Y, 4); // end of an odd loop
        w.Frames(15);
        Assert.Equal(0f, box.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_and_completes(bool complete)
    {
        int completions = 0;
        // An endless tween does not complete by running, so a completion counted here can come
        // only from the kill.
        var t = box.MoveLocalYTo(0.3f, 0.25f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);
        // Five of the fifteen frames of the first loop, so the value is neither at the start nor
        // at the end.
        w.Frames(5);
        float midway = box.LocalPosition.Y;

        t.Kill(complete);
        // Further frames show that a killed tween writes nothing more and that its callback does
        // not run a second time.
        w.Frames(5);

        Assert.False(t.IsActive);
        Assert.Equal(complete, t.IsComplete);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(complete ? 0.3f : midway, box.LocalPosition.Y);
        // Both kinds of kill must also take the tween out of the facility's active count.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Completing_a_kill_before_the_delay_ends_still_reads_the_start_and_lands_on_the_end()
    {
        bool done = false;
        var t = box.MoveLocalXTo(2f, 1f).SetDelay(1f).OnComplete(() => done = true);
        // Two frames of a sixty-frame delay: the tween has not begun to move when it is completed
        // by force.
        w.Frames(2);
        t.Kill(complete: true);
        // The callback runs inside Kill, since no frame is stepped between the two lines.
        Assert.True(done);
        Assert.Equal(2f, box.LocalPosition.X);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_stops_quietly()
    {
        int completions = 0, updates = 0;
        var t = box.MoveLocalXTo(1f, 0.2f).OnComplete(() => completions++).OnUpdate(() => updates++);
        w.Frames(3);
        w.Scene.Destroy(box);
        // The position can still be read after Destroy, and it is the value the tween must leave
        // alone.
        float last = box.LocalPosition.X;
        int updatesBefore = updates;
        // The tween had nine of its twelve frames left, so twenty are enough for it to have
        // finished if it were still running.
        w.Frames(20);
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
        Assert.Equal(0, completions);
        Assert.Equal(updatesBefore, updates);
        Assert.Equal(last, box.LocalPosition.X);
    }

    [Fact]
    public void A_tween_waiting_out_its_delay_stops_as_soon_as_its_object_is_destroyed()
    {
        bool done = false;
        var t = box.MoveLocalXTo(1f, 0.1f).SetDelay(1f).OnComplete(() => done = true);
        w.Frames(2);
        w.Scene.Destroy(box);
        // One frame is enough for the tween to be dropped; it must not hold its place until the
        // delay runs out.
        w.Frames(1);
        Assert.False(t.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
        // Delay and move together take 66 frames, so 120 go well past the point where the callback
        // would have run.
        w.Frames(120);
        Assert.False(done);
        Assert.Equal(0f, box.LocalPosition.X);
    }

    [Fact]
    public void A_fade_whose_canvas_group_is_destroyed_stops_quietly()
    {
        var group = box.AddComponent<CanvasGroup>();
        bool done = false;
        var t = group.FadeTo(0f, 0.2f).OnComplete(() => done = true);
        w.Frames(3);
        float last = group.Alpha;
        Assert.True(last < 1f);
        // Only the component is destroyed and the box lives on, so the tween has to watch the
        // group itself and not just its object.
        w.Scene.Destroy(group);
        w.Frames(20);
        Assert.False(done);
        Assert.False(t.IsActive);
        Assert.Equal(last, group.Alpha);
    }

    [Fact]
    public void A_generic_tween_linked_to_an_owner_stops_with_it()
    {
        float value = 0f;
        bool done = false;
        // A tween over a getter and a setter has no object of its own to watch. LinkTo supplies
        // one, and the captured local stands in for any value.
        Tweens.To(() => value, v => value = v, 10f, 0.2f).LinkTo(box).OnComplete(() => done = true);
        w.Frames(2);
        w.Scene.Destroy(box);
        float last = value;
        w.Frames(20);
        Assert.False(done);
        Assert.Equal(last, value);
    }

    [Fact]
    public void With_time_scale_zero_only_real_time_tweens_move()
    {
        var ui = w.Scene.CreateObject("Panel");
        var group = ui.AddComponent<CanvasGroup>();
        // Starting from 0 makes the fade to 1 a visible change.
        group.Alpha = 0f;
        var rect = ui.AddComponent<UiRect>();
        var fade = group.FadeTo(1f, 0.1f).SetRealTime();
        var slide = rect.AnchorPosTo(new Vector2(100, 50), 0.1f).SetRealTime();
        var move = box.MoveLocalXTo(1f, 0.1f);
        // Set after the tweens are made and before any frame runs, so the scale must be applied
        // while advancing, not fixed at creation.
        w.Scene.TimeScale = 0f;

        w.Frames(6);

        Assert.True(fade.IsComplete);
        Assert.True(slide.IsComplete);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Vector2(100, 50), rect.AnchoredPosition);
        Assert.True(move.IsActive);
        // Scaled time stands still, so the ordinary tween stays active with nothing elapsed
        // instead of being completed or dropped.
        Assert.Equal(0f, move.Elapsed);
        Assert.Equal(0f, box.LocalPosition.X);
    }

    [Fact]
    public void Move_writes_world_position_and_one_axis_leaves_the_others_to_other_tweens()
    {
        var parent = w.Scene.CreateObject("Parent");
        // An offset and scaled parent makes world and local values differ: world x 4 is local x (4
        // - 10) / 2 = -3.
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2f);
        var child = w.Scene.CreateObject("Child", parent);
        child.MoveXTo(4f, 0.1f);
        // Runs alongside the x tween. If either wrote the whole position, it would undo the
        // other's axis.
        child.MoveLocalYTo(3f, 0.1f);
        w.Frames(6);
        Assert.Equal(4f, child.Position.X, 4);
        Assert.Equal(3f, child.LocalPosition.Y, 4);
        // Local y 3 under a parent scaled by 2 at height 0 is world y 6.
        Assert.Equal(6f, child.Position.Y, 4);
    }

    [Fact]
    public void RotateBy_adds_the_rotation_about_the_objects_own_axes()
    {
        // The quarter turn about y moves the box's own x axis away from the world's, so turning
        // about the wrong one would be noticed.
        box.LocalRotation = Rotations.Euler(0, 90, 0);
        var rightBefore = box.Right;
        var forwardBefore = box.Forward;
        box.RotateBy(new Vector3(90, 0, 0), 0.1f);
        w.Frames(6);
        // Turning about its own x axis leaves the object's right axis where it was.
        AssertNear(rightBefore, box.Right);
        // After a quarter turn the new forward is at right angles to the old one, so their dot
        // product is about 0.
        Assert.True(Vector3.Dot(forwardBefore, box.Forward) < 1e-4f);
        // The added rotation stands on the right of the product, which applies it in the object's
        // own axes.
        var expected = Rotations.Euler(0, 90, 0) * Rotations.Euler(90, 0, 0);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, box.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void RotateBy_a_full_turn_goes_the_long_way_round()
    {
        var forwardBefore = box.Forward;
        // Start and end are the same orientation, so blending between the two would not move at
        // all; the angle itself has to be run through.
        box.RotateBy(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear);
        // Half of 360 degrees leaves the box facing exactly backwards.
        w.Frames(30);
        AssertNear(-forwardBefore, box.Forward);
        w.Frames(30);
        AssertNear(forwardBefore, box.Forward);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_punch_swings_out_and_ends_exactly_at_the_start(float elasticity, bool swingsPastStart)
    {
        var start = new Vector3(0.5f, 0.6f, 0.7f);
        box.LocalScale = start;
        var t = box.PunchScale(new Vector3(0.3f), 1f, vibrato: 4, elasticity: elasticity).SetEase(Ease.Linear);
        // Extremes opposite to their purpose, so the first sample replaces both.
        float max = float.MinValue, min = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            w.Frames(1);
            // The punch is equal on the three axes, so x alone is enough to measure the swing.
            float offset = box.LocalScale.X - start.X;
            max = MathF.Max(max, offset);
            min = MathF.Min(min, offset);
        }
        Assert.True(t.IsComplete);
        Assert.Equal(start, box.LocalScale);
        // The swing has to reach most of the 0.3 asked for; sampling once a frame may miss the
        // very peak.
        Assert.True(max > 0.25f, $"swung out only {max}");
        // With elasticity 1 the scale must also dip below the start; with 0 it may not, apart from
        // rounding.
        if (swingsPastStart) Assert.True(min < -0.1f, $"swung back only {min}");
        else Assert.True(min >= -1e-6f, $"went past the start by {min}");
    }

    [Fact]
    public void A_path_passes_through_its_waypoints_and_ends_exactly_at_the_last()
    {
        var w0 = new Vector3(0, 0, 0);
        var w1 = new Vector3(1, 1, 0.5f);
        var w2 = new Vector3(2, 0, 1);
        box.LocalPosition = new Vector3(5, 5, 5); // the path starts at its first waypoint, not here
        // Six frames would hide the shape of the path; one second gives sixty steps, with the
        // middle waypoint due at frame 30.
        var t = box.MoveAlongPath(new[] { w0, w1, w2 }, 1f).SetEase(Ease.Linear);
        w.Frames(1);
        Assert.True(Vector3.Distance(w0, box.Position) < 0.05f);
        w.Frames(29);
        AssertNear(w1, box.Position, 2e-3f); // the path is symmetric, so the middle point is half its length
        w.Frames(30);
        Assert.True(t.IsComplete);
        Assert.Equal(w2, box.Position);
    }

    [Theory]
    [InlineData(false)]
    // Laid in the arrays of a longer, finer path (a pooled tween's room): only its own part of them counts.
    [InlineData(true)]
    public void An_uneven_path_passes_through_every_waypoint(bool inRoomForMore)
    {
        var points = new[] { new Vector3(0, 0, 0), new Vector3(0.3f, 1, 0), new Vector3(2, 1.2f, -1), new Vector3(2.5f, -0.5f, 0.5f) };
        CatmullRomPath path;
        if (inRoomForMore)
        {
            // Room is made with 7 and 20, then four points are laid in with 10, so leftover room
            // must not be read as path.
            path = new CatmullRomPath(7, 20);
            path.Set(points, 10);
        }
        else path = new CatmullRomPath(points, 10);
        Assert.Equal(points[^1], path.At(1f));
        // Just short of the end the path must already be close to the last point; a jump there
        // would mean the end is only patched in at 1.
        AssertNear(points[^1], path.At(0.99999f), 2e-3f);
        foreach (var p in points)
        {
            float nearest = float.MaxValue;
            // Where along the path a waypoint falls is not known beforehand, so the path is
            // sampled finely and the closest sample is taken.
            for (int i = 0; i <= 4000; i++) nearest = MathF.Min(nearest, Vector3.Distance(p, path.At(i / 4000f)));
            Assert.True(nearest < 2e-3f, $"the path passes {nearest} away from {p}");
        }
    }

    [Fact]
    public void A_path_runs_at_constant_speed_across_segments_of_different_lengths()
    {
        // The segments are 1 and 4 long. Equal time for each would give steps of about 0.033 and
        // then 0.133, both outside the allowed range around 5 / 60 = 0.083.
        box.MoveAlongPath(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(5, 0, 0) }, 1f).SetEase(Ease.Linear);
        var steps = new List<float>();
        var prev = new Vector3(0, 0, 0);
        for (int i = 0; i < 60; i++)
        {
            w.Frames(1);
            steps.Add(Vector3.Distance(prev, box.Position));
            prev = box.Position;
        }
        float expected = 5f / 60f;
        foreach (var s in steps) Assert.InRange(s, expected * 0.9f, expected * 1.1f);
    }

    [Fact]
    public void Tweens_are_checked_for_misuse()
    {
        // These checks are made in the call itself; no frame has to run before the exception
        // comes.
        Assert.Throws<ArgumentOutOfRangeException>(() => box.MoveTo(Vector3.One, -1f));
        Assert.Throws<ArgumentException>(() => box.MoveAlongPath(new[] { Vector3.One }, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => box.MoveTo(Vector3.One, 1f).SetLoops(0));
        // An object of a second world belongs to another scene, and this scene's facility must
        // refuse it.
        var other = new TestWorld().Scene.CreateObject("Elsewhere");
        Assert.Throws<InvalidOperationException>(() => Tweens.Move(other, Vector3.One, 1f));
    }

    [Fact]
    public void Teardown_stops_every_tween_quietly()
    {
        bool done = false;
        var t = box.MoveTo(Vector3.One, 0.1f).OnComplete(() => done = true);
        // One of six frames has run, so the tween is under way when the scene is torn down.
        w.Frames(1);
        w.Scene.TearDown();
        Assert.False(t.IsActive);
        Assert.False(done);
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together; the message shows
    /// both points when it fails.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
