using Solemate.Board;
using Solemate.Platform;
using Solemate.Tutorial;

namespace Solemate.Tests.Board;

[Collection("Statics")]
public sealed class MatchSearchTests
{
    const string FailLine = "Event Game Fail - (False, 0, Level_0)";

    /// <summary>
    /// Slots written "shoe0,shoe1" or "-" for empty. A swap row names the pairs A and B by slot, what each holds
    /// afterwards (models in child order) and the feet of those shoes (R or L), which tells the four animations apart:
    /// AnimateMatch1 RL/RL, AnimateMatch2 LR/LR, AnimateMatch3 RL/LR, AnimateMatch4 LR/RL. A row without a swap
    /// (slot A -1) says whether the level fails.
    /// </summary>
    public static TheoryData<string, int, int, string, string, string, string, bool> Searches => new()
    {
        // (P0, P2): A0 and B1 of one model, so AnimateMatch1.
        { "1,2 3,4 5,1 -", 0, 2, "1,1", "5,2", "RL", "RL", false },
        { "1,2 1,3 - -", 0, 1, "1,1", "3,2", "RL", "LR", false },
        { "1,2 3,1 - -", 0, 1, "1,1", "3,2", "RL", "RL", false },
        { "1,2 2,3 - -", 0, 1, "2,2", "3,1", "LR", "LR", false },
        { "1,2 3,2 - -", 0, 1, "2,2", "3,1", "LR", "RL", false },
        // Test 1 wins over test 4 when both hold; both pairs are boxed and one match is counted.
        { "2,7 2,7 - -", 0, 1, "2,2", "7,7", "RL", "LR", false },
        // The earlier combination wins: (P1, P2) before (P1, P3) and before (P2, P3).
        { "- 4,5 6,4 9,4", 1, 2, "4,4", "6,5", "RL", "RL", false },
        // A full tray with a combination swaps rather than fails.
        { "1,2 3,4 5,6 7,1", 0, 3, "1,1", "7,2", "RL", "RL", false },
        { "1,2 3,4 5,6 7,8", -1, -1, "", "", "", "", true },
        // A pair whose own shoes are of one model does not keep the tray from failing.
        { "1,1 2,3 4,5 6,7", -1, -1, "", "", "", "", true },
        { "1,2 3,4 5,6 -", -1, -1, "", "", "", "", false },
        { "- - - -", -1, -1, "", "", "", "", false },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void The_first_combination_in_search_order_decides_the_swap_and_only_a_full_tray_without_one_fails(
        string tray, int slotA, int slotB, string aAfter, string bAfter, string aFeet, string bFeet, bool fails)
    {
        var f = new BoardFixture();
        var pairs = Fill(f, tray);
        f.Tray.MatchPairs();
        f.World.Seconds(0.3);

        if (fails)
        {
            Assert.Equal(new[] { FailLine }, f.World.Log.Plain);
            Assert.Equal(new[] { AnalyticsEvent.Finish(false, 0, "Level_0") }, f.World.Analytics.Events);
            Assert.True(FailPanel(f).isOpen);
        }
        else
        {
            Assert.DoesNotContain(FailLine, f.World.Log.Plain);
            Assert.Empty(f.World.Analytics.Events);
            Assert.False(FailPanel(f).isOpen);
        }
        Assert.False(f.Tray.isMatching);

        if (slotA < 0)
        {
            Assert.Empty(f.Boxes());
            Assert.Equal(0, f.Stage.matchScore);
            var parts = tray.Split(' ');
            for (int i = 0; i < pairs.Length; i++)
                if (pairs[i] != null) Assert.Equal(parts[i], Held(pairs[i]!));
            return;
        }

        var a = pairs[slotA]!;
        var b = pairs[slotB]!;
        Assert.Equal(aAfter, Held(a));
        Assert.Equal(bAfter, Held(b));
        Assert.Equal(aFeet, Feet(a));
        Assert.Equal(bFeet, Feet(b));
        Assert.True(a.boxed);
        Assert.Equal(bAfter[0] == bAfter[2], b.boxed);
        for (int i = 0; i < pairs.Length; i++)
            if (pairs[i] != null && i != slotA && i != slotB) Assert.Equal(2, pairs[i]!.SceneObject.ChildCount - 1);
        // One swap is one match, even when it leaves both pairs correct.
        Assert.Equal(1, f.Stage.matchScore);
        Assert.Equal(b.boxed ? 2 : 1, f.Boxes().Count);
    }

    [Fact]
    public void A_combination_found_while_a_pair_travels_starts_no_swap_and_no_failure()
    {
        var f = new BoardFixture();
        var pairs = Fill(f, "1,2 3,4 5,6 7,1");
        f.Tray.isPositioningPair = true;
        f.Tray.MatchPairs();
        f.World.Seconds(0.3);
        Assert.Empty(f.Boxes());
        Assert.Equal("1,2", Held(pairs[0]!));
        Assert.True(f.Tray.CheckForMatchingPairsInSlots());
        Assert.DoesNotContain(FailLine, f.World.Log.Plain);
        Assert.Empty(f.World.Analytics.Events);
    }

    [Fact]
    public void ItemsMatch_compares_models_only()
    {
        var f = new BoardFixture();
        var pair = f.MakePair(3, 3);
        Assert.True(f.Tray.ItemsMatch(pair.items[0], pair.items[1]));
        pair.items[1].itemMeshIndex = 4;
        Assert.False(f.Tray.ItemsMatch(pair.items[0], pair.items[1]));
    }

    internal static ItemPair?[] Fill(BoardFixture f, string tray)
    {
        var parts = tray.Split(' ');
        var pairs = new ItemPair?[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i] == "-") continue;
            var m = parts[i].Split(',');
            pairs[i] = f.Place(i, int.Parse(m[0]), int.Parse(m[1]));
        }
        return pairs;
    }

    static GenericDialogueItem FailPanel(BoardFixture f) => f.Registry.GetDialogueItem("fail")!;

    internal static string Held(ItemPair p) => $"{p.items[0].itemMeshIndex},{p.items[1].itemMeshIndex}";

    internal static string Feet(ItemPair p) => $"{Foot(p.items[0])}{Foot(p.items[1])}";

    static char Foot(Item item) => item.SceneObject.LocalScale.X < 0 ? 'L' : 'R';
}
