/*
 * Checks where the manager puts a new pair and what its landing sets off. PositionItemPair settles
 * the slots at once: it inserts the pair before the first one it can trade a shoe with, or else
 * takes the first free slot. The flight follows over the drop speed, and the landing brings the
 * sound, the search for a swap and the check for a full tray. The tests therefore assert slots
 * right after the call, and sounds, swaps and failures only after time has been stepped.
 */
using System.Numerics;
using Solemate.Hud;
using Solemate.Tests.Board;
using Solemate.Tests.Support;

namespace Solemate.Tests.Swap;

[Collection("Statics")]
public sealed class SwapPlacementTests
{
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Projects p onto the line through a and b and clamps t to 0..1, so a point beyond an end is
    /// measured to that end. The points a and b must differ, or the division by a zero length
    /// yields NaN.
    /// </summary>
    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    [Fact]
    public void On_an_empty_tray_the_pair_flies_a_raised_curve_to_slot_0_and_its_landing_pulses_sounds_and_punches_the_slot()
    {
        var f = new SwapFixture();
        var pair = f.MakePair(1, 2);
        // Both ends are read before the call, since the pair starts to move after it.
        var from = pair.SceneObject.Position;
        var to = f.Slots[0].SceneObject.Position;

        f.Manager.PositionItemPair(pair);
        Assert.Same(f.Slots[0], pair.slot);
        Assert.Same(pair, f.Slots[0].itemPair);

        float bulge = 0f;
        int pulsesBefore = f.Board.World.Haptics.Pulses;
        double took = f.Board.Until(() =>
        {
            // The wait condition also samples the path on each check. A straight flight would keep
            // this maximum near zero.
            bulge = MathF.Max(bulge, DistanceToSegment(pair.SceneObject.Position, from, to));
            return f.Sound(SoundIds.OnAssignSlot) > 0;
        });
        // With a 0.4 s drop the landing must fall between about 0.383 s and 0.433 s, which allows
        // for whole frames.
        Assert.InRange(took, SwapFixture.DropSpeed - TestWorld.Frame, SwapFixture.DropSpeed + 2 * TestWorld.Frame);
        Assert.True(bulge > 0.03f, $"the path bulged only {bulge}");
        Near(to, pair.SceneObject.Position);
        Assert.Equal(pulsesBefore + 1, f.Board.World.Haptics.Pulses);
        Assert.DoesNotContain("EXIT", f.Log.Plain); // a single pair is not searched

        // The slot's punch waits 0.1 s, then swells the slot itself.
        var slotObject = f.Slots[0].SceneObject;
        Near(Vector3.One, slotObject.LocalScale);
        f.Seconds(0.1 - TestWorld.Frame);
        Near(Vector3.One, slotObject.LocalScale);
        // This brings the time since landing to about 0.13 s, just past the 0.1 s wait, while the
        // punch is still under way.
        f.Seconds(0.05);
        Assert.True(MathF.Abs(slotObject.LocalScale.X - 1f) > 0.01f, $"slot scale {slotObject.LocalScale}");
        f.Settle();
        Near(Vector3.One, slotObject.LocalScale);
        Assert.Equal(0, f.Fails);
    }

    /// <summary>Slot 0 holds (7,8), which nothing matches, so the walk must go on to P in slot 1.</summary>
    [Theory]
    [InlineData(1, 2, 3, 1, true)]  // P0 = S1
    [InlineData(1, 2, 1, 2, true)]  // the same models in the same order
    [InlineData(1, 2, 3, 2, true)]  // P0 != S0, P1 = S1
    [InlineData(1, 2, 2, 3, true)]  // P0 != S0, P1 = S0
    [InlineData(1, 2, 1, 3, false)] // P0 = S0 alone decides nothing
    [InlineData(1, 2, 3, 4, false)]
    public void A_pair_that_can_trade_a_shoe_is_inserted_before_it_otherwise_it_flies_to_the_first_free_slot(
        int p0, int p1, int s0, int s1, bool inserted)
    {
        var f = new SwapFixture();
        // For the row 1,2 with 3,1 the tray reads 7,8 then 1,2. The new pair's second shoe equals
        // P's first, so it takes slot 1 and P moves to slot 2.
        var pairs = f.Fill("7,8 " + p0 + "," + p1 + " - -");
        var x = pairs[0]!;
        var p = pairs[1]!;
        var s = f.MakePair(s0, s1);

        f.Manager.PositionItemPair(s);

        Assert.Equal(0, f.SlotOf(x));
        Assert.Same(x, f.Slots[0].itemPair);
        if (inserted)
        {
            Assert.Equal(1, f.SlotOf(s));
            Assert.Same(s, f.Slots[1].itemPair);
            Assert.Equal(2, f.SlotOf(p));
            Assert.Same(p, f.Slots[2].itemPair);
            Near(f.Slots[2].SceneObject.Position, p.SceneObject.Position); // moved back at once
        }
        else
        {
            // Without a match P keeps slot 1 and the new pair takes slot 2, the first free one.
            Assert.Equal(2, f.SlotOf(s));
            Assert.Equal(1, f.SlotOf(p));
        }
        f.Seconds(SwapFixture.DropSpeed + 2 * TestWorld.Frame);
        Assert.Equal(1, f.Sound(SoundIds.OnAssignSlot));
        Assert.Equal(0, f.Fails);
    }

    [Fact]
    public void An_inserted_pair_glides_to_its_slot_and_the_landing_starts_the_swap_that_boxes_the_pair_behind_it()
    {
        var f = new SwapFixture();
        var p = f.Fill("1,2 - - -")[0]!;
        // The second shoe of 3,1 equals the first of 1,2, so this pair goes in front and takes
        // slot 0.
        var s = f.MakePair(3, 1);

        f.Manager.PositionItemPair(s);
        Assert.Equal(1, f.SlotOf(p));
        Assert.Equal(0, f.SlotOf(s));

        f.Board.Until(() => f.Sound(SoundIds.OnAssignSlot) > 0);
        Near(f.Slots[0].SceneObject.Position, s.SceneObject.Position);
        Near(Vector3.One, f.Slots[0].SceneObject.LocalScale); // no slot punch after an insertion
        Assert.Contains("Match_1", f.Log.Plain);

        f.Settle();
        Assert.True(p.boxed);
        Assert.Equal((1, 1), BoardFixture.Models(p));
        Assert.False(s.boxed);
        // Match_1 trades the second shoes: 3,1 and 1,2 become 3,2 and 1,1. Only the equal pair is
        // boxed, and the swap adds 2 to the score.
        Assert.Equal((3, 2), BoardFixture.Models(s));
        Assert.Equal(2, f.Board.Stage.matchScore);
        Assert.Equal(0, f.Fails);
    }

    [Fact]
    public void Every_pair_from_the_insertion_point_back_moves_one_slot_back()
    {
        var f = new SwapFixture(5);
        // The new pair 3,1 matches 1,2 in slot 1, so slots 1 to 3 shift to 2 to 4 and 7,8 stays in
        // front.
        var pairs = f.Fill("7,8 1,2 5,6 9,9 -");
        var s = f.MakePair(3, 1);

        f.Manager.PositionItemPair(s);

        Assert.Equal(new[] { 0, 2, 3, 4 }, new[] { f.SlotOf(pairs[0]!), f.SlotOf(pairs[1]!), f.SlotOf(pairs[2]!), f.SlotOf(pairs[3]!) });
        for (int i = 1; i < 4; i++) Near(f.Slots[i + 1].SceneObject.Position, pairs[i]!.SceneObject.Position);
        Assert.Equal(1, f.SlotOf(s));
        f.Seconds(SwapFixture.DropSpeed + 2 * TestWorld.Frame);
        Near(f.Slots[1].SceneObject.Position, s.SceneObject.Position);
        // One landing per moved pair; the last one finds the tray full.
        Assert.Equal(3, f.Sound(SoundIds.OnAssignSlot));
        Assert.True(f.Fails >= 1);
    }

    [Fact]
    public void With_every_slot_taken_a_placement_fails_the_level_at_once_and_moves_nothing()
    {
        var f = new SwapFixture(2);
        var pairs = f.Fill("1,2 3,4");
        // This pair would match 1,2 in slot 0, yet a tray with no free slot fails before any match
        // can help.
        var s = f.MakePair(2, 1);
        var at = s.SceneObject.Position;

        f.Manager.PositionItemPair(s);

        Assert.Equal(1, f.Fails);
        Assert.Null(s.slot);
        Assert.Same(pairs[0], f.Slots[0].itemPair);
        Assert.Same(pairs[1], f.Slots[1].itemPair);
        // One second is well beyond the 0.4 s flight, so a late move or a second failure would
        // show up.
        f.Seconds(1);
        Near(at, s.SceneObject.Position);
        Assert.Equal(1, f.Fails);
    }

    [Fact]
    public void An_insertion_that_would_push_the_last_pair_off_the_tray_sends_the_pair_to_the_free_slot_instead()
    {
        var f = new SwapFixture();
        // Inserting 3,1 before 1,2 would shift the pairs behind it and push 7,8 out of slot 3,
        // although slot 1 is empty.
        var pairs = f.Fill("1,2 - 5,6 7,8");
        var s = f.MakePair(3, 1);

        f.Manager.PositionItemPair(s);

        Assert.Equal(new[] { 0, 2, 3 }, new[] { f.SlotOf(pairs[0]!), f.SlotOf(pairs[2]!), f.SlotOf(pairs[3]!) });
        Assert.Equal(1, f.SlotOf(s));
        f.Seconds(SwapFixture.DropSpeed + 2 * TestWorld.Frame);
        Near(f.Slots[1].SceneObject.Position, s.SceneObject.Position);
        Assert.Equal(1, f.Fails); // that landing filled the tray
    }

    /// <summary>The landing that fills the tray fails the level unless its swap empties both slots at once.</summary>
    [Theory]
    [InlineData(2, 1, 1, 2, true)] // Match_0
    [InlineData(1, 2, 3, 1, true)] // Match_1
    [InlineData(1, 2, 1, 2, false)] // Match_2
    [InlineData(2, 7, 2, 5, true)] // Match_3
    [InlineData(1, 2, 3, 2, true)] // Match_4
    public void A_landing_that_fills_the_last_slot_fails_even_when_it_starts_a_swap(int p0, int p1, int s0, int s1, bool fails)
    {
        var f = new SwapFixture(2);
        f.Fill(p0 + "," + p1 + " -");
        // In most rows the new pair is inserted in front. In the row 2,7 with 2,5 only the first
        // shoes agree, which is no reason to insert, so it flies to slot 1 and the search there
        // still finds Match_3.
        f.Manager.PositionItemPair(f.MakePair(s0, s1));
        f.Settle();
        Assert.Equal(fails ? 1 : 0, f.Fails);
        Assert.True(f.Sound(SoundIds.Woosh) > 0); // the search did start a swap
    }

    /// <summary>
    /// Counts the direct children that carry an Item, so other children are left out. It reads the
    /// scene and not pair.items, which shows where the shoes really hang.
    /// </summary>
    static int Shoes(Solemate.Board.ItemPair pair)
    {
        int n = 0;
        for (int i = 0; i < pair.SceneObject.ChildCount; i++)
            if (pair.SceneObject.GetChild(i).GetComponent<Solemate.Board.Item>() != null) n++;
        return n;
    }

    [Fact]
    public void The_landings_of_one_insertion_start_a_swap_only_once()
    {
        var f = new SwapFixture();
        // The pair 2,5 passes 2,7, where only the first shoes agree, and stops before 5,6. The
        // tray becomes 2,7 2,5 5,6 8,9, and the search from the front picks the first two.
        var pairs = f.Fill("2,7 5,6 8,9 -");
        var p = pairs[0]!;
        var s = f.MakePair(2, 5); // goes before (5,6), moving two pairs back: two landings, one swap

        f.Manager.PositionItemPair(s);
        f.Settle();

        // Two landings mean two searches, so a single woosh proves that the second one did not
        // start the swap again.
        Assert.Equal(1, f.Sound(SoundIds.Woosh));
        Assert.Equal(2, s.items.Count); // read from its children when it was boxed
        Assert.Equal(2, Shoes(p));
        Assert.True(s.boxed);
        // Match_3 gathers both shoes of model 2 in the later pair, which is boxed, and leaves 7
        // and 5 in the earlier one.
        Assert.Equal((2, 2), BoardFixture.Models(s));
        Assert.Equal((7, 5), BoardFixture.Models(p));
        Assert.Equal(1, f.Board.Stage.matchScore);
        Assert.Equal(1, f.Fails); // both landings found the tray full; the level reports its failure once
    }
}
