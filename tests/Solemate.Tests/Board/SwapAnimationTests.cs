using System.Numerics;
using Solemate.Board;
using Solemate.Tests.Support;
using static Solemate.Tests.Board.MatchSearchTests;

namespace Solemate.Tests.Board;

[Collection("Statics")]
public sealed class SwapAnimationTests
{
    static readonly Vector3 Position0 = new(0.065f, 0.015f, 0.145f);
    static readonly Vector3 Position1 = new(-0.065f, 0.015f, 0.145f);

    [Fact]
    public void AnimateMatch2_puts_the_received_shoe_on_the_other_side_from_where_it_landed()
    {
        var f = new BoardFixture();
        var a = f.Place(0, 5, 3);
        var b = f.Place(1, 3, 9);
        var a0 = a.items[0];
        var a1 = a.items[1];
        var b0 = b.items[0];
        var b1 = b.items[1];
        f.Tray.MatchPairs();
        f.World.Frames(6); // the swap ends in this frame; the box flight has not moved anything yet

        // A: its kept A1 then the received B0, which flew to A's anchor 0 but is placed at position_1.
        Assert.Equal(new[] { a1, b0 }, a.items);
        Assert.Same(a.SceneObject, b0.SceneObject.Parent);
        Assert.Equal(Position0, a1.SceneObject.LocalPosition);
        Assert.Equal(Position1, b0.SceneObject.LocalPosition);
        Assert.True(a.boxed);
        // B: B1 then A0, (9, 5), not boxed.
        Assert.Equal(new[] { b1, a0 }, b.items);
        Assert.Equal(Position0, b1.SceneObject.LocalPosition);
        Assert.Equal(Position1, a0.SceneObject.LocalPosition);
        Assert.Equal("9,5", Held(b));
        Assert.False(b.boxed);
        Assert.Same(b, f.Slots[1].itemPair);
    }

    [Fact]
    public void A_swap_runs_arrival_alpha_then_beta_then_its_update_then_its_completion()
    {
        var f = new BoardFixture();
        var a = f.Place(0, 5, 3);
        var b = f.Place(1, 3, 9);
        var a0 = a.items[0];
        var a1 = a.items[1];
        var b0 = b.items[0];
        var b1 = b.items[1];
        var anchorB0 = f.Slots[1].itemPairPosition.itemPosition_0.Position;
        // Shorter than a frame: both arrivals, the update and the completion all run in the first update.
        var animator = new MatchAnimator { pairA = a, pairB = b, matchManager = f.Tray, matchDuration = 0.001f };

        // Taken when A is found correct, inside the refresh of arrival step beta.
        Item[]? aAtBeta = null, bAtBeta = null;
        Vector3[]? placesAtBeta = null;
        bool matchingAtBeta = true;
        int scoreAtBeta = -1;
        Action atBeta = () =>
        {
            if (aAtBeta != null) return;
            aAtBeta = a.items.ToArray();
            bAtBeta = b.items.ToArray();
            placesAtBeta = new[] { a1.SceneObject.LocalPosition, b0.SceneObject.LocalPosition, b1.SceneObject.LocalPosition, a0.SceneObject.Position };
            matchingAtBeta = f.Tray.isMatching;
            scoreAtBeta = f.Stage.matchScore;
        };
        ItemPair.onMatchPairs.Subscribe(atBeta);
        try
        {
            animator.AnimateMatch2();
            f.World.Frames(1);
        }
        finally
        {
            ItemPair.onMatchPairs.Unsubscribe(atBeta);
        }

        // Alpha came first: B was refreshed while it still held B0, so it saw three shoes and put its own two back.
        Assert.Equal(new[] { b0, b1, a0 }, bAtBeta);
        Assert.Equal(Position1, placesAtBeta![2]);
        Assert.True(Vector3.Distance(anchorB0, placesAtBeta[3]) < 1e-4f);
        // Beta: A holds its kept A1 and the received B0, in child order.
        Assert.Equal(new[] { a1, b0 }, aAtBeta);
        Assert.Equal(Position0, placesAtBeta[0]);
        Assert.Equal(Position1, placesAtBeta[1]);
        // Neither the update (which sets isMatching) nor the completion (which counts the match) had run yet.
        Assert.False(matchingAtBeta);
        Assert.Equal(0, scoreAtBeta);
        // The update ran before the completion, which cleared the flag again and refreshed B once more.
        Assert.False(f.Tray.isMatching);
        Assert.Equal(1, f.Stage.matchScore);
        Assert.Equal(new[] { b1, a0 }, b.items);
    }

    [Fact]
    public void AnimateMatch1_keeps_the_received_shoe_on_the_side_it_landed()
    {
        var f = new BoardFixture();
        var a = f.Place(0, 4, 6);
        var b = f.Place(1, 8, 4);
        var a0 = a.items[0];
        var a1 = a.items[1];
        var b0 = b.items[0];
        var b1 = b.items[1];
        var anchor1 = f.Slots[0].itemPairPosition.itemPosition_1.Position;
        f.Tray.MatchPairs();
        f.World.Frames(6); // the swap ends in this frame; the box flight has not moved anything yet

        Assert.Equal(new[] { a0, b1 }, a.items);
        Assert.Equal(Position1, b1.SceneObject.LocalPosition);
        Assert.True(Vector3.Distance(anchor1, b1.SceneObject.Position) < 1e-4f);
        Assert.Equal("4,4", Held(a));
        Assert.True(a.boxed);
        Assert.Equal(new[] { b0, a1 }, b.items);
        Assert.Equal("8,6", Held(b));
    }

    [Fact]
    public void A_shoe_mirrored_by_two_swaps_looks_as_it_did_before()
    {
        var f = new BoardFixture();
        var a = f.Place(0, 1, 2);
        var b = f.Place(1, 1, 3);
        var traveller = a.items[1];
        var before = traveller.SceneObject.LocalScale;
        Assert.True(before.X < 0);

        f.Tray.MatchPairs(); // AnimateMatch3: A1 goes to B, mirrored
        f.World.Seconds(0.2);
        Assert.Same(b.SceneObject, traveller.SceneObject.Parent);
        Assert.Equal(-before.X, traveller.SceneObject.LocalScale.X, 4);
        Assert.Equal(Item.Direction.Right, traveller.direction);

        // B now holds (3, 2) with its left shoe first. With C (5, 3) the search finds B0 and C1 of one model:
        // AnimateMatch1 trades the traveller, a right shoe now, for C's left one, so both are mirrored.
        var c = f.Place(2, 5, 3);
        f.Tray.MatchPairs();
        f.World.Seconds(0.2);
        Assert.Same(c.SceneObject, traveller.SceneObject.Parent);
        Assert.True(Vector3.Distance(before, traveller.SceneObject.LocalScale) < 1e-4f);
        Assert.Equal(Item.Direction.Left, traveller.direction);
        Assert.Equal(2, f.Stage.matchScore);
    }

    /// <summary>B's shoes are mirrored in place, so it holds its left shoe first, as a pair can after a swap.</summary>
    [Theory]
    [InlineData("1,2", "3,1", "1,1", "3,2")] // AnimateMatch1: A1 (left) for B1 (right)
    [InlineData("1,2", "2,3", "2,2", "3,1")] // AnimateMatch2: A0 (right) for B0 (left)
    [InlineData("1,2", "1,3", "1,1", "3,2")] // AnimateMatch3: A1 (left) for B0 (left)
    [InlineData("1,2", "3,2", "2,2", "3,1")] // AnimateMatch4: A0 (right) for B1 (right)
    public void A_swap_with_a_pair_holding_its_left_shoe_first_leaves_each_pair_a_left_and_a_right_shoe(string pairA, string pairB, string aAfter, string bAfter)
    {
        var f = new BoardFixture();
        var pairs = Fill(f, pairA + " " + pairB + " - -");
        foreach (var shoe in pairs[1]!.items)
        {
            var s = shoe.SceneObject.LocalScale;
            shoe.SceneObject.LocalScale = new Vector3(-s.X, s.Y, s.Z);
        }
        Assert.Equal("LR", Feet(pairs[1]!));

        f.Tray.MatchPairs();
        for (int i = 0; i < 12; i++)
        {
            f.World.Frames(1);
            Solemate.Tests.Play.BoardInvariants.Check(f.Scene);
        }
        Assert.Equal(aAfter, Held(pairs[0]!));
        Assert.Equal(bAfter, Held(pairs[1]!));
        Assert.Equal(1, f.Stage.matchScore);
        Assert.All(pairs[..2], p => Assert.Contains(Feet(p!), new[] { "LR", "RL" }));
    }

    [Fact]
    public void isMatching_is_first_set_at_the_swap_sequence_first_update()
    {
        var f = new BoardFixture();
        f.Place(0, 1, 2);
        var landing = f.MakePair(3, 1);
        f.Tray.MovePairToSlot(landing, f.Tray.GetEmptySlot());
        f.Until(() => !f.Tray.isPositioningPair);
        // The landing's search started the swap in this frame; its sequence runs from the next one.
        Assert.False(f.Tray.isMatching);
        f.World.Frames(1);
        Assert.True(f.Tray.isMatching);
        f.World.Seconds(0.1);
        Assert.False(f.Tray.isMatching);
        Assert.Equal(1, f.Stage.matchScore);
    }

    [Fact]
    public void AnimateMatch5_hands_the_shoes_over_without_refreshing_until_the_end()
    {
        var f = new BoardFixture();
        var a = f.Place(0, 5, 3);
        var b = f.Place(1, 3, 9);
        var a0 = a.items[0];
        var b0 = b.items[0];
        var animator = new MatchAnimator { pairA = a, pairB = b, matchManager = f.Tray };
        animator.AnimateMatch5();
        f.World.Frames(6); // the swap ends in this frame; the box flight has not moved anything yet
        Assert.Same(b.SceneObject, a0.SceneObject.Parent);
        Assert.Same(a.SceneObject, b0.SceneObject.Parent);
        Assert.Equal("3,3", Held(a));
        Assert.True(a.boxed);
        Assert.Equal(1, f.Stage.matchScore);
    }
}
