/*
 * Checks the cutter's idle bob, its collection, and the counter that counts and spends cutters.
 * Each test builds a ShelfFixture, steps its world by frames or seconds and reads the resulting
 * state. The static OnCollectBoxCutter notification links cutter and counter, so some tests raise
 * it directly and need no shelf at all. Subscriptions to it would outlive a test, which is why
 * they are cleared both before and after each one.
 */
using System.Numerics;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Shell;
using Solemate.Tests.Support;
using static Solemate.Tests.Shelves.ShelfFixture;

namespace Solemate.Tests.Shelves;

/// <summary>
/// xUnit runs the classes of one collection one after another, which the shared static
/// notifications need.
/// </summary>
[Collection("Statics")]
public sealed class BoxCutterTests : IDisposable
{
    // Scenes of earlier tests are never torn down; their components would still hear these.
    public BoxCutterTests() => ClearBoxNotifications();

    public void Dispose() => ClearBoxNotifications();

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_waiting_cutter_bobs_to_0_3_and_back_every_quarter_second()
    {
        var f = new ShelfFixture();
        var shelf = f.AddShelf("Cutters", new Vector3(0.35f, 0.5f, 0f), "cutter");
        f.Board.World.Frames(1);
        var blade = CutterOf(shelf, 0).cutter;
        // The bob started in the shelf's first frame and has had that frame already.
        var start = f.Scene.Time - TestWorld.Frame;

        double[] at = { 0.25, 0.5, 0.75, 1.0 };
        float[] y = { 0.3f, 0f, 0.3f, 0f };
        for (int i = 0; i < at.Length; i++)
        {
            // Each wait is measured from the start of the bob, not from the last check, so
            // rounding to whole frames does not add up. The first wait is 0.25 s less the one
            // frame already played.
            f.Board.World.Seconds(start + at[i] - f.Scene.Time);
            Assert.InRange(blade.LocalPosition.Y, y[i] - 0.01f, y[i] + 0.01f);
        }
    }

    [Fact]
    public void A_tap_collects_the_cutter_lift_shrink_and_then_the_counter_and_the_notification()
    {
        var f = new ShelfFixture();
        var shelf = f.AddShelf("Cutters", new Vector3(0.35f, 0.5f, 0f), "cutter cutter");
        f.Board.World.Seconds(0.6);
        var cutter = CutterOf(shelf, 0);
        var blade = cutter.cutter;
        var item = cutter.SceneObject;
        // The bob is finished on collection, so the lift starts from its top.
        var top = item.TransformPoint(new Vector3(blade.LocalPosition.X, 0.3f, blade.LocalPosition.Z));
        var seen = new List<(double, int)>();
        // The count is read inside the handler, so the 1 checked below proves that the counter was
        // raised before this subscriber was called.
        BoxCutter.OnCollectBoxCutter.Subscribe(() => seen.Add((f.Scene.Time, f.CutterCounter.count)));
        // Hidden on purpose, so that the alpha of 1 at the end can only come from the collection.
        f.CutterCounter.canvasGroup.Alpha = 0f;

        f.TapObject(shelf, 0);
        f.Board.World.Frames(1);
        double tapped = f.Scene.Time;
        // The blade is detached as soon as the collection starts, so its position is checked in
        // world space from here on.
        Assert.Null(blade.Parent);
        Assert.Equal(1, cutter.collectionFx!.PlayCount);
        Assert.Equal(1, shelf.itemSelectionCount);

        // The frame of the tap already counts towards the 0.2 s lift, so one frame less brings the
        // blade to its highest point.
        f.Board.World.Seconds(0.2 - TestWorld.Frame);
        Near(top + new Vector3(0f, 0.2f, 0f), blade.Position);
        Assert.Empty(seen);

        f.Board.World.Seconds(0.2);
        Assert.Equal(Vector3.Zero, blade.LocalScale);
        Assert.True(item.IsDestroyed);
        Assert.True(blade.IsDestroyed);
        // The counter has counted by the time anyone else hears of the cutter.
        var (time, count) = Assert.Single(seen);
        // Lift and shrink take 0.2 s each. With frames of 1/60 s the range runs from about 0.367
        // to 0.417 s, which leaves room for steps that end on whole frames.
        Assert.InRange(time - tapped, 0.4 - 2 * TestWorld.Frame, 0.4 + TestWorld.Frame);
        Assert.Equal(1, count);
        Assert.Equal("1", f.CutterCounter.text.Text);
        Assert.Equal(1f, f.CutterCounter.canvasGroup.Alpha);

        // A second call on a cutter being collected does nothing.
        cutter.OnSelectCutter();
        // Longer than the 0.4 s a collection takes, so a second run would have raised its
        // notification by now.
        f.Board.World.Seconds(0.5);
        Assert.Single(seen);
    }

    [Fact]
    public void A_second_tap_during_the_collection_does_nothing()
    {
        var f = new ShelfFixture();
        var shelf = f.AddShelf("Cutters", new Vector3(0.35f, 0.5f, 0f), "cutter");
        f.Board.World.Seconds(0.6);
        var cutter = CutterOf(shelf, 0);
        int heard = 0;
        BoxCutter.OnCollectBoxCutter.Subscribe(() => heard++);

        // Called directly instead of through a tap, so it is the cutter's own guard that is tested
        // and not the shelf's handling of taps.
        cutter.OnSelectCutter();
        f.Board.World.Seconds(0.1);
        // At 0.1 s the first collection is still lifting the blade. The 0.6 s that follow would be
        // enough for a second collection to finish and be heard.
        cutter.OnSelectCutter();
        f.Board.World.Seconds(0.6);

        Assert.Equal(1, heard);
        Assert.Equal(1, cutter.collectionFx!.PlayCount);
        Assert.Equal(1, f.CutterCounter.count);
    }

    /// <summary>
    /// Only an alpha of exactly 0 is raised to 1; a half-shown counter stays at 0.5. The count goes
    /// from 4 to 5 in all three cases.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Counting_a_cutter_shows_the_counter_only_when_it_is_fully_hidden(float alpha, float after)
    {
        var f = new ShelfFixture();
        var counter = f.CutterCounter;
        counter.count = 4;
        counter.canvasGroup.Alpha = alpha;

        BoxCutter.OnCollectBoxCutter.Raise();

        Assert.Equal(5, counter.count);
        Assert.Equal("5", counter.text.Text);
        Assert.Equal(after, counter.canvasGroup.Alpha);
    }

    [Fact]
    public void Using_cutters_lowers_the_count_shows_it_and_tells_the_boxes_after()
    {
        var f = new ShelfFixture();
        var counter = f.CutterCounter;
        counter.count = 3;
        var seen = new List<(int, string)>();
        // The handler sees 3 - 2 = 1 in both the count and the label, so both must be updated
        // before the notification is raised.
        BoxCutterUIElement.onUseCutter.Subscribe(() => seen.Add((counter.count, counter.text.Text)));

        counter.OnUseCutter(2);

        Assert.Equal(new[] { (1, "1") }, seen);
    }

    [Fact]
    public void A_disabled_counter_stops_counting()
    {
        var f = new ShelfFixture();
        var counter = f.CutterCounter;
        counter.Enabled = false;
        BoxCutter.OnCollectBoxCutter.Raise();
        Assert.Equal(0, counter.count);

        counter.Enabled = true;
        BoxCutter.OnCollectBoxCutter.Raise();
        Assert.Equal(1, counter.count);
        // Enabling again must leave one subscription, not two; a doubled one would count each
        // cutter twice.
        Assert.Equal(1, BoxCutter.OnCollectBoxCutter.SubscriberCount);
    }

    [Fact]
    public void After_a_stage_restart_the_counter_keeps_its_old_number_until_the_next_collection_shows_1()
    {
        var f = new ShelfFixture();
        var shelf = f.AddShelf("Cutters", new Vector3(0.35f, 0.5f, 0f), "cutter cutter");
        f.Board.World.Seconds(0.6);
        f.TapObject(shelf, 0);
        f.Board.World.Seconds(0.5);
        Assert.Equal("1", f.CutterCounter.text.Text);

        f.Board.Stage.RestartLevel();
        Assert.Equal(0, f.CutterCounter.count);
        Assert.Equal("1", f.CutterCounter.text.Text);

        // The row must have a cutter ready at its front again before the tap; the last 0.6 s
        // repeat the wait used before the first one.
        f.Board.World.Seconds(0.8 + 0.6);
        f.TapObject(shelf, 0);
        f.Board.World.Seconds(0.5);
        // The restart set the count to 0 without touching the label, so this collection writes 1.
        // Had the old count survived, the label would read 2.
        Assert.Equal(1, f.CutterCounter.count);
        Assert.Equal("1", f.CutterCounter.text.Text);
    }
}
