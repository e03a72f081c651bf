/*
 * Tests how a box on a shelf gives way to the pair it holds. A sealed box needs its shelf to have
 * reached it and enough cutters in the counter, while a mystery box opens after a 0.4 s wait and
 * uses no cutters. Each test builds a ShelfFixture, adds shelves from spawn strings, moves the
 * clock by frames or seconds, and then reads the box, the counter and the shelf's records. Cutters
 * come from taps, from Collect, which raises the static notification itself, or from a count set
 * by hand. BoxOf can find a box only once its shelf has run.
 */
using System.Numerics;
using Solemate.Board;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Shell;
using Solemate.Tests.Board;
using Solemate.Tests.Support;
using static Solemate.Tests.Shelves.ShelfFixture;

namespace Solemate.Tests.Shelves;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that because they
/// raise static notifications and count their subscribers, so a test running alongside would
/// disturb them.
/// </summary>
[Collection("Statics")]
public sealed class LockedItemBoxTests : IDisposable
{
    static readonly Vector3 Left = new(-0.35f, 0.5f, 0f);
    static readonly Vector3 Right = new(0.35f, 0.5f, 0f);
    static readonly Vector3 Top = new(0f, 1.1f, 0f);

    /// <summary>
    /// A new instance is made for each test case, so this empties the static subscriber lists
    /// before the test's fixture adds to them. Old subscribers would spoil SubscriberCount and
    /// react to Collect.
    /// </summary>
    public LockedItemBoxTests() => ClearBoxNotifications();

    public void Dispose() => ClearBoxNotifications();

    /// <summary>What a cutter's collection ends with: the counter counts, then every box looks again.</summary>
    static void Collect(ShelfFixture f, int cutters = 1)
    {
        // The raises all come before the frame, so Collect(f, 4) takes the count from 0 to 4 in
        // one go. No cutter on a shelf is touched, which leaves the shelf's records alone.
        for (int i = 0; i < cutters; i++) BoxCutter.OnCollectBoxCutter.Raise();
        f.Board.World.Frames(1);
    }

    /// <summary>
    /// Only the visual is read. Fetch the box before it opens, because an opening by cutters or by
    /// the timed wait puts another object into the record, where BoxOf no longer finds the box.
    /// </summary>
    static bool Opened(LockedItemBox box) => !box.box.ActiveSelf;

    [Fact]
    public void A_reached_sealed_box_opens_with_the_second_cutter_and_a_bright_pair_takes_its_place()
    {
        var f = new ShelfFixture();
        var cutters = f.AddShelf("Cutters", Right, "cutter cutter");
        var shelf = f.AddShelf("Boxes", Left, "sealed:3,7 1,2");
        f.Board.World.Seconds(0.6);
        var box = BoxOf(shelf, 0);
        var old = shelf.dynamicObjects[0].object_;
        Assert.Same(box, Assert.Single(f.Board.Stage.lockedItemBoxes));
        Assert.True(box.canBeUnlocked);
        Assert.True(box.textMesh!.SceneObject.ActiveSelf);
        Assert.Equal("0/2", box.textMesh.Text);
        Assert.Equal((3, 7), BoardFixture.Models(box.itemPair));
        Assert.False(box.itemPair.activeColorEnabled);
        Assert.Same(f.Board.Tray, box.itemPair.matchManager);
        // The counter and this box, once each.
        Assert.Equal(2, BoxCutter.OnCollectBoxCutter.SubscriberCount);
        int opened = 0;
        box.onBoxOpen.AddListener(() => opened++);
        double heard = 0;
        // The second raise overwrites the first, so heard ends as the time the count reached 2.
        // This makes a third subscriber: when the box has left, the total is 2 again, made up of
        // the counter and this one.
        BoxCutter.OnCollectBoxCutter.Subscribe(() => heard = f.Scene.Time);

        f.TapObject(cutters, 0);
        f.Board.World.Seconds(0.7);
        Assert.Equal("1/2", box.textMesh.Text);
        Assert.Equal(Vector3.Zero, box.cutter.LocalScale);
        Assert.Equal(0, opened);

        f.TapObject(cutters, 1);
        f.Board.World.Seconds(0.4 + 2 * TestWorld.Frame);
        Assert.Equal("2/2", box.textMesh.Text);
        // The cutter grows over 0.3 s, runs to x -0.3 over 0.5 s and shrinks over 0.3 s; the box opens at the end.
        f.Board.World.Seconds(heard + 0.3 + TestWorld.Frame - f.Scene.Time);
        // Each wait runs to a time measured from heard, so the rounding of one wait to whole
        // frames does not add to the next. The extra frame lets the motion reach its end value.
        Assert.Equal(1f, box.cutter.LocalScale.X, 3);
        f.Board.World.Seconds(heard + 0.8 + TestWorld.Frame - f.Scene.Time);
        Assert.Equal(-0.3f, box.cutter.LocalPosition.X, 3);
        while (opened == 0 && f.Scene.Time < heard + 2) f.Board.World.Frames(1);
        // The three motions add up to 0.3 + 0.5 + 0.3 = 1.1 s, with up to two frames more for
        // rounding. The loop above gives up 2 s after heard, so a box that stays shut fails here
        // instead of hanging the test.
        Assert.InRange(f.Scene.Time - heard, 1.1, 1.1 + 2 * TestWorld.Frame);

        Assert.Equal(1, opened);
        // Opening spends what the box needed, 2 - 2 = 0, and the box's label goes back with the
        // counter.
        Assert.Equal(0, f.CutterCounter.count);
        Assert.Equal("0", f.CutterCounter.text.Text);
        Assert.Equal("0/2", box.textMesh.Text);
        Assert.True(Opened(box));
        Assert.Equal(1, box.openBoxFx!.PlayCount);
        Assert.Empty(f.Board.Stage.lockedItemBoxes);
        // The spawn entry itself changes type, which is why a later restart builds a plain pair
        // here.
        Assert.Equal(SpawnType.ItemPair, shelf.spawnableShelfItems[0].spawnType);
        Assert.Contains("Index - 0", f.Board.World.Log.Plain);

        var record = shelf.dynamicObjects[0];
        var pair = record.itemPair!;
        Assert.Equal(2, shelf.dynamicObjects.Count);
        Assert.Equal("Pair 3_7", pair.SceneObject.Name);
        Assert.Equal((3, 7), BoardFixture.Models(pair));
        Assert.True(pair.activeColorEnabled);
        Assert.Same(shelf, pair.shelf);
        Assert.Same(f.Board.Tray, pair.matchManager);
        Assert.Same(pair, record.object_.GetChild(0).GetComponent<ItemPair>());
        Assert.Equal(shelf.spawnPositionTransform.Position, record.position);
        Assert.Equal(old.LocalPosition, record.object_.LocalPosition);
        // The new object goes in at the old one's place and pushes it to index 1. The old one
        // stays there, inactive, until it is destroyed about 0.1 s later, so the row briefly has
        // three children.
        Assert.Equal(0, record.object_.GetSiblingIndex());
        Assert.Equal(1, old.GetSiblingIndex());
        Assert.Equal(1, record.object_.GetComponent<GenericItemShelfObject>()!.slotNumber);
        Assert.Same(shelf, record.object_.GetComponent<GenericItemShelfObject>()!.shelf);
        var handler = record.object_.GetComponent<ClickHandler>()!;
        Assert.Equal((shelf, SpawnType.ItemPair, f.Board.Tray), (handler.itemShelf, handler.spawnType, handler.matchManager));
        Assert.Equal(SpawnType.ItemPair, old.GetComponent<ClickHandler>()!.spawnType);
        Assert.False(old.ActiveSelf);
        Assert.True(Collider(shelf, 0).Enabled);
        // Opening is not taking: the selection count stays at 0, so this record is still the
        // front.
        Assert.Equal(0, shelf.itemSelectionCount);
        // The opened box no longer listens.
        Assert.Equal(2, BoxCutter.OnCollectBoxCutter.SubscriberCount);

        f.Board.World.Seconds(0.1 + TestWorld.Frame);
        Assert.True(old.IsDestroyed);
        Assert.Equal(2, shelf.spawnPositionTransform.ChildCount);

        // The released pair is the shelf's front pair like any other.
        f.Board.World.Seconds(0.5);
        f.TapObject(shelf, 0);
        f.Board.World.Seconds(0.8);
        Assert.Same(pair, f.Board.Slots[0].itemPair);
        Assert.Equal(1, shelf.itemSelectionCount);
    }

    /// <summary>A shelf with a sealed box behind a pair, listed first, and one with a sealed box in front.</summary>
    static (ShelfFixture, ItemShelf, LockedItemBox behind, LockedItemBox inFront) BoxBehindAPairThenBoxInFront()
    {
        var f = new ShelfFixture();
        var first = f.AddShelf("First", Left, "1,2 sealed:3,7");
        var second = f.AddShelf("Second", Right, "sealed:4,5");
        f.Board.World.Frames(1);
        return (f, first, BoxOf(first, 1), BoxOf(second, 0));
    }

    [Fact]
    public void A_box_listed_first_but_not_reached_lets_a_reached_box_after_it_open_and_opens_itself_once_reached()
    {
        var (f, first, waiting, reached) = BoxBehindAPairThenBoxInFront();
        Assert.Equal(new[] { waiting, reached }, f.Board.Stage.lockedItemBoxes);
        Assert.False(waiting.canBeUnlocked);
        Assert.False(waiting.textMesh!.SceneObject.ActiveSelf);
        Assert.True(reached.canBeUnlocked);
        int canOpen = 0;
        LockedItemBox.onCanOpenBox.Subscribe(() => canOpen++);

        Collect(f);
        Assert.Equal(0, canOpen);
        Collect(f);
        // Each box that finds the count enough says so; the unreached one is passed over.
        Assert.Equal(2, canOpen);
        // Cutting takes 1.1 s, so 1.2 s leaves a margin; the other waits of this length for sealed
        // boxes rest on the same sum.
        f.Board.World.Seconds(1.2);
        Assert.False(Opened(waiting));
        Assert.True(Opened(reached));
        Assert.Equal(0, f.CutterCounter.count);
        Assert.Equal(new[] { waiting }, f.Board.Stage.lockedItemBoxes);

        // Cutters held when the slide reaches the box open it; no further cutter is needed.
        Collect(f, 2);
        f.Board.World.Seconds(1.2);
        Assert.False(Opened(waiting));
        PairOf(first, 0).SelectPair();
        // The slide comes when the taken pair's 0.1 s jump ends, and it is the slide that reaches
        // the box: the box becomes unlockable, its label shows and its pair brightens.
        f.Board.World.Seconds(0.1 + TestWorld.Frame);
        Assert.True(waiting.canBeUnlocked);
        Assert.True(waiting.textMesh.SceneObject.ActiveSelf);
        Assert.True(waiting.itemPair.activeColorEnabled);
        f.Board.World.Seconds(1.2);
        Assert.True(Opened(waiting));
        Assert.Equal(0, f.CutterCounter.count);
        Assert.Empty(f.Board.Stage.lockedItemBoxes);
    }

    [Fact]
    public void Cutters_enough_for_one_box_go_to_the_box_being_cut_even_when_one_listed_before_it_is_reached_meanwhile()
    {
        var (f, first, early, cut) = BoxBehindAPairThenBoxInFront();

        // Cutting starts on the second shelf's box, the only one reached. The slide then reaches
        // early about 0.1 s into the 1.1 s of cutting, with both boxes needing the same 2 cutters.
        Collect(f, 2);
        // The slide reaches the box listed first while the other is being cut open.
        PairOf(first, 0).SelectPair();
        f.Board.World.Seconds(1.5);
        Assert.True(Opened(cut));
        Assert.False(Opened(early));
        Assert.Equal(0, f.CutterCounter.count);
        Assert.Equal(Vector3.Zero, early.cutter.LocalScale);
    }

    /// <summary>
    /// With 3 cutters, box A leaves 3 - 2 = 1 and box B shows 1/2 until one more is collected. With
    /// 4, it leaves 4 - 2 = 2, and box B starts with no new collection. Both ways end at 0.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Of_two_reached_boxes_the_first_listed_opens_and_the_second_when_the_count_is_back_at_2(int cutters)
    {
        var f = new ShelfFixture();
        var a = f.AddShelf("A", Left, "sealed:1,1");
        var b = f.AddShelf("B", Right, "sealed:2,2");
        f.Board.World.Frames(1);
        var boxA = BoxOf(a, 0);
        var boxB = BoxOf(b, 0);

        Collect(f, cutters);
        f.Board.World.Seconds(1.3);
        Assert.True(Opened(boxA));
        Assert.False(Opened(boxB));
        Assert.Equal(cutters - 2, f.CutterCounter.count);
        if (cutters == 3)
        {
            Assert.Equal("1/2", boxB.textMesh!.Text);
            Collect(f);
        }
        // With four, the use of the first box's cutters is the second box's turn.
        f.Board.World.Seconds(1.3);
        Assert.True(Opened(boxB));
        Assert.Equal(0, f.CutterCounter.count);
        Assert.Equal((1, 1), BoardFixture.Models(PairOf(a, 0)));
        Assert.Equal((2, 2), BoardFixture.Models(PairOf(b, 0)));
    }

    [Fact]
    public void A_box_that_first_runs_with_enough_cutters_collected_opens_at_once()
    {
        var f = new ShelfFixture();
        // Set by hand before the shelf exists, with no notification raised, so the box can learn
        // of it only by reading the counter when it first runs.
        f.CutterCounter.count = 2;
        var shelf = f.AddShelf("Boxes", Left, "sealed:3,7");
        f.Board.World.Frames(1);
        var box = BoxOf(shelf, 0);
        Assert.Equal("2/2", box.textMesh!.Text);

        f.Board.World.Seconds(1.2);
        Assert.True(Opened(box));
        Assert.Equal(0, f.CutterCounter.count);
        Assert.Equal("Pair 3_7", PairOf(shelf, 0).SceneObject.Name);
    }

    [Fact]
    public void A_box_needing_3_uses_3_and_cutters_beyond_its_need_stay_counted()
    {
        // BoxNeed must be set before the shelf builds its row, as a box copies the value when it
        // is made. Here 2 cutters fall short of 3, and 2 more make 4, so opening leaves 4 - 3 = 1.
        var f = new ShelfFixture { BoxNeed = 3 };
        var shelf = f.AddShelf("Boxes", Left, "sealed:3,7");
        f.Board.World.Frames(1);
        var box = BoxOf(shelf, 0);
        Assert.Equal("0/3", box.textMesh!.Text);

        Collect(f, 2);
        f.Board.World.Seconds(1.2);
        Assert.False(Opened(box));
        Collect(f, 2);
        f.Board.World.Seconds(1.2);
        Assert.True(Opened(box));
        Assert.Equal(1, f.CutterCounter.count);
        Assert.Equal("1", f.CutterCounter.text.Text);
    }

    /// <summary>
    /// Taking the front, record 0, makes record 1 the new front. In the first two rows the box is
    /// record 1 and so opens, whether it was already on show or not. In the third it is record 2
    /// with one object shown, so it stays shut.
    /// </summary>
    public static TheoryData<string, string, int, int, bool> MysterySlides => new()
    {
        // why, spawn list, objects shown, record of the box, opens after the front is taken
        { "shown at the slide", "1,2 mystery:5,5 3,4", 2, 1, true },
        { "hidden, and brought to the front by the slide", "1,2 mystery:5,5 3,4", 1, 1, true },
        { "hidden, and still behind the front after the slide", "1,2 3,4 mystery:5,5", 1, 2, false },
    };

    [Theory]
    [MemberData(nameof(MysterySlides))]
    public void A_mystery_box_shown_at_a_slide_or_brought_to_the_front_opens_0_4_s_later_without_cutters(string why, string spawn, int shown, int record, bool opens)
    {
        var f = new ShelfFixture();
        var shelf = f.AddShelf(why, Left, spawn, displayCount: shown);
        f.Board.World.Seconds(0.6);
        var box = BoxOf(shelf, record);
        Assert.Empty(f.Board.Stage.lockedItemBoxes);
        Assert.False(box.itemPair.SceneObject.ActiveSelf);
        Assert.Equal((5, 5), BoardFixture.Models(box.itemPair));
        int opened = 0;
        box.onBoxOpen.AddListener(() => opened++);
        f.CutterCounter.count = 1;

        PairOf(shelf, 0).SelectPair();
        // The slide comes with the end of the pair's 0.1 s jump.
        f.Board.World.Seconds(0.1);
        double slid = f.Scene.Time;
        // The next checks bracket the opening: shut one frame before 0.4 s after the slide, open
        // one frame past it.
        f.Board.World.Seconds(slid + 0.4 - TestWorld.Frame - f.Scene.Time);
        Assert.False(Opened(box));
        f.Board.World.Seconds(2 * TestWorld.Frame);
        Assert.Equal(opens, Opened(box));
        f.Board.World.Seconds(1);
        Assert.Equal(opens, Opened(box));
        if (!opens) return;

        Assert.Equal(1, box.openBoxFx!.PlayCount);
        // This way of opening raises no onBoxOpen, unlike the opening by cutters.
        Assert.Equal(0, opened);
        Assert.Equal(1, f.CutterCounter.count);
        Assert.Empty(f.Board.Stage.lockedItemBoxes);
        Assert.Equal(SpawnType.ItemPair, shelf.spawnableShelfItems[record].spawnType);
        Assert.Equal("Pair 5_5", PairOf(shelf, record).SceneObject.Name);
        Assert.True(PairOf(shelf, record).activeColorEnabled);
        Assert.True(Collider(shelf, record).Enabled);
        // Opening logs one Index line with the record's number, so a single line here means a
        // single opening.
        Assert.Equal(new[] { "Index - " + record }, f.Board.World.Log.Plain.Where(l => l.StartsWith("Index", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_second_slide_within_0_4_s_does_not_open_the_mystery_box_twice()
    {
        var f = new ShelfFixture();
        var shelf = f.AddShelf("Mystery", Left, "1,2 mystery:5,5 3,4");
        f.Board.World.Seconds(0.6);
        var box = BoxOf(shelf, 1);

        PairOf(shelf, 0).SelectPair();
        f.Board.World.Seconds(0.3);
        // By now the first slide's wait has run about 0.3 - 0.1 = 0.2 s of its 0.4 s. A second
        // opening would show as another effect, another log line or an extra child in the row.
        shelf.AdjustPositions();
        f.Board.World.Seconds(1.2);

        Assert.True(Opened(box));
        Assert.Equal(1, box.openBoxFx!.PlayCount);
        Assert.Single(f.Board.World.Log.Plain, l => l.StartsWith("Index", StringComparison.Ordinal));
        Assert.Equal(3, shelf.spawnPositionTransform.ChildCount);
        Assert.Equal(3, shelf.dynamicObjects.Count);
    }

    public static TheoryData<bool> FrontMysteryShelves => new() { false, true };

    /// <summary>
    /// An unlocked shelf arms its front box when it first runs, a locked one only when Unlock is
    /// called. Both cases then share the same time bounds.
    /// </summary>
    [Theory]
    [MemberData(nameof(FrontMysteryShelves))]
    public void A_mystery_box_in_front_opens_0_4_s_after_its_shelf_arms_it(bool locked)
    {
        var f = new ShelfFixture();
        var shelf = f.AddShelf("Mystery", Left, "mystery:5,5 1,2", locked: locked);
        f.Board.World.Frames(1);
        var box = BoxOf(shelf, 0);
        if (locked)
        {
            // Behind the lock it stays shut; the unlock arms the front.
            f.Board.World.Seconds(1);
            Assert.False(Opened(box));
            shelf.Unlock();
        }
        f.Board.World.Seconds(0.4 - 2 * TestWorld.Frame);
        Assert.False(Opened(box));
        f.Board.World.Seconds(2 * TestWorld.Frame);
        Assert.True(Opened(box));

        Assert.Equal(SpawnType.ItemPair, shelf.spawnableShelfItems[0].spawnType);
        Assert.Equal("Pair 5_5", PairOf(shelf, 0).SceneObject.Name);
        Assert.True(Collider(shelf, 0).Enabled);
        Assert.Equal(0, shelf.itemSelectionCount);
    }

    /// <summary>
    /// The opened box's entry has become a pair, while the mystery box at record 1, which no slide
    /// has armed, keeps its type. The restart builds the row from the entries, so one comes back as
    /// a pair and the other as a box.
    /// </summary>
    [Fact]
    public void A_stage_restart_puts_a_plain_pair_where_a_box_opened()
    {
        var f = new ShelfFixture();
        var shelf = f.AddShelf("Boxes", Left, "sealed:3,7 mystery:4,4");
        f.Board.World.Frames(1);
        Collect(f, 2);
        f.Board.World.Seconds(1.2);
        Assert.Equal(SpawnType.ItemPair, shelf.spawnableShelfItems[0].spawnType);

        f.Board.Stage.RestartLevel();
        Assert.Empty(f.Board.Stage.lockedItemBoxes);
        f.Board.World.Seconds(0.8 + TestWorld.Frame);

        Assert.Equal(2, shelf.dynamicObjects.Count);
        Assert.Equal("Pair 3_7", PairOf(shelf, 0).SceneObject.Name);
        Assert.NotNull(BoxOf(shelf, 1));
        Assert.Null(shelf.dynamicObjects[1].itemPair);
        Assert.Empty(f.Board.Stage.lockedItemBoxes);
    }

    [Fact]
    public void A_level_reset_empties_the_count_and_asks_for_cutters_until_the_next_one_comes()
    {
        var f = new ShelfFixture();
        var shelf = f.AddShelf("Boxes", Left, "sealed:3,7 mystery:4,4");
        f.Board.World.Frames(1);
        var box = BoxOf(shelf, 0);
        Collect(f);
        Assert.Equal("1/2", box.textMesh!.Text);

        // The count goes from 1 back to 0. The next cutter then gives 1/2 and not 2/2, and it also
        // drops the Collect line from the label.
        ItemMatchLevel.OnLevelReset.Raise();
        Assert.Equal(0, f.CutterCounter.count);
        Assert.Equal("1", f.CutterCounter.text.Text);
        Assert.Equal("Collect \n0/2", box.textMesh.Text);

        Collect(f);
        Assert.Equal("1/2", box.textMesh.Text);
    }

    /// <summary>
    /// Covers OpenMisteryBox, which works in place: it moves the box's own pair onto the shelf
    /// object and adds 1 to the selection count. The timed opening instead puts a new object in the
    /// record and leaves that count alone.
    /// </summary>
    [Fact]
    public void A_mystery_box_opened_in_place_shows_its_pair_on_the_shelf_object_and_counts_the_entry()
    {
        var f = new ShelfFixture();
        var shelf = f.AddShelf("Mystery", Left, "mystery:5,6 1,2 3,4");
        // Opened here before the front's own opening 0.4 s after the row is built.
        f.Board.World.Seconds(0.3);
        var box = BoxOf(shelf, 0);
        var shelfObject = shelf.dynamicObjects[0].object_;
        var pair = box.itemPair;
        var at = pair.SceneObject.Position;

        box.OpenMisteryBox();

        Assert.True(Opened(box));
        Assert.Same(shelfObject, pair.SceneObject.Parent);
        Assert.Equal(1, pair.SceneObject.GetSiblingIndex());
        Assert.True(Vector3.Distance(at, pair.SceneObject.Position) < 1e-4f);
        Assert.True(pair.SceneObject.ActiveSelf);
        Assert.True(pair.activeColorEnabled);
        Assert.Equal((5, 6), BoardFixture.Models(pair));
        Assert.Same(shelf, pair.shelf);
        Assert.Same(f.Board.Tray, pair.matchManager);
        Assert.Equal(SpawnType.ItemPair, shelfObject.GetComponent<ClickHandler>()!.spawnType);
        Assert.Equal(1, shelf.itemSelectionCount);
        Assert.Equal(1, box.openBoxFx!.PlayCount);
        f.Board.World.Frames(1);
        Assert.Null(shelfObject.GetComponent<GenericItemShelfObject>());

        // A second call on an open box does nothing: neither the count nor the effect goes up
        // again.
        box.OpenMisteryBox();
        Assert.Equal(1, shelf.itemSelectionCount);
        Assert.Equal(1, box.openBoxFx.PlayCount);

        // A tap on the pair's relay takes it off the shelf object and slides the row.
        var before = shelf.dynamicObjects[0].object_.Position;
        pair.GetComponent<PointerDownEventHandler>()!.onPointerDown.Invoke();
        Assert.Null(pair.SceneObject.Parent);
        f.Board.World.Seconds(0.7);
        Assert.True(Vector3.Distance(before, shelf.dynamicObjects[1].object_.Position) < 1e-4f);
    }

    [Fact]
    public void A_box_without_a_label_still_counts_and_resets()
    {
        var f = new ShelfFixture();
        var shelf = f.AddShelf("Boxes", Left, "sealed:3,7");
        f.Board.World.Frames(1);
        var box = BoxOf(shelf, 0);
        box.textMesh = null;

        // With no label, the count goes to 1, back to 0 on the reset, then to 2, which meets the
        // box's need.
        Collect(f);
        ItemMatchLevel.OnLevelReset.Raise();
        Collect(f, 2);
        f.Board.World.Seconds(1.2);

        Assert.True(Opened(box));
    }
}
