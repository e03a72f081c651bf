/*
 * Checks how one stage's tray, shelves and locks report to the level manager, using real board
 * components inside a scene built by LevelRig. Each test saves level 1, builds and starts a rig,
 * changes the board through the rig's helpers or the stage's own methods, lets simulated time
 * pass, and then reads scores, slots, colliders, log lines and analytics. The event lists on
 * MatchesCountUIElement, ItemMatchLevel and ItemPair are static and outlive a test, so Dispose
 * clears them, and the shared Statics collection keeps these tests from running in parallel with
 * others in it.
 */
using Solemate.Board;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Shelves;
using Solemate.Tests.Support;

namespace Solemate.Tests.Shell;

/// <summary>Stages with real trays and shelves.</summary>
[Collection("Statics")]
public sealed class LevelBoardTests : IDisposable
{
    readonly TestWorld world = new();
    readonly List<Scene> scenes = new();

    public LevelBoardTests() => ShellScene.ResetStatics();

    /// <summary>
    /// The scenes are torn down before the static lists are cleared, so nothing the teardown does
    /// to those lists is carried into the next test.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in scenes) s.TearDown();
        ShellScene.ResetStatics();
        MatchesCountUIElement.onCountMatch.Clear();
        ItemMatchLevel.OnLevelReset.Clear();
        ItemPair.onMatchPairs.Clear();
    }

    /// <summary>
    /// The record is written before the rig is built because the level to play comes from the
    /// store. Three entries mean indices 0 to 2, so level 1 still has a level after it.
    /// </summary>
    LevelRig Rig(Func<int, int, string[]>? shelves = null)
    {
        LevelRig.SaveLevel(world.Store, 1);
        var rig = new LevelRig(world.Services, levelEntries: 3, stagesPerLevel: 2, shelves: shelves);
        scenes.Add(rig.Scene);
        return rig;
    }

    /// <summary>
    /// The condition is tested before a frame is stepped, so one that already holds returns 0. The
    /// limit counts scene time, not real time, and passing it throws instead of looping for ever.
    /// </summary>
    static double Until(LevelRig rig, Func<bool> condition, double limit = 5.0)
    {
        double start = rig.Scene.Time;
        while (!condition())
        {
            if (rig.Scene.Time - start > limit) throw new Xunit.Sdk.XunitException($"Condition not met within {limit} s.");
            rig.Step(1);
        }
        return rig.Scene.Time - start;
    }

    static BoxCollider Collider(ItemShelf shelf, int record) => shelf.dynamicObjects[record].object_.GetComponent<BoxCollider>()!;

    [Fact]
    public void The_swap_that_boxes_the_last_pairs_completes_the_stage_and_the_next_one_follows()
    {
        // Without spawn lists the shelves hold nothing, so the stage's completion depends on the
        // tray alone.
        var rig = Rig().Start();
        rig.Seconds(0.2);
        var stage = rig.Stage(1, 0);

        rig.Land(stage, 0, 1);
        Assert.Equal(0, stage.matchScore);
        // Pairs 0,1 and 1,0 need one swap to become 0,0 and 1,1. Two pairs leave the tray, yet the
        // score expected below is 1, as the swap counts as one match.
        rig.Land(stage, 1, 0);
        Until(rig, () => stage.levelCompleted);

        Assert.Equal(1, stage.matchScore);
        Assert.Equal(1, stage.onLevelCompleteFx!.PlayCount);
        Assert.All(stage.matchManager.itemPairSlots, s => Assert.False(s.itemPair.Alive()));
        rig.Seconds(2.1);
        Assert.True(rig.Stage(1, 1).SceneObject.ActiveSelf);
        Assert.Equal(1, rig.Manager.matchLevel);
    }

    [Fact]
    public void A_full_tray_without_a_swap_shows_fail_once_however_many_hand_overs_find_it_full()
    {
        var rig = Rig().Start();
        rig.Seconds(0.2);
        var stage = rig.Stage(1, 0);
        world.Analytics.Clear();

        // Models 0 to 7 all differ, so no swap can sort a pair. Three landings leave one slot free
        // and must not fail; the fourth fills the tray.
        rig.Land(stage, 0, 1);
        rig.Land(stage, 2, 3);
        rig.Land(stage, 4, 5);
        Assert.DoesNotContain("Event Game Fail - (False, 0, Level_1)", world.Log.Plain);
        rig.Land(stage, 6, 7);
        Assert.Single(world.Log.Plain, l => l == "Event Game Fail - (False, 0, Level_1)");

        // A fifth pair arrives while the four slots are taken, which makes the tray find itself
        // full a second time.
        stage.matchManager.MovePairToSlot(rig.MakePair(stage, 8, 9), stage.matchManager.GetEmptySlot());
        rig.Step(1);

        Assert.Single(world.Log.Plain, l => l == "Event Game Fail - (False, 0, Level_1)");
        Assert.Equal(new[] { AnalyticsEvent.Finish(false, 0, "Level_1") }, world.Analytics.Events);
        Assert.Equal(1, rig.Shows["fail"]);
        Assert.False(stage.levelCompleted);
    }

    [Theory]
    [InlineData("3 3", 3, "open locked", 0)]   // the first in array order takes the score, the second waits
    [InlineData("3 2", 2, "locked open", 0)]
    [InlineData("2 3", 4, "open locked", 2)]   // after the first opens the second counts afresh
    [InlineData("2 3", 5, "open open", 0)]
    [InlineData("0 1", 1, "open open", 0)]     // what is left after an opening opens the next one at once
    public void Locked_shelves_open_in_array_order_each_taking_its_count_from_the_score(string unlockScores, int matches, string after, int scoreLeft)
    {
        var rig = Rig((_, _) => new[] { "0,1 2,3", "4,5 6,7" });
        var stage = rig.Stage(1, 0);
        var scores = unlockScores.Split(' ').Select(int.Parse).ToArray();
        for (int i = 0; i < scores.Length; i++)
        {
            // The locks are set after building but before Start, so the shelves are already locked
            // when the scene begins.
            stage.shelves[i].isLocked = true;
            stage.shelves[i].unlockScore = scores[i];
        }
        rig.Start();
        rig.Seconds(0.2);
        // This holds for a threshold of 0 too: such a shelf stays shut until a match is counted.
        Assert.All(stage.shelves, s => Assert.False(Collider(s, 0).Enabled));

        // Points are counted directly, without pairs. With thresholds 2 and 3 and four matches,
        // the second point opens the first shelf and leaves 0, then two more bring the score to 2,
        // one short of 3.
        for (int k = 0; k < matches; k++) stage.AddmatchPoints();

        var expected = after.Split(' ');
        for (int i = 0; i < expected.Length; i++)
        {
            bool open = expected[i] == "open";
            Assert.Equal(!open, stage.shelves[i].isLocked);
            Assert.Equal(open, Collider(stage.shelves[i], 0).Enabled);
        }
        Assert.Equal(scoreLeft, stage.matchScore);
    }

    [Fact]
    public void Restarting_a_stage_empties_the_tray_and_rebuilds_every_shelf_a_little_later()
    {
        var rig = Rig((l, s) => l == 1 && s == 0 ? new[] { "0,1 2,3", "4,5" } : new[] { "" }).Start();
        rig.Seconds(0.6);
        var stage = rig.Stage(1, 0);
        var tray = stage.matchManager;
        // From here to the cutter count, the state a restart must clear is filled by hand, so each
        // assertion below starts from a value that differs from the expected one.
        var inTray = new[] { rig.PutPair(stage, 0, 0, 1), rig.PutPair(stage, 2, 2, 3) };
        tray.itemPairRefrences.AddRange(inTray);
        tray.itemPairWaitList.Add(rig.MakePair(stage, 4, 5));
        tray.isMatching = tray.isPositioningPair = true;
        stage.lockedItemBoxes.Add(new LockedItemBox());
        stage.AddmatchPoints();
        stage.AddmatchPoints();
        stage.levelCompleted = true;
        rig.Cutters.count = 3;
        int resets = 0;
        ItemMatchLevel.OnLevelReset.Subscribe(() => resets++);

        stage.RestartLevel();

        Assert.All(inTray, p => Assert.False(p.Alive()));
        Assert.All(tray.itemPairSlots, s => Assert.False(s.itemPair.Alive()));
        Assert.Empty(tray.itemPairRefrences);
        Assert.Empty(tray.itemPairWaitList);
        Assert.Empty(stage.lockedItemBoxes);
        Assert.False(tray.isMatching || tray.isPositioningPair);
        Assert.Equal(0, stage.matchScore);
        Assert.Equal(0, rig.Cutters.count);
        Assert.Equal(1, resets);
        // The restart leaves the completed flag set, and the counter's text still shows the two
        // matches although matchScore is back at 0.
        Assert.True(stage.levelCompleted);
        Assert.Equal("2", rig.Counter.text.Text);
        Assert.All(stage.shelves, s => Assert.Empty(s.dynamicObjects));

        // Rebuilding is delayed: the shelves are empty right after the call and hold their 2 and 1
        // objects after this wait, with no second reset notification.
        rig.Seconds(0.8);
        Assert.Equal(new[] { 2, 1 }, stage.shelves.Select(s => s.dynamicObjects.Count));
        Assert.Equal(1, resets);
    }

    [Fact]
    public void Disabling_selection_switches_off_the_colliders_of_every_spawned_object()
    {
        var rig = Rig((_, _) => new[] { "0,1 2,3", "4,5" }).Start();
        rig.Seconds(0.2);
        var stage = rig.Stage(1, 0);
        // Proves that the colliders were on beforehand; otherwise the check after the call could
        // pass without it having done anything.
        Assert.True(Collider(stage.shelves[0], 0).Enabled);

        stage.DisableSelection();

        Assert.All(stage.shelves, s => Assert.All(s.dynamicObjects, d => Assert.False(d.object_.GetComponent<BoxCollider>()!.Enabled)));
    }

    [Fact]
    public void Skip_completes_the_current_stage_with_its_shelves_still_full()
    {
        var rig = Rig((_, _) => new[] { "0,1 2,3" }).Start();
        rig.Seconds(0.2);
        var stage = rig.Stage(1, 0);
        Assert.False(stage.shelves[0].isEmpty);

        rig.Manager.SkipLevel();
        Assert.Equal(1, stage.onLevelCompleteFx!.PlayCount);
        // A skip plays the completion effect and hands over to the next stage without setting
        // levelCompleted, so that flag cannot be used to tell whether a stage was left.
        Assert.False(stage.levelCompleted);
        rig.Seconds(2);
        Assert.False(stage.SceneObject.ActiveSelf);
        Assert.True(rig.Stage(1, 1).SceneObject.ActiveSelf);
        Assert.Equal(1, rig.Manager.matchLevel);
    }
}
