/*
 * Checks what a pair does itself: being selected, tinted, refreshed on a slot, and announced once
 * its shoes are of one model. Most steps call the pair directly on a BoardFixture; the tray comes
 * in where a landing or a swap is needed. Selection is judged by its traces together, namely the
 * tray's list, the sound, the haptic pulse and the collider, since a refused tap must leave all
 * four alone.
 */
using System.Numerics;
using Solemate.Board;
using Solemate.Platform;
using Solemate.Tests.Support;

namespace Solemate.Tests.Board;

[Collection("Statics")]
public sealed class ItemPairTests
{
    /// <summary>
    /// The same offsets as the fixture's Anchor0 and Anchor1, so they must change together with
    /// those.
    /// </summary>
    static readonly Vector3 Position0 = new(0.065f, 0.015f, 0.145f);
    static readonly Vector3 Position1 = new(-0.065f, 0.015f, 0.145f);

    [Fact]
    public void A_fifth_pair_is_refused_while_four_are_in_play_and_accepted_once_one_is_boxed()
    {
        var f = new BoardFixture();
        var pairs = new[] { f.MakePair(1, 2), f.MakePair(3, 4), f.MakePair(5, 6), f.MakePair(7, 1) };
        foreach (var p in pairs) p.SelectPair();
        Assert.Equal(pairs, f.Tray.itemPairRefrences);
        Assert.Equal(4, f.CountSound("selectPair"));
        Assert.Equal(4, f.World.Haptics.Pulses);
        Assert.All(pairs, p => Assert.False(p.GetComponent<BoxCollider>()!.Enabled));

        var fifth = f.MakePair(8, 9);
        var fifthCollider = fifth.GetComponent<BoxCollider>()!;
        // Switched on by hand, so that its state after the taps can only come from SelectPair.
        fifthCollider.Enabled = true;
        fifth.SelectPair();
        // A tap on a pair already in the full list must change nothing either.
        pairs[0].SelectPair();
        Assert.Equal(4, f.Tray.itemPairRefrences.Count);
        Assert.Equal(4, f.CountSound("selectPair"));
        Assert.Equal(4, f.World.Haptics.Pulses);
        Assert.True(fifthCollider.Enabled);

        // P0 and P3 share model 1: the landing of P3 swaps and boxes P0, which leaves the list at its box's spawn.
        foreach (var p in pairs) f.Land(p);
        f.Until(() => pairs[0].boxed);
        Assert.Equal(new[] { pairs[1], pairs[2], pairs[3] }, f.Tray.itemPairRefrences);

        // With three in play only the pair's own guard holds: a second tap on a selected pair is nothing.
        pairs[1].SelectPair();
        Assert.Equal(new[] { pairs[1], pairs[2], pairs[3] }, f.Tray.itemPairRefrences);
        Assert.Equal(4, f.CountSound("selectPair"));

        // Boxing P0 brought the list down to three, so the pair refused before now goes in as the
        // fourth.
        fifth.SelectPair();
        Assert.Same(fifth, f.Tray.itemPairRefrences[^1]);
        Assert.Equal(5, f.CountSound("selectPair"));
        Assert.False(fifthCollider.Enabled);
    }

    [Fact]
    public void Tints_go_to_the_shown_model_only_on_its_own_material()
    {
        var f = new BoardFixture();
        var pair = f.MakePair(3, 7);
        var other = f.MakePair(3, 7);
        // The renderers are indexed by model number, so entry 3 is what shoe 0 of a (3, 7) pair
        // shows.
        var shown0 = pair.items[0].meshRenderers[3].shoe;
        Assert.True(shown0.ActiveSelf);
        Assert.Equal(1, pair.items[0].meshRenderers.Count(m => m.shoe.ActiveSelf));

        pair.SetActiveColor();
        Assert.True(pair.activeColorEnabled);
        Assert.Equal(new Color(0.9f, 0.9f, 0.9f, 100f), Tint(pair, 0));
        pair.SetInactiveColor();
        Assert.False(pair.activeColorEnabled);
        Assert.Equal(new Color(0.4f, 0.4f, 0.4f, 100f), Tint(pair, 0));
        Assert.Equal(new Color(0.4f, 0.4f, 0.4f, 100f), Tint(pair, 1));

        // The template's shared material and the other pair keep their look.
        Assert.Equal(Color.White, Tint(other, 0));
        var sharedOwner = pair.items[0].meshRenderers[5].shoe.GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.White, sharedOwner.DrawMaterial!.Color);

        // A later model change does not carry the tint over.
        pair.items[0].itemMeshIndex = 5;
        pair.items[0].SetMesh();
        Assert.Equal(Color.White, Tint(pair, 0));
        Assert.False(shown0.ActiveSelf);
    }

    /// <summary>
    /// Looks the renderer up by the shoe's current itemMeshIndex, so after a model change it reads
    /// the new model's material and not the one tinted before.
    /// </summary>
    static Color Tint(ItemPair pair, int shoe)
    {
        var item = pair.items[shoe];
        return item.meshRenderers[item.itemMeshIndex].shoe.GetComponent<MeshRenderer>()!.DrawMaterial!.GetColor("_BaseColor");
    }

    [Fact]
    public void A_refresh_places_and_compares_only_the_first_two_shoe_children()
    {
        var f = new BoardFixture();
        var pair = f.MakePair(4, 6);
        // The stray is model 4, like the pair's own first shoe. Were it compared too, 4 and 4
        // would make the pair correct and box it; the first two alone, 4 and 6, do not.
        var stray = f.MakePair(4, 9).items[0];
        stray.SceneObject.SetParent(pair.SceneObject, keepWorld: false);
        var strayPlace = new Vector3(0.3f, 0.2f, 0.1f);
        stray.SceneObject.LocalPosition = strayPlace;
        // Both shoes start well off their anchors, so only the refresh can bring them there.
        pair.items[0].SceneObject.LocalPosition = new Vector3(1f, 1f, 1f);
        pair.items[1].SceneObject.LocalPosition = new Vector3(-1f, 2f, 3f);
        pair.slot = f.Slots[0];

        pair.UpdateItemPair();

        // The refresh takes the stray into the list, yet leaves its position as it was.
        Assert.Equal(3, pair.items.Count);
        Assert.Equal(Position0, pair.items[0].SceneObject.LocalPosition);
        Assert.Equal(Position1, pair.items[1].SceneObject.LocalPosition);
        Assert.Equal(strayPlace, stray.SceneObject.LocalPosition);
        Assert.Equal(Item.Direction.Right, pair.items[0].direction);
        Assert.Equal(Item.Direction.Left, pair.items[1].direction);
        Assert.False(pair.boxed);
        Assert.Empty(f.Boxes());
    }

    [Fact]
    public void A_pair_of_one_model_is_not_boxed_when_it_lands()
    {
        var f = new BoardFixture();
        var pair = f.Land(6, 6);
        // Ample time: a swap boxes its pair about 0.1 s after a landing.
        f.World.Seconds(1);
        Assert.False(pair.boxed);
        Assert.Same(pair, f.Slots[0].itemPair);
        Assert.Equal(0, f.CountSound("onMatch"));
    }

    [Fact]
    public void A_correct_pair_raises_the_notification_plays_its_effect_and_frees_its_slot()
    {
        var f = new BoardFixture();
        int raised = 0;
        // Kept in a variable so that Unsubscribe gets the very delegate that was subscribed.
        Action count = () => raised++;
        ItemPair.onMatchPairs.Subscribe(count);
        try
        {
            // Both first shoes are model 2 and both second shoes model 7, so one swap leaves (2,
            // 2) and (7, 7). Notification, effect and sound then come once per pair, though the
            // stage counts a single match.
            var a = f.Place(0, 2, 7);
            var b = f.Place(1, 2, 7);
            f.Tray.MatchPairs();
            f.World.Seconds(0.2);
            Assert.Equal(2, raised);
            Assert.Equal(1, a.matchFx!.PlayCount);
            Assert.Equal(1, b.matchFx!.PlayCount);
            Assert.Null(f.Slots[0].itemPair);
            Assert.Null(f.Slots[1].itemPair);
            // Only the slot lets go: the pair still knows the slot it came from.
            Assert.Same(f.Slots[0], a.slot);
            Assert.Equal(2, f.CountSound("onMatch"));
        }
        finally
        {
            // The event is static and outlives the test, so the handler must go even when an
            // assertion fails.
            ItemPair.onMatchPairs.Unsubscribe(count);
        }
    }
}
