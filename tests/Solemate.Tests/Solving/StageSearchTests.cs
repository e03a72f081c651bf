/*
 * Checks that a StageSearch kept and reused gives the same answers as fresh calculations. FirstTap
 * is held against the first step of StageSolver's plan while shipped stages are played at random
 * on the rules alone, and Read is held against AutoPlayer.Read while a live stage is played frame
 * by frame. Both comparisons pass one search from stage to stage of different sizes, so anything
 * left over from an earlier stage shows up as a difference. A further test requires a repeated
 * search to allocate no memory.
 */
using Solemate.Content;
using Solemate.Solving;
using Solemate.Tests.Content;

namespace Solemate.Tests.Solving;

public class StageSearchTests
{
    static readonly ContentSet Shipped = ContentLoader.Load(ContentLoaderTests.ShippedContent);

    /// <summary>
    /// Gives -1 both when there is no plan and when the plan is empty, the same value FirstTap is
    /// expected to return when it has no tap to offer.
    /// </summary>
    static int SolverFirstTap(StageModel model, StageState state, int budget) =>
        StageSolver.Solve(model, state, null, budget).Plan is { Count: > 0 } plan ? plan[0] : -1;

    [Theory]
    [InlineData(HintFinder.Budget)]
    [InlineData(3)] // out of budget early, on the way down and after backing up
    public void The_kept_search_gives_the_solvers_first_tap_on_every_shipped_stage_and_along_random_plays(int budget)
    {
        // One search for everything, as the hint keeps one: states of one stage's size are reused for the next.
        var search = new StageSearch();
        // The fixed seed repeats the same plays on each run, so a mismatch can be reproduced.
        var random = new Random(7);
        int compared = 0, noPlan = 0;
        for (int li = 1; li < Shipped.Levels.Count; li++)
        {
            foreach (var stage in Shipped.Levels[li].stages)
            {
                var model = StageModel.FromContent(stage, Shipped);
                // Starts with 0, 1 or 2 cutters in hand, so held cutters are part of the compared
                // states.
                var state = StageRules.Start(model, random.Next(3));
                while (!state.Over)
                {
                    int expected = SolverFirstTap(model, state, budget);
                    Assert.Equal(expected, search.FirstTap(model, state, budget));
                    compared++;
                    if (expected < 0) noPlan++;
                    var taps = StageRules.Taps(model, state);
                    // A stage can have no allowed tap without being over, for instance when a
                    // further pair would be refused. Indexing the empty list below would then
                    // throw.
                    if (taps.Count == 0) break;
                    // Random taps, not the planned ones, lead away from the solution and into
                    // states where no plan is left.
                    state = StageRules.Tap(model, state, taps[random.Next(taps.Count)]);
                }
            }
        }
        // A lost stage: five pairs that share nothing, four slots. Every order is walked and none clears.
        var lost = new StageModel
        {
            Shelves = Enumerable.Range(0, 5).Select(i => new ShelfModel { Entries = [new Entry(EntryKind.Pair, new Pair(2 * i, 2 * i + 1))] }).ToList(),
        };
        var lostStart = StageRules.Start(lost);
        Assert.Equal(SolverFirstTap(lost, lostStart, budget), search.FirstTap(lost, lostStart, budget));
        // Asks again with a search that has just failed on this stage, and pins the answer to -1
        // itself, not just to agreement with the solver.
        Assert.Equal(-1, search.FirstTap(lost, lostStart, budget));
        // Guards against passing with hardly anything compared, as would happen if the content
        // held few stages. The noPlan count is only reported.
        Assert.True(compared > 500, $"{compared} states compared, {noPlan} without a plan");
    }

    [Fact]
    public void A_search_allocates_nothing_once_it_has_run_on_the_stage()
    {
        var search = new StageSearch();
        var model = StageModel.FromContent(Shipped.Levels[12].stages[0], Shipped);
        var start = StageRules.Start(model);
        // The first run may allocate while its storage grows to fit the stage; only the second is
        // measured.
        int first = search.FirstTap(model, start, HintFinder.Budget);
        Assert.True(first >= 0);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // The assertions wait until after the second reading because they could allocate
        // themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int again = search.FirstTap(model, start, HintFinder.Budget);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(first, again);
        Assert.Equal(0, allocated);
    }
}

[Collection("Statics")]
public sealed class StageSearchReadTests
{
    [Fact]
    public void The_kept_reading_of_a_live_stage_matches_a_fresh_one_while_it_is_played()
    {
        Solemate.Tests.Shelves.ShelfFixture.ClearBoxNotifications();
        // A larger stage read first leaves the kept state room past this stage's shelves and boxes.
        var larger = new Solemate.Tests.Shelves.ShelfFixture();
        // The shelves stand at x = -0.6, -0.2, 0.2 and 0.6. The two sealed entries on the first
        // account for the two boxes expected below.
        for (int i = 0; i < 4; i++) larger.AddShelf($"L{i}", new System.Numerics.Vector3(-0.6f + 0.4f * i, 0.5f, 0f), i == 0 ? "sealed:1,1 sealed:2,2 1,1" : "2,2 cutter cutter");
        larger.Board.World.Seconds(0.6);
        var search = new StageSearch();
        var (largerModel, largerState) = search.Read(larger.Board.Stage);
        Assert.Equal((4, 2), (largerModel.Shelves.Count, largerModel.Boxes.Count));
        Assert.True(largerState.Opened.Length >= largerModel.Boxes.Count && largerState.Taken.Length >= 4);

        var f = new Solemate.Tests.Shelves.ShelfFixture();
        var stage = f.Board.Stage;
        // The mystery box opens as the row slides it into view: its entry then reads as a pair.
        var a = f.AddShelf("A", new System.Numerics.Vector3(-0.35f, 0.5f, 0f), "1,2 3,4 mystery:5,6 7,8");
        f.AddShelf("B", new System.Numerics.Vector3(0.35f, 0.5f, 0f), "2,1 4,3 9,9");
        var world = f.Board.World;
        // Collects each distinct description, so the end of the test can prove that the mystery
        // box was read both closed and open.
        var seen = new HashSet<string>();

        void Same()
        {
            var (fresh, freshState) = AutoPlayer.Read(stage);
            var (kept, keptState) = search.Read(stage);
            string described = StageRules.Describe(fresh, freshState);
            Assert.Equal(described, StageRules.Describe(kept, keptState));
            // The kept state's room past the stage's own shelves and boxes holds nothing.
            int shelves = fresh.Shelves.Count, boxes = fresh.Boxes.Count;
            // Only the leading part is compared, because the kept arrays may be longer: at least 4
            // entries of Taken are left from the larger stage, against 2 shelves here.
            Assert.Equal(freshState.Taken, keptState.Taken[..shelves]);
            Assert.Equal(freshState.Locked, keptState.Locked[..shelves]);
            Assert.Equal(freshState.Opened, keptState.Opened[..boxes]);
            Assert.All(keptState.Taken[shelves..], t => Assert.Equal(0, t));
            Assert.DoesNotContain(true, keptState.Locked[shelves..]);
            Assert.DoesNotContain(true, keptState.Opened[boxes..]);
            Assert.Equal((freshState.Score, freshState.Cutters), (keptState.Score, keptState.Cutters));
            Assert.Equal(freshState.Tray, keptState.Tray);
            Assert.Equal((fresh.SlotCount, fresh.CuttersPerBox, fresh.Boxes.Count), (kept.SlotCount, kept.CuttersPerBox, kept.Boxes.Count));
            Assert.Equal(fresh.Shelves.Select(s => (s.Locked, s.UnlockScore, s.DisplayCount)), kept.Shelves.Select(s => (s.Locked, s.UnlockScore, s.DisplayCount)));
            // Closes the loop: a tap found from the kept reading must equal the one solved from
            // the fresh reading.
            Assert.Equal(StageSolver.Solve(fresh, freshState, null, HintFinder.Budget).Plan is { Count: > 0 } plan ? plan[0] : -1,
                search.FirstTap(kept, keptState, HintFinder.Budget));
            seen.Add(described);
        }

        world.Seconds(0.6);
        Same();
        for (int k = 0; k < 2; k++)
        {
            f.Tap(Solemate.Tests.Shelves.ShelfFixture.PairOf(a, k));
            // Comparing after each single frame catches readings taken in the middle of a move or
            // slide, not only those of a settled stage.
            for (int i = 0; i < 40; i++) { world.Frames(1); Same(); }
            f.Tap(Solemate.Tests.Shelves.ShelfFixture.PairOf(f.Board.Stage.shelves[1], k));
            for (int i = 0; i < 150; i++) { world.Frames(1); Same(); }
        }
        // P5-6 is the opened box read as a pair and M5-6 the closed one. If either were missing,
        // the play would not have covered the opening.
        Assert.Contains(seen, d => d.Contains("P5-6", StringComparison.Ordinal));
        Assert.Contains(seen, d => d.Contains("M5-6", StringComparison.Ordinal));
    }
}
