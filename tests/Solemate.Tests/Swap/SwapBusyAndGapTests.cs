/*
 * Checks how the swap manager behaves when a swap is already running, when the tray has gaps, and
 * when one pair is recorded in two slots. Each test fills a tray through SwapFixture and calls the
 * manager's methods itself, so no pair has to fly in first. The first asserts after a call usually
 * run before any frame is stepped, which separates what the manager does at once from what its
 * tweens do later. Settle then runs the tweens out before the end state is read.
 */
using System.Numerics;
using Solemate.Board;
using Solemate.Hud;
using Solemate.Tests.Support;

namespace Solemate.Tests.Swap;

[Collection("Statics")]
public sealed class SwapBusyAndGapTests
{
    /// <summary>
    /// Lets a theory row choose the swap by number. Any number outside 0 to 3 falls through to
    /// Match_4.
    /// </summary>
    static void Start(SwapFixture f, int kind, ItemPair a, ItemPair b)
    {
        switch (kind)
        {
            case 0: f.Manager.Match_0(a, b); break;
            case 1: f.Manager.Match_1(a, b); break;
            case 2: f.Manager.Match_2(a, b); break;
            case 3: f.Manager.Match_3(a, b); break;
            default: f.Manager.Match_4(a, b); break;
        }
    }

    [Theory]
    [InlineData(1, "3,1 1,2 5,6 6,7")]
    [InlineData(2, "1,2 1,2 5,6 6,7")]
    [InlineData(3, "2,7 2,5 5,6 6,7")]
    [InlineData(4, "1,2 3,2 5,6 6,7")]
    public void While_a_swap_runs_a_further_Match_1_is_refused_and_the_others_log_their_cancel_and_run(int kind, string tray)
    {
        // The first two pairs form the running swap and suit the rule under test, such as 3,1 and
        // 1,2 for Match_1. The last two stay untouched, so the second call has its own shoes to
        // move.
        var f = new SwapFixture();
        var pairs = f.Fill(tray);
        var c = pairs[2]!;
        var d = pairs[3]!;

        Start(f, kind, pairs[0]!, pairs[1]!);
        // Match_1 is busy from its start, the others from their first update.
        Assert.Equal(kind == 1, f.Manager.animPlaying);
        // One frame is enough to raise the flag for every kind, so the calls below all meet a busy
        // manager.
        f.World().Frames(1);
        Assert.True(f.Manager.animPlaying);

        // The running swap has already played its own wooshes, so the calls below are measured
        // against this count.
        int wooshes = f.Sound(SoundIds.Woosh);
        // The shoe's object is taken before the call, so the parent check follows this very shoe.
        var cShoe = c.items[1].SceneObject;
        f.Manager.Match_1(c, d);
        Assert.Contains("Match_1 : cancel", f.Log.Plain);
        Assert.Equal(wooshes, f.Sound(SoundIds.Woosh));
        Assert.Same(c.SceneObject, cShoe.Parent);

        // Match_3 logs its cancel line but goes on: one more woosh sounds, and d's second shoe
        // hangs under c before any frame is stepped.
        f.Manager.Match_3(d, c);
        Assert.Contains("Match_3 : cancel", f.Log.Plain);
        Assert.Equal(wooshes + 1, f.Sound(SoundIds.Woosh));
        Assert.Same(c.SceneObject, d.items[1].SceneObject.Parent);

        f.Settle();
        Assert.False(f.Manager.animPlaying);
    }

    [Theory]
    [InlineData(2, "Match_2 : cancel")]
    [InlineData(4, "Match_4 : cancel")]
    public void Match_2_and_Match_4_also_log_their_cancel_line_when_busy_and_run(int kind, string line)
    {
        var f = new SwapFixture();
        var pairs = f.Fill("3,1 1,2 5,6 6,7");
        f.Manager.Match_1(pairs[0]!, pairs[1]!);
        Start(f, kind, pairs[2]!, pairs[3]!);
        Assert.Contains(line, f.Log.Plain);
        // Two wooshes come from Match_1 and one from the swap started on top of it.
        Assert.Equal(3, f.Sound(SoundIds.Woosh));
        f.Settle();
        Assert.False(f.Manager.animPlaying);
    }

    [Fact]
    public void Match_0_runs_without_a_cancel_line_while_busy_and_never_sets_the_flag()
    {
        var f = new SwapFixture();
        var pairs = f.Fill("1,2 2,1 - -");
        Start(f, 0, pairs[0]!, pairs[1]!);
        // Three frames are 0.05 s of a 0.25 s swap, so the flag is read while the shoes are still
        // in flight.
        f.World().Frames(3);
        Assert.False(f.Manager.animPlaying);

        var g = new SwapFixture();
        var busy = g.Fill("3,1 1,2 5,6 6,5");
        g.Manager.Match_1(busy[0]!, busy[1]!);
        g.Manager.Match_0(busy[2]!, busy[3]!);
        Assert.DoesNotContain(g.Log.Plain, l => l.StartsWith("Match_0"));
        // Match_1 accounts for two wooshes and Match_0 for the third, so Match_0 did run while the
        // manager was busy.
        Assert.Equal(3, g.Sound(SoundIds.Woosh));
        g.Settle();
        // Trading second shoes turns 5,6 and 6,5 into 5,5 and 6,6, so both pairs end up boxed.
        Assert.True(busy[2]!.boxed && busy[3]!.boxed);
    }

    [Fact]
    public void Closing_gaps_moves_each_pair_forward_at_once_with_a_sound_a_pulse_a_punch_and_a_search()
    {
        var f = new SwapFixture();
        var pairs = f.Fill("- 1,2 - 3,4");
        int pulses = f.World().Haptics.Pulses;

        // No frame is stepped before the asserts below, so slots, positions, sounds and pulses
        // must change within this call.
        f.Manager.ReorderToRemoveSpace();

        Assert.Same(pairs[1], f.Slots[0].itemPair);
        Assert.Same(pairs[3], f.Slots[1].itemPair);
        Assert.Null(f.Slots[2].itemPair);
        Assert.Null(f.Slots[3].itemPair);
        Assert.Equal(0, f.SlotOf(pairs[1]!));
        Assert.Equal(1, f.SlotOf(pairs[3]!));
        Assert.True(Vector3.Distance(f.Slots[1].SceneObject.Position, pairs[3]!.SceneObject.Position) < 1e-4f);
        Assert.Equal(2, f.Sound(SoundIds.OnAssignSlot));
        Assert.Equal(pulses + 2, f.World().Haptics.Pulses);
        // One search per move, each over the two pairs, which do not match.
        Assert.Equal(new[] { "EXIT", "EXIT" }, f.Log.Plain);
        // The punch is a tween, so unlike the move it shows only after some frames.
        f.World().Frames(3);
        Assert.NotEqual(1f, pairs[3]!.SceneObject.LocalScale.X, 4);
    }

    [Fact]
    public void A_gap_closed_between_two_matching_pairs_starts_their_swap()
    {
        var f = new SwapFixture();
        // Once 1,2 moves from slot 2 to slot 1 it stands behind 3,1. The search that follows the
        // move finds the shared model 1 and leaves 1,1 in the moved pair.
        var pairs = f.Fill("3,1 - 1,2 -");
        f.Manager.ReorderToRemoveSpace();
        Assert.Contains("Match_1", f.Log.Plain);
        f.Settle();
        Assert.True(pairs[2]!.boxed);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    public void A_pair_recorded_in_two_slots_is_logged_and_dropped_from_the_first_when_it_points_at_the_second(int pointsAt, bool repaired)
    {
        var f = new SwapFixture();
        var pairs = f.Fill("1,2 3,4 - -");
        var p = pairs[0]!;
        var q = pairs[1]!;
        // The duplicate is made by hand: slots 0 and 2 both hold p, while p itself points at only
        // one of them.
        f.Slots[2].itemPair = p;
        p.slot = f.Slots[pointsAt];

        f.Manager.CheckForDuplicateItemPairs();

        Assert.Equal("Slots 0 and 2 have the same item pair.", f.Log.Plain.First());
        if (repaired)
        {
            // Slot 0 is emptied and the gap closed: q moves from slot 1 to 0, then p from slot 2
            // to 1. Those two moves give the two sounds.
            Assert.Same(q, f.Slots[0].itemPair);
            Assert.Same(p, f.Slots[1].itemPair);
            Assert.Null(f.Slots[2].itemPair);
            Assert.Equal(1, f.SlotOf(p));
            Assert.Equal(2, f.Sound(SoundIds.OnAssignSlot));
        }
        else
        {
            // When p points at slot 0 both records stay, and the single log line shows that no
            // search followed.
            Assert.Same(p, f.Slots[0].itemPair);
            Assert.Same(p, f.Slots[2].itemPair);
            Assert.Single(f.Log.Plain);
        }
    }
}
