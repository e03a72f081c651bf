using Solemate.Board;
using Solemate.Hud;
using Solemate.Tests.Board;
using Solemate.Tests.Support;

namespace Solemate.Tests.Swap;

[Collection("Statics")]
public sealed class SwapSearchTests
{
    /// <summary>
    /// Tray as in the fixture; the slots of the earlier (E) and later (L) pair of the couple that swaps, what each
    /// holds afterwards, which are boxed, the matches counted and the log line of the swap ("" for none).
    /// </summary>
    public static TheoryData<string, int, int, string, string, bool, bool, int, string> Searches => new()
    {
        { "1,2 2,1 - -", 0, 1, "1,1", "2,2", true, true, 1, "" },          // Match_0
        { "3,1 1,2 - -", 0, 1, "3,2", "1,1", false, true, 2, "Match_1" },  // A1 = B0
        { "1,2 1,2 - -", 0, 1, "1,1", "2,2", true, true, 1, "Match_2" },   // same models, same order
        { "1,2 3,2 - -", 0, 1, "1,3", "2,2", false, true, 0, "" },         // Match_4 counts nothing
        { "2,5 2,7 - -", 0, 1, "5,7", "2,2", false, true, 1, "" },         // Match_3 with the later pair first
        { "1,2 3,1 - -", 0, 1, "1,1", "3,2", true, false, 2, "Match_1" },  // A0 = B1
        // A gap does not part neighbours; the first couple from the front decides.
        { "5,6 - 6,9 9,8", 0, 2, "5,9", "6,6", false, true, 2, "Match_1" },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void Neighbours_are_searched_from_the_front_and_the_first_rule_that_holds_decides_the_swap(
        string tray, int earlier, int later, string eAfter, string lAfter, bool eBoxed, bool lBoxed, int matches, string logLine)
    {
        var f = new SwapFixture();
        var pairs = f.Fill(tray);
        var e = pairs[earlier]!;
        var l = pairs[later]!;

        f.Manager.CheckSlotsForMatchingPairs();
        Assert.True(f.Sound(SoundIds.Woosh) > 0);
        f.Settle();

        Assert.Equal(eAfter, Models(e));
        Assert.Equal(lAfter, Models(l));
        Assert.Equal(eBoxed, e.boxed);
        Assert.Equal(lBoxed, l.boxed);
        Assert.Equal(matches, f.Board.Stage.matchScore);
        if (logLine != "") Assert.Contains(logLine, f.Log.Plain);
        Assert.DoesNotContain("EXIT", f.Log.Plain);
        Assert.Equal(0, f.Fails);
        Assert.False(f.Manager.animPlaying);
    }

    static string Models(ItemPair p) => p.items[0].itemMeshIndex + "," + p.items[1].itemMeshIndex;

    [Theory]
    [InlineData("1,2 3,4 - -")]
    [InlineData("1,2 5,6 2,1 -")] // a match two slots apart is no neighbour
    public void Without_a_matching_couple_the_search_logs_EXIT_and_moves_nothing(string tray)
    {
        var f = new SwapFixture();
        var pairs = f.Fill(tray);
        f.Manager.CheckSlotsForMatchingPairs();
        Assert.Equal(new[] { "EXIT" }, f.Log.Plain);
        Assert.Equal(0, f.Sound(SoundIds.Woosh));
        for (int i = 0; i < pairs.Length; i++)
            if (pairs[i] != null) Assert.Same(pairs[i], f.Slots[i].itemPair);
    }

    [Fact]
    public void Match_3_boxes_the_later_pair_and_punches_the_earlier_one()
    {
        var f = new SwapFixture();
        var pairs = f.Fill("2,5 2,7 - -");
        var earlier = pairs[0]!;
        f.Manager.CheckSlotsForMatchingPairs();
        f.Seconds(SwapFixture.SwapDuration + 2 * TestWorld.Frame);
        Assert.NotEqual(1f, earlier.SceneObject.LocalScale.X, 3);
        Assert.Same(earlier, f.Slots[0].itemPair);
        Assert.Null(f.Slots[1].itemPair);
        Assert.True(pairs[1]!.boxed);
        Assert.Equal(1, f.Sound(SoundIds.OnMoveItemPair));
    }

    /// <summary>Sounds heard from the start of each swap through its end, boxing aside.</summary>
    [Theory]
    [InlineData("1,2 2,1", 1, 0)] // Match_0
    [InlineData("3,1 1,2", 2, 3)] // Match_1
    [InlineData("1,2 1,2", 1, 1)] // Match_2
    [InlineData("2,5 2,7", 1, 1)] // Match_3
    [InlineData("1,2 3,2", 1, 1)] // Match_4
    public void Each_swap_plays_its_woosh_and_move_sounds(string tray, int wooshes, int moves)
    {
        var f = new SwapFixture(2);
        f.Fill(tray);
        f.Manager.CheckSlotsForMatchingPairs();
        f.Settle();
        Assert.Equal(wooshes, f.Sound(SoundIds.Woosh));
        Assert.Equal(moves, f.Sound(SoundIds.OnMoveItemPair));
    }

    [Fact]
    public void Both_shoes_fly_to_where_the_other_stood_over_the_swap_duration()
    {
        var f = new SwapFixture();
        var pairs = f.Fill("1,2 3,4 - -");
        var a1 = pairs[0]!.items[1].SceneObject;
        var b1 = pairs[1]!.items[1].SceneObject;
        var fromA = a1.Position;
        var fromB = b1.Position;

        f.Manager.Match_0(pairs[0]!, pairs[1]!);
        f.Seconds(SwapFixture.SwapDuration - TestWorld.Frame);
        Assert.Same(pairs[0]!.SceneObject, a1.Parent); // this swap hands the shoes over only at its end
        Assert.True(System.Numerics.Vector3.Distance(fromB, a1.Position) > 1e-3f);
        f.World().Frames(1);
        Assert.Same(pairs[1]!.SceneObject, a1.Parent);
        Assert.Same(pairs[0]!.SceneObject, b1.Parent);
        Assert.True(System.Numerics.Vector3.Distance(fromB, a1.Position) < 1e-3f, $"{a1.Position} vs {fromB}");
        Assert.True(System.Numerics.Vector3.Distance(fromA, b1.Position) < 1e-3f, $"{b1.Position} vs {fromA}");
    }
}

static class SwapFixtureFrames
{
    public static TestWorld World(this SwapFixture f) => f.Board.World;
}
