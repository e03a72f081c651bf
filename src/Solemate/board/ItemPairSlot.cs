/*
 * Holds a tray slot's pair and anchors, and runs a packing sequence driven by tween callbacks.
 * BoxItemPairs chooses a slot, creates the box there and grows it from nothing; OnBoxSpawned then
 * moves the pair to the box and makes it a child. The box field links the two steps, so it must be
 * set before the growth tween ends.
 */
using System.Diagnostics;
using System.Numerics;
using Solemate.Hud;
using Solemate.Platform;

namespace Solemate.Board;

/// <summary>One slot of the tray: where a pair rests, with its shoe anchors and its box anchor.</summary>
public sealed class ItemPairSlot : Component
{
    public ItemPair? itemPair;
    public ItemBoxSlot itemBoxSlot = new();
    public ItemPairPosition itemPairPosition = new();
    public ItemBox? box;

    public void SetItemPair(ItemPair pair) => itemPair = pair;

    /// <summary>The slot's own packing: a box grows at its anchor and the pair drops into it. Bound by event lists only.</summary>
    public void BoxItemPairs(ItemPair? itemPair_)
    {
        var log = Scene.Services.Log;
        var s = this;
        // If this slot's box is alive, the search takes the first slot of the pair's tray without
        // one and loops to read that slot's anchor. With slots 0 and 1 occupied, a call on slot 0
        // ends with slot 2 and its position.
        Vector3 b;
        while (true)
        {
            b = s.itemBoxSlot.posTransform.Position;
            if (!s.box.Alive() || itemPair_ == null) break;
            var slots = itemPair_.matchManager.itemPairSlots;
            ItemPairSlot? free = null;
            for (int i = 0; i < slots.Length; i++)
                if (!slots[i].box.Alive()) { free = slots[i]; break; }
            if (free == null)
            {
                log.Error("BOX ALREADY EXITS");
                break;
            }
            log.Log(" \n BOX ALT: " + free + " \n");
            s = free;
        }
        if (itemPair_ == null)
        {
            log.Error("BoxItemPairs");
            return;
        }

        var boxObject = Scene.Instantiate(itemPair_.boxTemplate);
        boxObject.Position = b;
        var spawned = boxObject.GetComponent<ItemBox>()!;
        s.box = spawned;
        var shown = itemPair_.items[0];
        spawned.boxIcon.Sprite = shown.meshRenderers[shown.itemMeshIndex].shoeSprite;
        BoardFeedback.Sound(SoundIds.OnBoxPair);
        // Read before the scale is zeroed, since the tween needs the template's size as its goal.
        var fullScale = boxObject.LocalScale;
        boxObject.LocalScale = Vector3.Zero;
        // The chosen slot may not be this one, and OnBoxSpawned reads the box of the slot it is
        // called on.
        var target = s;
        Scene.Tweens.Scale(boxObject, fullScale, 0.5f).SetEase(Ease.OutBounce)
            .OnComplete(() => target.OnBoxSpawned(itemPair_));
    }

    public void OnBoxSpawned(ItemPair itemPair_)
    {
        // Makes ItemPair.UpdateItemPair return early from here on, so the pair is not matched
        // again.
        itemPair_.boxed = true;
        if (!box.Alive())
        {
            Scene.Services.Log.Error("NO BOX");
            if (Debugger.IsAttached) Debugger.Break();
            return;
        }
        var boxObject = box!.SceneObject;
        var tweens = Scene.Tweens;
        var pairObject = itemPair_.SceneObject;
        tweens.Move(pairObject, boxObject.Position, 0.2f).OnComplete(() =>
        {
            // Keeping the world pose avoids a jump as the parent changes; the pair then follows
            // the box.
            pairObject.SetParent(boxObject, keepWorld: true);
            for (int i = 0; i < 2 && i < itemPair_.items.Count; i++)
            {
                var shoe = itemPair_.items[i].SceneObject;
                // The second shoe starts 0.2 s after the first, so both have settled after 0.7 s.
                tweens.MoveLocalY(shoe, shoe.LocalPosition.Y - 0.1f, 0.5f).SetDelay(i * 0.2f);
            }
        });
    }
}
