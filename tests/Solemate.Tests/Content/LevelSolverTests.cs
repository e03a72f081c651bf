using Solemate.Content;
using static Solemate.Content.LevelSolver;

namespace Solemate.Tests.Content;

public class LevelSolverTests
{
    [Fact]
    public void Every_shipped_stage_can_be_cleared()
    {
        var set = ContentLoader.Load(ContentLoaderTests.ShippedContent);
        for (int li = 1; li < set.Levels.Count; li++)
            for (int si = 0; si < set.Levels[li].stages.Count; si++)
            {
                var stage = set.Levels[li].stages[si];
                var plan = Solve(ShelvesOf(stage), set.Game.trays[stage.tray].slots.Count, unlockScores: LocksOf(stage));
                Assert.True(plan != null, $"level {li} stage {si} cannot be cleared");
            }
    }

    [Theory]
    // tray before, landing pair, tray after (as pairs written shoe0-shoe1), matches
    [InlineData("1-2 3-4", "5-1", "3-4 5-2", 1)]   // A0 and B1 of one model: A boxed, B keeps B0 and gets A1
    [InlineData("2-7", "2-7", "", 1)]              // both become correct, one match
    [InlineData("1-2 3-4 5-6", "7-8", null, 0)]     // full, nothing shared: failure
    [InlineData("1-1 2-3 4-5", "6-7", null, 0)]     // a correct pair inside does not save it
    [InlineData("1-2", "2-3", "3-1", 1)]            // A1 and B0: A boxed, B keeps B1 and gets A0
    public void Landing_runs_the_exchanges_in_search_order(string before, string landing, string? after, int matches)
    {
        var result = Land(Parse(before), Parse(landing)[0], 4, out int count);
        if (after == null) Assert.Null(result);
        else
        {
            Assert.Equal(Parse(after), result);
            Assert.Equal(matches, count);
        }
    }

    [Fact]
    public void A_locked_shelf_is_taken_only_after_its_count_of_matches()
    {
        // The locked shelf holds the partner of the last open pair: it opens after one match.
        var shelves = new List<IReadOnlyList<Pair>> { Parse("1-2 3-4"), Parse("2-1"), Parse("4-3") };
        var plan = Solve(shelves, 4, unlockScores: new int?[] { null, null, 1 });
        Assert.NotNull(plan);
        Assert.Equal(2, plan![^1]); // the locked shelf comes last, once the first match has opened it
        Assert.Null(Solve(shelves, 4, unlockScores: new int?[] { null, null, 2 }));
    }

    static List<Pair> Parse(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('-')).Select(p => new Pair(int.Parse(p[0]), int.Parse(p[1]))).ToList();
}
