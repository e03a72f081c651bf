/*
 * Checks how a tray slot packs a pair into a box, by calling BoxItemPairs directly on the slots of
 * a BoardFixture. The first test steps the fixture's world through the packing and compares box,
 * pair, slot and tray at set moments. The second reads slots and log right after each call, with
 * no time passing, and clears the log between misuse cases because each check compares the whole
 * error list.
 */
using System.Numerics;
using Solemate.Board;
using Solemate.Tests.Support;

namespace Solemate.Tests.Board;

[Collection("Statics")]
public sealed class SlotPackingTests
{
    [Fact]
    public void The_slot_packs_into_a_box_grown_at_its_anchor_and_leaves_lid_tray_and_list_alone()
    {
        var f = new BoardFixture();
        var pair = f.Place(0, 3, 3);
        pair.SelectPair();
        f.Slots[0].BoxItemPairs(pair);

        var box = f.Slots[0].box!;
        var boxObject = box.SceneObject;
        var anchor = f.Slots[0].itemBoxSlot.posTransform.Position;
        Assert.Equal(anchor, boxObject.Position);
        Assert.Equal(Vector3.Zero, boxObject.LocalScale);
        Assert.Equal("shoe-icon-3", box.boxIcon.Sprite!.Name);
        Assert.Equal(1, f.CountSound("onBoxPair"));
        var lid = box.boxLid.LocalRotation;

        f.World.Seconds(0.5);
        Assert.Equal(TemplateDefaults.Box().startScale, boxObject.LocalScale);
        Assert.True(pair.boxed);
        f.World.Seconds(0.2);
        Assert.Same(boxObject, pair.SceneObject.Parent);
        // Shoe 0's height at 0.7 s is the reference; a second later shoe 1 must rest 0.1 below it.
        float y0 = pair.items[0].SceneObject.LocalPosition.Y;
        f.World.Seconds(1.0);
        Assert.Equal(y0 - 0.1f, pair.items[1].SceneObject.LocalPosition.Y, 4);

        Assert.False(boxObject.IsDestroyed);
        Assert.Equal(lid, box.boxLid.LocalRotation);
        Assert.Same(pair, f.Slots[0].itemPair);
        Assert.Equal(new[] { pair }, f.Tray.itemPairRefrences);
        Assert.Empty(f.World.Log.Lines);
    }

    [Fact]
    public void A_slot_that_has_a_box_passes_the_packing_on_and_misuse_is_logged()
    {
        var f = new BoardFixture(slotCount: 2);
        var first = f.Place(0, 1, 1);
        var second = f.Place(1, 2, 2);
        f.Slots[0].BoxItemPairs(first);
        // Slot 0 took its box in the call above, so this pair goes on to slot 1, which the log
        // line names.
        f.Slots[0].BoxItemPairs(second);
        Assert.Equal(" \n BOX ALT: Slot1 (ItemPairSlot) \n", f.World.Log.Plain.Single());
        Assert.NotNull(f.Slots[1].box);
        Assert.Equal(f.Slots[1].itemBoxSlot.posTransform.Position, f.Slots[1].box!.SceneObject.Position);

        var old = f.Slots[0].box;
        // Both slots have boxes now, so the error is logged and slot 0 still gets a new box.
        f.Slots[0].BoxItemPairs(f.MakePair(4, 4));
        Assert.Equal(new[] { "BOX ALREADY EXITS" }, f.World.Log.Errors);
        Assert.NotSame(old, f.Slots[0].box);

        f.World.Log.Clear();
        f.Slots[0].BoxItemPairs(null);
        Assert.Equal(new[] { "BoxItemPairs" }, f.World.Log.Errors);

        f.World.Log.Clear();
        // Without a box the callback logs the error, yet the pair is marked boxed all the same.
        f.Slots[0].box = null;
        var stray = f.MakePair(5, 5);
        f.Slots[0].OnBoxSpawned(stray);
        Assert.True(stray.boxed);
        Assert.Equal(new[] { "NO BOX" }, f.World.Log.Errors);
    }
}
