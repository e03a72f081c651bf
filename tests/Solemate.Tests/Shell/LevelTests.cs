/*
 * Drives a level rig through simulated frames and checks when a match finishes a stage, and how a
 * finished stage leads to the next one or ends the level. Every test starts on level 2 with two
 * stages, addressed as (2, 0) and (2, 1). A test puts pairs in tray slots, counts a match that
 * frees a slot, then steps time across the two-second wait before the transition. Static state
 * outlives a test, so it is reset on both sides of each one.
 */
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Tests.Support;

namespace Solemate.Tests.Shell;

[Collection("Statics")]
public sealed class LevelTests : IDisposable
{
    readonly TestWorld world = new();
    readonly LevelRig rig;

    public LevelTests()
    {
        ShellScene.ResetStatics();
        // The level must be in the store before the rig starts, or play would not open on level 2.
        LevelRig.SaveLevel(world.Store, 2);
        rig = new LevelRig(world.Services, levelEntries: 4, stagesPerLevel: 2).Start();
        rig.Seconds(0.2);
        // Drops what the start-up frames logged, so the tests can compare the whole event list
        // exactly.
        world.Analytics.Clear();
    }

    public void Dispose()
    {
        rig.Scene.TearDown();
        ShellScene.ResetStatics();
        // These are reached through their types, not the rig, so whatever they hold would carry
        // over into the next test.
        MatchesCountUIElement.onCountMatch.Clear();
        ItemMatchLevel.OnLevelReset.Clear();
    }

    /// <summary>
    /// Runs from the start of the test; a test that needs one transition's sounds subtracts an
    /// earlier reading.
    /// </summary>
    int SuccessSounds => world.Audio.OneShots.Count(p => p.ClipId == SoundIds.Success);

    [Fact]
    public void A_match_that_leaves_a_pair_in_the_tray_does_not_complete_the_stage()
    {
        var stage = rig.Stage(2, 0);
        LevelRig.EmptyShelves(stage);
        rig.PutPair(stage, 0);
        rig.PutPair(stage, 2);

        // Frees slot 0 only: the score goes to 1, but the pair in slot 2 keeps the stage open.
        LevelRig.CountMatchFreeing(stage, 0);
        Assert.False(stage.levelCompleted);
        Assert.Equal(1, stage.matchScore);
        Assert.Equal("1", rig.Counter.text.Text);

        stage.shelves[1].isEmpty = false;
        LevelRig.CountMatchFreeing(stage, 2);
        Assert.False(stage.levelCompleted); // a shelf still holds something
        // Longer than the two-second wait, so a completion that had been started by mistake would
        // show by now.
        rig.Seconds(3);
        Assert.Equal(0, stage.onLevelCompleteFx.PlayCount);
        Assert.True(stage.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_pair_in_a_slot_counts_as_none()
    {
        var stage = rig.Stage(2, 0);
        LevelRig.EmptyShelves(stage);
        var pair = rig.PutPair(stage, 3);
        rig.Scene.Destroy(pair.SceneObject);
        // Called directly, with no slot freed first: slot 3 was filled and only its object
        // destroyed, so completion proves such a slot is read as empty.
        stage.AddmatchPoints();
        Assert.True(stage.levelCompleted);
    }

    [Fact]
    public void Clearing_a_stage_plays_its_effect_at_once_and_two_seconds_later_moves_to_the_next_stage()
    {
        var first = rig.Stage(2, 0);
        var second = rig.Stage(2, 1);
        var cameraX = rig.CameraObject.Position.X;
        int nextStarts = rig.LevelStarts["2.1"];

        rig.ClearStage(first);
        Assert.True(first.levelCompleted);
        Assert.Equal(1, first.onLevelCompleteFx.PlayCount);
        Assert.Equal("1", rig.Counter.text.Text);

        // Matches in the wait count but cannot complete the stage again.
        rig.PutPair(first, 1);
        LevelRig.CountMatchFreeing(first, 1);
        Assert.Equal(2, first.matchScore);
        Assert.Equal("2", rig.Counter.text.Text);

        // Stops two frames short of two seconds, and the next two steps cross the mark. This pins
        // the delay and shows that the extra match did not restart it.
        rig.Seconds(2 - 2 * TestWorld.Frame);
        Assert.Equal(0, SuccessSounds);
        Assert.False(second.SceneObject.ActiveSelf);

        rig.Step(2);
        Assert.Equal(1, SuccessSounds);
        Assert.Equal(1, first.onLevelCompleteFx.PlayCount);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.Equal(1, rig.Levels[2].currentMatchLevel);
        Assert.Equal(1, rig.Manager.matchLevel);
        Assert.Same(second, rig.Manager.GetCurrentLevel());
        Assert.Equal("0", rig.Counter.text.Text);
        // Only the stage index moved, from 0 to 1, so the level number stays.
        Assert.Equal("Level 2", rig.Hud.levelText.Text);
        Assert.All(rig.Hud.levelIndicators, ind => Assert.True(ind.forgroundImage.Enabled));

        rig.Seconds(1);
        Assert.Equal(1, rig.Shows["completeSublevel"]);
        Assert.Equal(0, rig.Shows["complete"]);
        Assert.Equal(cameraX, rig.CameraObject.Position.X);
        Assert.Equal(nextStarts, rig.LevelStarts["2.1"]); // the transition runs no start step
        Assert.Empty(world.Analytics.Events);
    }

    [Fact]
    public void Clearing_the_last_stage_ends_the_level_and_advances_the_number()
    {
        rig.ClearStage(rig.Stage(2, 0));
        rig.Seconds(2);
        var last = rig.Stage(2, 1);
        // A nonzero count, so that the zero checked below proves a reset.
        rig.Cutters.count = 5;
        // Read after the first stage's transition, so the difference of 2 belongs to the last
        // stage alone.
        var sounds = SuccessSounds;

        rig.ClearStage(last);
        rig.Seconds(2);

        Assert.Equal(2, SuccessSounds - sounds);
        Assert.Equal(new[] { AnalyticsEvent.Finish(true, 0, "Level_2") }, world.Analytics.Events);
        Assert.Contains("Event Game Finished - (True, 0, Level_2)", world.Log.Plain);
        Assert.Equal(3, rig.Manager.currentLevel);
        Assert.Equal(3, rig.Record.currentLevel);
        // Stored the moment it advanced: a kill now must not take the player back to level 2.
        Assert.True(GameDataJson.TryRead(world.Store.GetString(GameDataBase.saveGameDataKey, "##"), out var stored));
        Assert.Equal(3, stored.currentLevel);
        Assert.Equal(0, rig.Manager.matchLevel);
        Assert.Equal("Level 3", rig.Hud.levelText.Text);
        Assert.Equal("0", rig.Counter.text.Text);
        Assert.Equal(1, rig.LevelEnds[rig.Levels[2]]);
        Assert.Equal(0, rig.Cutters.count);
        // Unlike a stage change, the end of the level leaves the finished stage switched on.
        Assert.True(last.SceneObject.ActiveSelf);
        Assert.False(rig.Stage(3, 0).SceneObject.ActiveSelf); // the next level waits for its control

        rig.Step(1);
        Assert.Equal(1, rig.Shows["complete"]);
    }

    [Fact]
    public void A_stage_start_hands_its_indicator_the_light_after_the_fills_of_stage_zero_go_dark()
    {
        var hud = rig.Hud;
        foreach (var ind in hud.levelIndicators) ind.forgroundImage.SceneObject.SetActive(true);
        rig.Manager.matchLevel = 1;
        // Only indicator 1 is dark, so starting stage 1 must light it while leaving 0 and 2 lit.
        hud.levelIndicators[1].forgroundImage.SceneObject.SetActive(false);

        rig.Stage(2, 1).OnStartLevel();
        Assert.All(hud.levelIndicators, ind => Assert.True(ind.forgroundImage.SceneObject.ActiveSelf));

        rig.Manager.matchLevel = 0;
        // Stage 0 darkens all three fills and then lights its own, giving true, false, false; in
        // the opposite order its own would end dark too.
        rig.Stage(2, 0).OnStartLevel();
        Assert.Equal(new[] { true, false, false }, hud.levelIndicators.Select(i => i.forgroundImage.SceneObject.ActiveSelf));
    }
}
