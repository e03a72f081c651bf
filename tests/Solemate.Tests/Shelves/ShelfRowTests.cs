/*
 * Checks a single shelf's row from being built to being emptied: which objects are shown, which
 * one can be tapped, how the row slides after a take, and how locking and Regenerate change that.
 * ShelfFixture builds a shelf from a string with one entry per object, front first, and the row
 * appears once the world's clock runs. Tests then take an entry by SelectPair, by the click
 * handler or by a tap at a position, and advance the clock through the slide. Records keep their
 * index after a take, and itemSelectionCount tells how many have gone, so it is also the index of
 * the current front.
 */
using System.Numerics;
using Solemate.Board;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Tests.Board;
using Solemate.Tests.Support;
using static Solemate.Tests.Shelves.ShelfFixture;

namespace Solemate.Tests.Shelves;

[Collection("Statics")]
public sealed class ShelfRowTests
{
    static readonly Vector3 Shown = new(0.16f, 0.16f, 0.16f);
    static readonly Color Bright = new(0.9f, 0.9f, 0.9f, 100f);
    static readonly Color Dim = new(0.4f, 0.4f, 0.4f, 100f);

    /// <summary>
    /// Moved and scaled vectors pick up float rounding on their way, so they are compared by
    /// distance instead of exactly.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_five_entry_row_shows_two_arms_the_front_and_slides_forward_when_the_front_is_taken()
    {
        var f = new ShelfFixture();
        var shelf = f.AddShelf("Shelf", new Vector3(-0.35f, 0.5f, 0f), "1,2 3,4 5,6 7,8 9,0");
        f.Board.World.Seconds(0.6);

        var records = shelf.dynamicObjects;
        Assert.Equal(5, records.Count);
        for (int k = 0; k < 5; k++)
        {
            var o = records[k].object_;
            Assert.Same(shelf.spawnPositionTransform.GetChild(k), o);
            // Places are set along local z: entry 0 at 0, entry 1 at one spacing, entry 4 at four.
            // Slot numbers start at 1, so entry 0 has slot 1.
            Assert.Equal(new Vector3(0f, 0f, shelf.spacing * k), o.LocalPosition);
            Assert.Equal(k + 1, o.GetComponent<GenericItemShelfObject>()!.slotNumber);
            Assert.Same(shelf, o.GetComponent<GenericItemShelfObject>()!.shelf);
            var handler = o.GetComponent<ClickHandler>()!;
            Assert.Equal((shelf, SpawnType.ItemPair, f.Board.Tray), (handler.itemShelf, handler.spawnType, handler.matchManager));
            // The record's position is the spawn point itself, the same for all five, and not the
            // object's own place in the row.
            Assert.Equal(shelf.spawnPositionTransform.Position, records[k].position);
            Assert.Same(o.GetChild(0).GetComponent<ItemPair>(), records[k].itemPair);
            Assert.Same(shelf, records[k].itemPair!.shelf);
            Assert.Same(f.Board.Tray, records[k].itemPair!.matchManager);
            // Two objects are shown by default; the others already exist at scale zero and wait
            // for a slide to bring them up.
            Near(k < 2 ? Shown : Vector3.Zero, o.LocalScale);
            Assert.Equal(k == 0, Collider(shelf, k).Enabled);
            Assert.Equal(k == 0, records[k].itemPair!.activeColorEnabled);
            Assert.Equal(k == 0 ? Bright : Dim, Tint(records[k].itemPair!, 1));
        }

        // The positions are copied before the take, because after the slide record j has to stand
        // where record j - 1 stood.
        var before = records.Select(r => r.object_.Position).ToArray();
        var front = PairOf(shelf, 0);
        front.SelectPair();
        f.Board.World.Seconds(0.1);
        // The pair leaves its shelf object, which is switched off but keeps its record, so the
        // indexes below stay valid.
        Assert.Null(front.SceneObject.Parent);
        Assert.False(records[0].object_.ActiveSelf);
        Assert.Equal(1, shelf.itemSelectionCount);
        Assert.False(shelf.isEmpty);

        // The slide waits 0.1 s, then every record moves one place forward; record 0 stays.
        f.Board.World.Seconds(0.1);
        for (int j = 1; j < 5; j++) Near(before[j], records[j].object_.Position);
        f.Board.World.Seconds(0.5 + TestWorld.Frame);
        Near(before[0], records[0].object_.Position);
        for (int j = 1; j < 5; j++) Near(before[j - 1], records[j].object_.Position);

        // The whole remaining row is bright after a slide, though only record 1 has its collider
        // on. Brightness therefore does not tell whether an object can be tapped.
        for (int j = 1; j < 5; j++) Assert.True(records[j].itemPair!.activeColorEnabled);
        Assert.True(Collider(shelf, 1).Enabled);
        Assert.False(Collider(shelf, 2).Enabled);
        // Record 2 has become the second in the row and grows to full size, while 3 and 4 are
        // still beyond the two shown.
        Near(Shown, records[2].object_.LocalScale);
        Near(Vector3.Zero, records[3].object_.LocalScale);
        Near(Vector3.Zero, records[4].object_.LocalScale);
    }

    /// <summary>
    /// Two separate reasons for a shelf to arm nothing; the locked one still shows two objects, the
    /// other shows none.
    /// </summary>
    public static TheoryData<string, int, bool> Unarmed => new()
    {
        { "display count 0", 0, false },
        { "locked", 2, true },
    };

    [Theory]
    [MemberData(nameof(Unarmed))]
    public void A_shelf_showing_nothing_or_locked_arms_nothing_and_keeps_its_pairs_dim(string why, int displayCount, bool locked)
    {
        var f = new ShelfFixture();
        var shelf = f.AddShelf(why, new Vector3(-0.35f, 0.5f, 0f), "1,2 3,4 5,6", displayCount, locked);
        f.Board.World.Seconds(0.6);

        for (int k = 0; k < 3; k++)
        {
            Assert.False(Collider(shelf, k).Enabled);
            Assert.False(PairOf(shelf, k).activeColorEnabled);
            Assert.Equal(Dim, Tint(PairOf(shelf, k), 0));
            Near(k < displayCount ? Shown : Vector3.Zero, shelf.dynamicObjects[k].object_.LocalScale);
        }
        Assert.Equal(locked, shelf.locker!.SceneObject.ActiveSelf);

        // Asking for selection outright must not get round the lock or the display count of 0.
        shelf.EnableItemSelection();
        Assert.False(Collider(shelf, 0).Enabled);

        // The tap goes in at the front object's position, so this also covers the path from input
        // to tray: no pair arrives and no sound plays.
        f.TapAt(shelf.dynamicObjects[0].object_.Position);
        f.Board.World.Seconds(0.3);
        Assert.Empty(f.Board.Tray.itemPairRefrences);
        Assert.Equal(0, f.Board.CountSound("selectPair"));
    }

    [Fact]
    public void Unlocking_arms_the_front_and_brightens_its_pair()
    {
        var f = new ShelfFixture();
        var shelf = f.AddShelf("Locked", new Vector3(-0.35f, 0.5f, 0f), "1,2 3,4", locked: true);
        f.Board.World.Frames(1);
        // Unlock is called on the shelf itself, with no matches and no locker involved, so arming
        // the front is shown to be the shelf's own work.
        shelf.Unlock();
        Assert.False(shelf.isLocked);
        Assert.True(Collider(shelf, 0).Enabled);
        Assert.True(PairOf(shelf, 0).activeColorEnabled);
        Assert.False(PairOf(shelf, 1).activeColorEnabled);
    }

    [Fact]
    public void EnableItemSelection_arms_only_the_object_now_in_front()
    {
        var f = new ShelfFixture();
        var shelf = f.AddShelf("Shelf", new Vector3(-0.35f, 0.5f, 0f), "1,2 3,4 5,6");
        f.Board.World.Frames(1);
        PairOf(shelf, 0).SelectPair();
        f.Board.World.Seconds(0.3);
        // As when the stage stops selection.
        for (int k = 0; k < 3; k++) Collider(shelf, k).Enabled = false;

        shelf.EnableItemSelection();
        // One entry has been taken, so index 1 is the front. Index 0 must stay off although its
        // record is still in the list.
        Assert.Equal(new[] { false, true, false }, Enumerable.Range(0, 3).Select(k => Collider(shelf, k).Enabled));
        Assert.True(PairOf(shelf, 1).activeColorEnabled);
    }

    public static TheoryData<string> HandOvers => new() { "front pair", "four in play", "five in play", "opened box" };

    [Theory]
    [MemberData(nameof(HandOvers))]
    public void OnSelectPair_takes_the_front_pair_or_a_released_one_and_refuses_past_four_in_play(string state)
    {
        var f = new ShelfFixture();
        var tray = f.Board.Tray;
        var shelf = f.AddShelf("Shelf", new Vector3(-0.35f, 0.5f, 0f), "1,2 3,4 5,6");
        f.Board.World.Frames(1);
        var front = shelf.dynamicObjects[0].object_;
        var pair = PairOf(shelf, 0);
        // The limit lies between these two cases: with four pairs already in play the tray takes
        // one more, with five it refuses.
        int inPlay = state == "four in play" ? 4 : state == "five in play" ? 5 : 0;
        // The extra pairs go straight into the tray's list and are never given a slot, which is
        // why Slots[0] is still free for the pair under test.
        for (int i = 0; i < inPlay; i++) tray.itemPairRefrences.Add(f.Board.MakePair(8, 9));
        if (state == "opened box")
        {
            // A mystery box opened in place drops the shelf-object component and holds its pair on the second child.
            f.Scene.Destroy(front.GetComponent<GenericItemShelfObject>());
            pair = f.Board.MakePair(2, 2);
            pair.SceneObject.SetParent(front, keepWorld: true);
        }
        // Noted before the hand-over to show that the pair is let go where it stands; no time
        // passes before the check, so its jump has not moved it yet.
        var at = pair.SceneObject.Position;

        front.GetComponent<ClickHandler>()!.OnSelectPair();

        if (state == "five in play")
        {
            // A refusal must leave the shelf as it was: pair still on its object, nothing counted,
            // no slot filled and the next object not armed.
            Assert.True(front.ActiveSelf);
            Assert.Same(front, pair.SceneObject.Parent);
            Assert.Equal(0, shelf.itemSelectionCount);
            Assert.Null(pair.slot);
            Assert.Null(f.Board.Slots[0].itemPair);
            Assert.False(Collider(shelf, 1).Enabled);
            return;
        }
        Assert.Null(pair.SceneObject.Parent);
        Near(at, pair.SceneObject.Position);
        Assert.False(front.ActiveSelf);
        // An opened box counted its entry when it opened.
        Assert.Equal(state == "opened box" ? 0 : 1, shelf.itemSelectionCount);
        Assert.Same(f.Board.Slots[0], pair.slot);
        Assert.Same(pair, f.Board.Slots[0].itemPair);
        Assert.True(tray.isPositioningPair);
        // The row slid and armed its next object.
        Assert.True(Collider(shelf, 1).Enabled);
        Assert.True(PairOf(shelf, 2).activeColorEnabled);
        Assert.False(shelf.isEmpty);
    }

    /// <summary>
    /// The lock is asked for here but stays hidden, since there is no row for it to guard.
    /// </summary>
    [Fact]
    public void An_empty_spawn_list_is_empty_at_once_builds_nothing_and_shows_no_lock()
    {
        var f = new ShelfFixture();
        var shelf = f.AddShelf("Empty", new Vector3(0.35f, 0.5f, 0f), "", locked: true);
        f.Board.World.Frames(1);
        Assert.True(shelf.isEmpty);
        Assert.Empty(shelf.dynamicObjects);
        Assert.Equal(0, shelf.spawnPositionTransform.ChildCount);
        Assert.False(shelf.locker!.SceneObject.ActiveSelf);

        // islocked_s stayed false, so a restart leaves the shelf unlocked.
        shelf.Regenerate();
        Assert.False(shelf.isLocked);
        Assert.True(shelf.isEmpty);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 3.9 gives model 3 and 7.2 gives model 7.
    /// </summary>
    [Theory]
    [InlineData(3f, 7f, 3, 7)]
    [InlineData(3.9f, 7.2f, 3, 7)]
    [InlineData(0f, 9f, 0, 9)]
    public void itemPairId_gives_the_two_models_and_the_pair_name(float x, float y, int shoe0, int shoe1)
    {
        var f = new ShelfFixture();
        var shelf = f.AddShelf("Shelf", new Vector3(-0.35f, 0.5f, 0f), "0,0");
        // The entry can still be changed here because the row is built from it only when the first
        // frame runs.
        shelf.spawnableShelfItems[0].itemPairId = new Vector2(x, y);
        f.Board.World.Frames(1);
        var pair = PairOf(shelf, 0);
        Assert.Equal((shoe0, shoe1), BoardFixture.Models(pair));
        Assert.True(pair.items[0].meshRenderers[shoe0].shoe.ActiveSelf);
        Assert.True(pair.items[1].meshRenderers[shoe1].shoe.ActiveSelf);
        Assert.Equal(1, pair.items[1].meshRenderers.Count(m => m.shoe.ActiveSelf));
        Assert.Equal($"Pair {shoe0}_{shoe1}", pair.SceneObject.Name);
    }

    [Fact]
    public void Taking_the_last_entry_sets_isEmpty()
    {
        var f = new ShelfFixture();
        var shelf = f.AddShelf("Shelf", new Vector3(-0.35f, 0.5f, 0f), "1,2 3,4");
        f.Board.World.Frames(1);
        PairOf(shelf, 0).SelectPair();
        f.Board.World.Seconds(0.3);
        // One of two entries gone is not enough; isEmpty turns true when itemSelectionCount
        // reaches the number of entries.
        Assert.False(shelf.isEmpty);
        PairOf(shelf, 1).SelectPair();
        f.Board.World.Seconds(0.3);
        Assert.Equal(2, shelf.itemSelectionCount);
        Assert.True(shelf.isEmpty);
    }

    [Fact]
    public void Regenerate_destroys_the_row_restores_the_lock_and_rebuilds_from_entry_0_after_0_8_s()
    {
        var f = new ShelfFixture();
        var shelf = f.AddShelf("Shelf", new Vector3(-0.35f, 0.5f, 0f), "1,2 3,4 5,6", locked: true);
        f.Board.World.Frames(1);
        shelf.Unlock();
        var taken = PairOf(shelf, 0);
        taken.SelectPair();
        f.Board.World.Seconds(0.3);
        var old = shelf.dynamicObjects.Select(r => r.object_).ToArray();
        // Unlock on the shelf leaves the lock object alone, so it is hidden by hand to show that
        // Regenerate brings it back.
        shelf.locker!.SceneObject.SetActive(false);

        shelf.Regenerate();
        Assert.All(old, o => Assert.True(o.IsDestroyed));
        // The taken pair had already left the row, so destroying the shelf's objects does not
        // reach it.
        Assert.False(taken.SceneObject.IsDestroyed);
        Assert.Empty(shelf.dynamicObjects);
        Assert.Equal(0, shelf.itemSelectionCount);
        Assert.False(shelf.isEmpty);
        Assert.True(shelf.isLocked);
        Assert.True(shelf.locker.SceneObject.ActiveSelf);

        // One frame short of the 0.8 s delay the row must still be empty; the single frame after
        // it builds all three entries, including the one taken earlier.
        f.Board.World.Seconds(0.8 - TestWorld.Frame);
        Assert.Empty(shelf.dynamicObjects);
        f.Board.World.Frames(1);
        Assert.Equal(new[] { "Pair 1_2", "Pair 3_4", "Pair 5_6" }, shelf.dynamicObjects.Select(r => r.itemPair!.SceneObject.Name));
        Assert.Equal(3, shelf.spawnPositionTransform.ChildCount);
        // The lock is back, so even the new front stays unarmed.
        Assert.All(shelf.dynamicObjects, r => Assert.False(r.object_.GetComponent<BoxCollider>()!.Enabled));
    }

    [Fact]
    public void A_front_cutter_logs_and_spins_and_a_tap_takes_it_and_slides_the_row()
    {
        var f = new ShelfFixture();
        // Starts hidden so that the alpha of 1 read below shows the cutter at the front has
        // brought the counter up.
        f.Board.Registry.boxCutterUIElement.canvasGroup.Alpha = 0f;
        var shelf = f.AddShelf("Cutters", new Vector3(0.35f, 0.5f, 0f), "cutter 1,2");
        f.Board.World.Seconds(0.6);
        Assert.Equal(1f, f.CutterCounter.canvasGroup.Alpha);
        Assert.Contains("time to active Box Cutter", f.Board.World.Log.Plain);
        var cutterObject = shelf.dynamicObjects[0].object_;
        var cutter = cutterObject.GetChild(0).GetComponent<BoxCutter>()!;
        Assert.True(cutter.spinFx!.IsPlaying);

        f.TapAt(cutterObject.Position);
        f.Board.World.Frames(1);
        Assert.Null(cutter.SceneObject.Parent);
        Assert.False(cutterObject.ActiveSelf);
        Assert.Equal(1, shelf.itemSelectionCount);
        // Covers the 0.1 s wait and the 0.5 s slide, with one frame to spare. The cutter's own
        // object keeps its place, so its position is where the next record must arrive.
        f.Board.World.Seconds(0.6 + TestWorld.Frame);
        Near(cutterObject.Position, shelf.dynamicObjects[1].object_.Position);
        Assert.True(Collider(shelf, 1).Enabled);
        Assert.False(shelf.isEmpty);
    }
}
