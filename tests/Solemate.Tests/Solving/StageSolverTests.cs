using Solemate.Content;
using Solemate.Solving;
using Solemate.Tests.Content;

namespace Solemate.Tests.Solving;

public class StageSolverTests
{
    static readonly ContentSet Shipped = ContentLoader.Load(ContentLoaderTests.ShippedContent);

    [Fact]
    public void Every_shipped_stage_is_proven_clearable()
    {
        for (int li = 1; li < Shipped.Levels.Count; li++)
        {
            int cutters = 0;
            for (int si = 0; si < Shipped.Levels[li].stages.Count; si++)
            {
                var model = StageModel.FromContent(Shipped.Levels[li].stages[si], Shipped);
                var start = StageRules.Start(model, cutters);
                var result = StageSolver.Solve(model, start);
                Assert.True(result.Solved, $"level {li} stage {si}: {(result.OutOfBudget ? "no proof within the budget" : "cannot be cleared")}");
                var end = StageSolver.Replay(model, start, result.Plan!);
                Assert.True(end is { Complete: true }, $"level {li} stage {si}: the plan does not replay");
                cutters = end!.Cutters;
            }
        }
    }

    [Fact]
    public void The_tutorials_boards_do_what_their_texts_say()
    {
        var t = Shipped.Game.tutorials;
        // The introduction's two pointed pairs make a match as the second lands, and the stage can be cleared from there.
        var intro = StageModel.FromContent(Shipped.Levels[t.introduction!.level].stages[t.introduction.stage], Shipped);
        var afterIntro = StageSolver.Replay(intro, StageRules.Start(intro), new[] { t.introduction.shelfA, t.introduction.shelfB })!;
        Assert.Equal(1, afterIntro.Score);
        Assert.True(StageSolver.Solve(intro, afterIntro).Solved);

        // "Match 3 pairs to unlock": the tutorial's shelf is locked with a count of 3.
        var shelf = Shipped.Levels[t.lockedShelf!.level].stages[t.lockedShelf.stage].shelves[t.lockedShelf.shelfA];
        Assert.True(shelf.isLocked);
        Assert.Equal(3, shelf.unlockScore);

        // The blockers let only the cutters through: the cutters in front open the box, and play goes on from there.
        var boxes = StageModel.FromContent(Shipped.Levels[t.lockedBox!.level].stages[t.lockedBox.stage], Shipped);
        var cutters = Enumerable.Repeat(t.lockedBox.shelfA, boxes.CuttersPerBox).ToArray();
        var afterBox = StageSolver.Replay(boxes, StageRules.Start(boxes), cutters)!;
        Assert.Equal(new[] { true }, afterBox.Opened);
        Assert.Equal((t.lockedBox.shelfB, 0), boxes.Boxes[0]);
        Assert.True(StageSolver.Solve(boxes, afterBox).Solved);
    }

    [Fact]
    public void Random_play_fails_rarely_on_the_first_levels_and_often_on_the_last()
    {
        int last = Shipped.Levels.Count - 1;
        var first = Enumerable.Range(1, 10).Select(l => LevelReport.Measure(Shipped, l, runs: 60)).ToList();
        var late = Enumerable.Range(last - 9, 10).Select(l => LevelReport.Measure(Shipped, l, runs: 60)).ToList();
        Assert.All(first, r => Assert.True(r.RandomFailShare <= 0.1, $"level {r.Level} fails {r.FailPercent} of random games"));
        Assert.True(late.Average(r => r.RandomFailShare) >= 0.5, "the last ten levels fail " + string.Join(", ", late.Select(r => r.FailPercent)));
        // A rest comes after a hard run.
        Assert.Contains(late, r => r.RandomFailShare <= 0.2);
    }

    [Theory]
    // tray before, landing pair, tray after (pairs written shoe0-shoe1), matches; null after: the landing fails
    [InlineData("1-2 3-4", "5-1", "3-4 5-2", 1)]   // A0 and B1 of one model: A boxed, B keeps B0 and gets A1
    [InlineData("2-7", "2-7", "", 1)]              // both become correct, one match
    [InlineData("1-2 3-4 5-6", "7-8", null, 0)]    // full, nothing shared: failure
    [InlineData("1-1 2-3 4-5", "6-7", null, 0)]    // a correct pair inside does not save it
    [InlineData("1-2", "2-3", "3-1", 1)]           // A1 and B0: A boxed, B keeps B1 and gets A0
    [InlineData("1-2 3-4", "4-2", "1-3", 2)]       // 1-2 takes the 2 of 4-2, leaving 4-1; 3-4 takes its 4: a chain of two
    public void A_landing_runs_the_exchanges_in_search_order(string before, string landing, string? after, int matches)
    {
        var model = Stage(4, ("", false, 3, 2, "p" + landing));
        var state = StageRules.Start(model);
        state.Tray.AddRange(Pairs(before));
        var next = StageRules.Tap(model, state, 0);
        if (after == null) Assert.True(next.Failed);
        else
        {
            Assert.False(next.Failed);
            Assert.Equal(Pairs(after), next.Tray);
            Assert.Equal(matches, next.Score);
        }
    }

    [Fact]
    public void A_locked_shelf_opens_after_its_count_and_uses_it_up()
    {
        // Shelf 2 holds the partner of the last open pair: it opens after one match, not before.
        var open = Stage(4, ("p1-2 p3-4", false, 3, 2, ""), ("p2-1", false, 3, 2, ""), ("p4-3", true, 1, 2, ""));
        var plan = StageSolver.Solve(open, StageRules.Start(open)).Plan;
        Assert.NotNull(plan);
        Assert.Equal(2, plan![^1]);
        var tooMany = Stage(4, ("p1-2 p3-4", false, 3, 2, ""), ("p2-1", false, 3, 2, ""), ("p4-3", true, 2, 2, ""));
        Assert.False(StageSolver.Solve(tooMany, StageRules.Start(tooMany)).Solved);

        // Two locks reached by one score open in shelf order, the second only with what the first left.
        var two = Stage(4, ("p1-2 p2-1", false, 3, 2, ""), ("p5-6", true, 1, 2, ""), ("p6-5", true, 1, 2, ""));
        var state = StageRules.Tap(two, StageRules.Tap(two, StageRules.Start(two), 0), 0);
        Assert.Equal(new[] { false, false, true }, state.Locked);
        Assert.Equal(0, state.Score);
    }

    [Fact]
    public void Cutters_open_the_first_reached_sealed_box_in_list_order()
    {
        // Shelf 0: cutters; shelf 1: a pair, then a sealed box (first in the list); shelf 2: a sealed box in front.
        var model = Stage(4, ("c c c c", false, 3, 2, ""), ("p1-2 s2-1", false, 3, 2, ""), ("s3-4 p4-3", false, 3, 2, ""));
        var state = StageRules.Start(model);
        Assert.Equal(new[] { 0, 1 }, StageRules.Taps(model, state).ToArray());
        state = StageRules.Tap(model, state, 0);
        Assert.Equal(new[] { false, false }, state.Opened);
        // The first listed box is not reached yet and holds back none after it: the one in front opens.
        state = StageRules.Tap(model, state, 0);
        Assert.Equal(new[] { false, true }, state.Opened);
        Assert.Equal(0, state.Cutters);
        state = StageRules.Tap(model, StageRules.Tap(model, state, 0), 0);
        Assert.Equal(new[] { false, true }, state.Opened);
        // Reached by the slide, it opens with the cutters already held.
        state = StageRules.Tap(model, state, 1);
        Assert.Equal(new[] { true, true }, state.Opened);
        Assert.Equal(0, state.Cutters);
        Assert.True(StageSolver.Solve(model, StageRules.Start(model)).Solved);

        // Two boxes reached by one slide with cutters for both: one opening leads to the next.
        var two = Stage(4, ("c c c c", false, 3, 2, ""), ("p1-2 s2-1 s3-4 p4-3", false, 3, 2, ""));
        state = StageSolver.Replay(two, StageRules.Start(two), new[] { 0, 0, 0, 0, 1 })!;
        Assert.Equal(new[] { true, true }, state.Opened);

        // A sealed box first on a locked shelf is reached when the lock opens.
        var locked = Stage(4, ("p1-2 p2-1 c c", false, 3, 2, ""), ("s5-6 p6-5", true, 1, 2, ""));
        state = StageSolver.Replay(locked, StageRules.Start(locked), new[] { 0, 0, 0 })!;
        Assert.Equal(new[] { false }, state.Opened);
        Assert.False(state.Locked[1]);
        Assert.Equal(new[] { true }, StageRules.Tap(locked, state, 0).Opened);
    }

    [Fact]
    public void Taking_the_last_cutter_can_complete_the_stage()
    {
        var model = Stage(4, ("p1-2 p2-1 c", false, 3, 2, ""));
        var state = StageSolver.Replay(model, StageRules.Start(model), new[] { 0, 0 })!;
        Assert.False(state.Complete);
        Assert.True(StageRules.Tap(model, state, 0).Complete);
    }

    [Theory]
    // display count, mystery record, taps on its shelf after which it is open
    [InlineData(2, 1, 1)]
    [InlineData(2, 3, 3)]   // shown after two taps, opened by the third slide
    [InlineData(3, 3, 2)]
    [InlineData(1, 2, 2)]   // never shown before it comes to the front: it opens there
    [InlineData(2, 0, 0)]   // at the front of an open shelf from the start
    public void A_mystery_box_opens_at_a_slide_that_shows_it_or_at_the_front(int shown, int record, int taps)
    {
        var spawn = string.Join(" ", Enumerable.Range(0, 5).Select(k => k == record ? "m1-2" : "c"));
        var model = Stage(4, (spawn, false, 3, shown, ""));
        var state = StageRules.Start(model);
        for (int t = 0; t <= 4; t++)
        {
            Assert.Equal(t >= taps, StageRules.MysteryOpen(model, state, 0, record));
            if (state.Taken[0] == record || !StageRules.CanTap(model, state, 0)) break;
            state = StageRules.Tap(model, state, 0);
        }
    }

    [Fact]
    public void A_fifth_pair_is_refused_and_a_deep_search_ends_within_its_budget()
    {
        var wide = Stage(6, ("p1-2 p3-4 p5-6 p7-8 p9-0", false, 3, 2, ""));
        var state = StageSolver.Replay(wide, StageRules.Start(wide), new[] { 0, 0, 0, 0 })!;
        Assert.False(state.Failed);
        Assert.Empty(StageRules.Taps(wide, state));

        // Many shelves of unrelated pairs: no way through, and the search gives up at its budget instead of running on.
        var shelves = Enumerable.Range(0, 8).Select(s => ($"p{s}-{(s + 1) % 10} p{(s + 2) % 10}-{(s + 5) % 10} p{(s + 3) % 10}-{(s + 7) % 10}", false, 3, 2, "")).ToArray();
        var big = Stage(4, shelves);
        var result = StageSolver.Solve(big, StageRules.Start(big), budget: 2000);
        Assert.True(result.Explored <= 2001);
    }

    /// <summary>Shelves as (entries, locked, unlock score, display count, extra entries); entries are p(air) a-b, s(ealed) a-b, m(ystery) a-b, c(utter).</summary>
    static StageModel Stage(int slots, params (string Spawn, bool Locked, int Unlock, int Shown, string Extra)[] shelves) => new()
    {
        SlotCount = slots,
        Shelves = shelves.Select(s => new ShelfModel
        {
            Entries = Entries((s.Spawn + " " + s.Extra).Trim()),
            Locked = s.Locked,
            UnlockScore = s.Unlock,
            DisplayCount = s.Shown,
        }).ToList(),
    };

    static List<Entry> Entries(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t =>
        {
            var kind = t[0] switch { 'p' => EntryKind.Pair, 's' => EntryKind.SealedBox, 'm' => EntryKind.MysteryBox, _ => EntryKind.Cutter };
            return new Entry(kind, kind == EntryKind.Cutter ? default : Pairs(t[1..])[0]);
        }).ToList();

    static List<Pair> Pairs(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('-')).Select(p => new Pair(int.Parse(p[0]), int.Parse(p[1]))).ToList();
}
