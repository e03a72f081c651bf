/*
 * Exercises the level manager's flow: picking the level from the saved record, panning the camera
 * to a stage, reporting starts and failures, moving to the next level, and reloading the scene.
 * Most tests save a record, build a LevelRig, start it, and finish stages with ClearStage followed
 * by a two second wait for the hand-over. Tests that cross a reload run the rigs under a SceneHost
 * instead, with one store shared by the successive scenes. A level number is also its index in the
 * level array, so entry 0 exists but the levels played here begin at 1.
 */
using System.Numerics;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Tests.Support;

namespace Solemate.Tests.Shell;

[Collection("Statics")]
public sealed class LevelManagerTests : IDisposable
{
    readonly TestWorld world = new();
    readonly List<Scene> scenes = new();

    public LevelManagerTests() => ShellScene.ResetStatics();

    /// <summary>
    /// xUnit creates a new instance for each test case, so the constructor and this method bracket
    /// every case with a reset of the static state. Scenes go first, while the statics they use are
    /// still in place.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in scenes) s.TearDown();
        ShellScene.ResetStatics();
        MatchesCountUIElement.onCountMatch.Clear();
    }

    /// <summary>
    /// levelEntries counts entry 0 as well: 4 entries give levels 1 to 3, and a saved level of 4
    /// would be past the end.
    /// </summary>
    LevelRig Rig(int savedLevel, int levelEntries = 4, int stages = 2, float coins = 0f)
    {
        LevelRig.SaveLevel(world.Store, savedLevel, coins);
        var rig = new LevelRig(world.Services, levelEntries, stages);
        scenes.Add(rig.Scene);
        return rig;
    }

    /// <summary>
    /// World x of a stage, which is where the camera should come to rest: level 3, stage 0 gives
    /// 60, and level 2, stage 1 gives 45.
    /// </summary>
    static float StageX(int level, int stage) => LevelRig.LevelSpacing * level + LevelRig.StageSpacing * stage;

    [Fact]
    public void The_saved_level_starts_with_a_jump_and_a_short_in_out_back_pan_to_its_first_stage()
    {
        var rig = Rig(savedLevel: 3, levelEntries: 20);
        rig.Scene.Begin();
        // The pan does not begin at the camera's own place. It first jumps 2 units to the right,
        // from x = 0 to x = 2, and eases from there to x = 60.
        float from = LevelRig.CameraStart.X + 2f, to = StageX(3, 0);

        var xs = new List<float>();
        for (int f = 1; f <= 12; f++)
        {
            rig.Step(1);
            var p = rig.CameraObject.Position;
            // Progress is the elapsed share of the 0.2 s pan, capped at 1 so that rounding in the
            // last frame cannot push the expected value past the target.
            float t = Math.Min(1f, f * TestWorld.Frame / 0.2f);
            Assert.Equal(from + (to - from) * Easing.Evaluate(Ease.InOutBack, t), p.X, 3);
            Assert.Equal(LevelRig.CameraStart.Y, p.Y);
            Assert.Equal(LevelRig.CameraStart.Z, p.Z);
            xs.Add(p.X);
        }
        // Back easing goes below 0 near the start and above 1 near the end, so a pan that clamped
        // its progress would fail here.
        Assert.True(xs.Min() < from && xs.Max() > to, "in-out back swings past both ends");
        Assert.Equal(to, rig.CameraObject.Position.X);

        Assert.Equal(3, rig.Manager.currentLevel);
        Assert.True(rig.Stage(3, 0).SceneObject.ActiveSelf);
        Assert.False(rig.Stage(3, 1).SceneObject.ActiveSelf);
        Assert.Equal("Level 3", rig.Hud.levelText.Text);
        Assert.Equal("0", rig.Counter.text.Text);
        Assert.Equal(1, rig.Theme.i);
        Assert.Contains("Event Game Start - Level_3", world.Log.Plain);
        Assert.Equal(new[] { AnalyticsEvent.Start("Level_3") }, world.Analytics.Events);
    }

    [Fact]
    public void The_stage_start_step_waits_for_the_pan_and_then_lights_the_first_indicator()
    {
        var rig = Rig(savedLevel: 2);
        rig.Scene.Begin();
        rig.Step(1);
        // The rig builds the fills active, so finding them off after one frame shows that the
        // level start switched them off.
        Assert.All(rig.Hud.levelIndicators, ind => Assert.False(ind.forgroundImage.SceneObject.ActiveSelf));
        Assert.Equal(0, rig.LevelStarts["2.0"]);

        // The pan lasts 0.2 s, so this wait carries the scene past its end, when the stage's start
        // event and its own indicator are due.
        rig.Seconds(0.2);
        Assert.Equal(1, rig.LevelStarts["2.0"]);
        Assert.True(rig.Hud.levelIndicators[0].forgroundImage.SceneObject.ActiveSelf);
        Assert.False(rig.Hud.levelIndicators[1].forgroundImage.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "TTT", "FFF", "TFF")]
    [InlineData(1, "FFF", "TFF", "TTF")]
    [InlineData(2, "FFF", "TTF", "TTT")]
    public void A_start_at_a_later_stage_lights_the_fills_of_the_stages_before_it(int stage, string before, string atStart, string afterPan)
    {
        var rig = Rig(savedLevel: 2, stages: 3);
        // Chosen before Start, because the level start reads it to decide which stage to activate.
        rig.Manager.matchLevel = stage;
        // The fills begin in a state that differs from the expected one. For stage 1 they go from
        // FFF to TFF at the start, for stage 0 already passed, and to TTF after the pan, when
        // stage 1 lights its own.
        for (int i = 0; i < 3; i++) rig.Hud.levelIndicators[i].forgroundImage.SceneObject.SetActive(before[i] == 'T');
        string Fills() => string.Concat(rig.Hud.levelIndicators.Select(ind => ind.forgroundImage.SceneObject.ActiveSelf ? 'T' : 'F'));

        rig.Start();
        Assert.True(rig.Stage(2, stage).SceneObject.ActiveSelf);
        Assert.Equal(stage, rig.Levels[2].currentMatchLevel);
        Assert.Equal(atStart, Fills());
        rig.Seconds(0.2);
        Assert.Equal(afterPan, Fills());
        Assert.Equal(StageX(2, stage), rig.CameraObject.Position.X);
    }

    [Theory]
    [InlineData(3, "Level_3", 3)]
    [InlineData(5, "Level_5", 5)]
    [InlineData(20, "Level_20", 1)] // past the end: level 1 is played
    [InlineData(-2, "Level_-2", 1)] // a broken record plays level 1 too
    public void A_saved_level_number_picks_the_level_played(int saved, string startName, int played)
    {
        var rig = Rig(saved, levelEntries: 20).Start();

        // The start event carries the saved number, not the level played: with 20 entries, indices
        // 0 to 19, a saved 20 is reported as Level_20 while level 1 is shown.
        Assert.Equal(new[] { AnalyticsEvent.Start(startName) }, world.Analytics.Events);
        Assert.Equal("Event Game Start - " + startName, world.Log.Plain.Single(l => l.StartsWith("Event")));
        Assert.Equal(played, rig.Manager.currentLevel);
        Assert.True(rig.Stage(played, 0).SceneObject.ActiveSelf);
        Assert.Equal("Level " + played, rig.Hud.levelText.Text);
        // One indicator per stage of the level played, whatever its number.
        Assert.Equal(new[] { true, true, false }, rig.Hud.levelIndicators.Select(i => i.indicator.ActiveSelf));
        // Falling back to level 1 does not rewrite the record.
        Assert.Equal(saved, rig.Record.currentLevel);
        rig.Seconds(0.2);
        Assert.Equal(StageX(played, 0), rig.CameraObject.Position.X);
    }

    [Fact]
    public void Past_the_end_the_record_keeps_its_number_until_level_1_is_completed()
    {
        var rig = Rig(savedLevel: 20, levelEntries: 20, stages: 1).Start();
        rig.Seconds(0.2);
        // Level 1 has a single stage here, so clearing it ends the level. The record then goes
        // from 20 to 2, and the finish line names Level_1, the level played.
        rig.ClearStage(rig.Stage(1, 0));
        rig.Seconds(2);

        Assert.Equal(2, rig.Manager.currentLevel);
        Assert.Equal(2, rig.Record.currentLevel);
        Assert.Contains("Event Game Finished - (True, 0, Level_1)", world.Log.Plain);
    }

    [Fact]
    public void A_failure_is_reported_once_per_level_attempt_and_changes_nothing()
    {
        var rig = Rig(savedLevel: 2).Start();
        rig.Seconds(0.2);
        world.Analytics.Clear();

        // The second call must add no log line, event or panel show. The failure also leaves the
        // stage running and requests no reload.
        rig.Manager.FailLevel();
        rig.Manager.FailLevel();
        rig.Step(1);

        Assert.Equal(1, rig.Shows["fail"]);
        Assert.Single(world.Log.Plain, l => l == "Event Game Fail - (False, 0, Level_2)");
        Assert.Equal(new[] { AnalyticsEvent.Finish(false, 0, "Level_2") }, world.Analytics.Events);
        Assert.Equal(2, rig.Manager.currentLevel);
        Assert.Equal(0, rig.Manager.matchLevel);
        Assert.True(rig.Stage(2, 0).SceneObject.ActiveSelf);
        Assert.Null(rig.Scene.ReloadRequest);

        // A stage reset in place is played afresh, and so is the next level.
        rig.Stage(2, 0).RestartLevel();
        Assert.False(rig.Manager.failureReported);
        rig.Manager.FailLevel();
        // StartNextLevel starts the level that currentLevel already points to. Completing a level
        // normally advances it, so the test does that by hand.
        rig.Manager.currentLevel = 3;
        rig.Manager.StartNextLevel();
        rig.Manager.FailLevel();
        rig.Manager.FailLevel();
        // Three reports are expected from five FailLevel calls: one for the first attempt, one
        // after the stage restart, and one for level 3, whose second call is swallowed.
        Assert.Equal(new[] { "Level_2", "Level_2", "Level_3" },
            world.Analytics.Events.Where(e => e.Kind == AnalyticsEvent.FinishKind && !e.Completed).Select(e => e.LevelName));
    }

    [Fact]
    public void The_next_level_clears_away_the_finished_one_and_starts_at_its_first_stage()
    {
        var rig = Rig(savedLevel: 1, levelEntries: 4, stages: 2).Start();
        rig.Seconds(0.2);
        rig.ClearStage(rig.Stage(1, 0));
        rig.Seconds(2);
        rig.ClearStage(rig.Stage(1, 1));
        rig.Seconds(2);
        Assert.True(rig.Stage(1, 1).SceneObject.ActiveSelf); // the last stage stays until the next level
        // A non-zero count shows that the new level really resets the counter.
        rig.Counter.count = 7;
        world.Analytics.Clear();

        rig.Manager.StartNextLevel();

        Assert.False(rig.Stage(1, 0).SceneObject.ActiveSelf);
        Assert.False(rig.Stage(1, 1).SceneObject.ActiveSelf);
        // The finished level's stages are switched off, but its own object stays active and is
        // moved from x = 20 to the origin.
        Assert.True(rig.Levels[1].SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, rig.Levels[1].SceneObject.Position);
        Assert.True(rig.Stage(2, 0).SceneObject.ActiveSelf);
        Assert.Equal(0, rig.Levels[2].currentMatchLevel);
        Assert.Equal("0", rig.Counter.text.Text);
        Assert.Equal("Level 2", rig.Hud.levelText.Text);
        Assert.Equal(new[] { AnalyticsEvent.Start("Level_2") }, world.Analytics.Events);
        Assert.Null(rig.Scene.ReloadRequest);
    }

    [Fact]
    public void After_the_last_level_level_1_is_prepared_at_once_and_the_scene_reloads_into_it()
    {
        var built = new List<LevelRig>();
        LevelRig.SaveLevel(world.Store, 2);
        // The host calls this for each load. Every rig is kept, so that the scenes before and
        // after the reload can both be examined, and both read the same store.
        var host = new SceneHost(index =>
        {
            var r = new LevelRig(world.Services, levelEntries: 3, stagesPerLevel: 1, buildIndex: index);
            built.Add(r);
            scenes.Add(r.Scene);
            return r.Scene;
        });
        host.Load(4);
        host.Step(TestWorld.Frame);
        var rig = built[0];
        // Steps the scene directly, not through the host, so a reload request is carried out only
        // when the host itself steps.
        rig.Seconds(0.2);
        rig.ClearStage(rig.Stage(2, 0));
        rig.Seconds(2);
        // With 3 entries the last index is 2, so 3 points past the end of the array.
        Assert.Equal(3, rig.Manager.currentLevel);
        world.Analytics.Clear();

        rig.Manager.StartNextLevel();
        Assert.Equal(1, rig.Manager.currentLevel);
        Assert.True(rig.Stage(1, 0).SceneObject.ActiveSelf);
        // The request repeats the build index given to Load; 4 differs from the default 0, so a
        // lost index would show.
        Assert.Equal(4, rig.Scene.ReloadRequest);

        host.Step(TestWorld.Frame); // the reload happens after this frame
        Assert.Equal(2, host.Loads);
        host.Step(TestWorld.Frame);
        var reloaded = built[1];
        Assert.Equal(1, reloaded.Manager.currentLevel);
        Assert.True(reloaded.Stage(1, 0).SceneObject.ActiveSelf);
        Assert.Equal(3, reloaded.Record.currentLevel);
        // Level_1 comes from StartNextLevel in the old scene. Level_3 comes from the reloaded
        // scene, which reports the saved number 3 although it plays level 1.
        Assert.Equal(new[] { AnalyticsEvent.Start("Level_1"), AnalyticsEvent.Start("Level_3") }, world.Analytics.Events);
    }

    [Fact]
    public void Restart_reloads_the_scene_with_the_same_level_and_coins()
    {
        var built = new List<LevelRig>();
        LevelRig.SaveLevel(world.Store, 2, coins: 40f);
        var host = new SceneHost(index =>
        {
            var r = new LevelRig(world.Services, levelEntries: 4, stagesPerLevel: 2, buildIndex: index);
            built.Add(r);
            scenes.Add(r.Scene);
            return r.Scene;
        });
        host.Load(1);
        for (int i = 0; i < 30; i++) host.Step(TestWorld.Frame);
        var rig = built[0];
        rig.ClearStage(rig.Stage(2, 0));
        rig.Seconds(2);
        Assert.Equal(1, rig.Manager.matchLevel);
        // The coins gained here have to survive the reload: the 40 saved become the 45 read from
        // the second scene.
        rig.Shell.Coins!.AddCurrency();

        rig.Manager.RestartLevel();
        host.Step(TestWorld.Frame);
        for (int i = 0; i < 30; i++) host.Step(TestWorld.Frame);

        var again = built[1];
        Assert.Equal(2, again.Manager.currentLevel);
        // The stage reached is not kept across the restart: the first scene was at stage 1, and
        // the new one begins at stage 0.
        Assert.Equal(0, again.Manager.matchLevel);
        Assert.True(again.Stage(2, 0).SceneObject.ActiveSelf);
        Assert.False(again.Stage(2, 1).SceneObject.ActiveSelf);
        Assert.Equal(45f, again.Shell.Coins!.Coins);
    }

    [Fact]
    public void Item_match_levels_are_looked_up_by_level_and_stage()
    {
        var rig = Rig(savedLevel: 1).Start();
        Assert.Same(rig.Stage(3, 1), rig.Manager.GetItemMatchLevel(3, 1));
        Assert.Same(rig.Stage(1, 0), rig.Manager.GetCurrentLevel());
    }
}
