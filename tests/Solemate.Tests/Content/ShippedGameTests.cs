/*
 * Builds the shipped content into a scene, checks the wiring between its objects, then runs the
 * game frame by frame with an AutoPlayer that taps and presses panels. Game bundles a test world
 * with a scene host, and PlayUntil drives both until a condition holds or game time runs out.
 * Results are read from the registry, the log, the analytics events and the saved record. The
 * registry and the coin manager are reached through statics, so the class belongs to the "Statics"
 * collection, whose tests do not run in parallel with one another.
 */
using System.Numerics;
using Solemate.Solving;
using Solemate.Board;
using Solemate.Content;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Tests.Support;

namespace Solemate.Tests.Content;

/// <summary>The shipped content built into a live scene and played through real taps.</summary>
[Collection("Statics")]
public class ShippedGameTests
{
    /// <summary>
    /// Loaded once for the class and shared by its tests, so they must only read it. The wiring
    /// test, which needs a changed level, builds a new ContentSet around its own list.
    /// </summary>
    static readonly ContentSet Content = ContentLoader.Load(ContentLoaderTests.ShippedContent);

    sealed class Game
    {
        public readonly TestWorld World;
        public readonly SceneHost Host;

        /// <summary>
        /// Starts a game at once. A store that already holds a saved record makes the game begin at
        /// that record's level, so it must be filled before this call.
        /// </summary>
        public Game(IKeyValueStore? store = null)
        {
            World = new TestWorld(store);
            // Scenes of earlier tests are never torn down; their coin manager would keep the single-instance slot.
            CurrencyManager.instance = null;
            // The factory gets a function and not the services themselves, so they are fetched
            // from World when the factory asks for them.
            var factory = new GameSceneFactory(Content, () => World.Services);
            Host = new SceneHost(factory.Build);
            // This first load counts, so Host.Loads is 1 in a fresh game and 2 after one reload.
            Host.Load(0);
        }

        /// <summary>
        /// Asks the host each time, because a reload puts another scene in place. A scene kept in a
        /// variable would go stale.
        /// </summary>
        public Scene Scene => Host.Current;
        public GameRegistry Registry => GameRegistry.RegistryInstance;

        /// <summary>Steps frames with the player until <paramref name="done"/> holds; false when it never did.</summary>
        public bool PlayUntil(AutoPlayer? player, Func<bool> done, double maxSeconds)
        {
            // The limit is in scene time, not real time: 60 allows 60 simulated seconds, however
            // fast the frames are computed.
            double end = Scene.Time + maxSeconds;
            while (Scene.Time < end)
            {
                // Tested before the player acts, so no further tap is made once the condition
                // holds.
                if (done()) return true;
                // Without a player the frames simply run. Together with a condition that is never
                // true, this lets a fixed stretch of game time pass.
                player?.BeforeFrame();
                Host.Step(TestWorld.Frame);
            }
            // The last step may have met the condition just as the time ran out.
            return done();
        }
    }

    /// <summary>The pairs a level boxes: every entry but its cutters.</summary>
    static int Pairs(int level) => Content.Levels[level].stages.Sum(st => st.shelves.Sum(sh => sh.spawn.Count(e => e.spawnType != 2)));

    [Fact]
    public void The_builder_wires_every_reference_the_game_reads()
    {
        // One shipped shelf made locked, so the lock's wiring is built too.
        var levelText = File.ReadAllText(Path.Combine(ContentLoaderTests.ShippedContent, Content.Game.levels[1]));
        // The first match lies in the first shelf of the first stage, so the inserted lock ends up
        // at shelves[0] of stages[0], which is confirmed after the loop.
        int at = levelText.IndexOf("\"objectDisplayCount\"", StringComparison.Ordinal);
        levelText = levelText[..at] + "\"isLocked\": true, \"locker\": {}, " + levelText[at..];
        // The list is a copy, and the index initializer replaces entry 1 in it, so the shared
        // Content keeps its unlocked shelf.
        var levels = new List<LevelContent>(Content.Levels) { [1] = ContentJson.Parse<LevelContent>(levelText, "level") };
        var content = new ContentSet { Folder = Content.Folder, Game = Content.Game, Levels = levels, Templates = Content.Templates, Dialogues = Content.Dialogues, Hud = Content.Hud };
        var world = new TestWorld();
        // Builds the scene directly, without a host to step it, so the checks below see it as the
        // factory left it.
        var scene = new GameSceneFactory(content, () => world.Services).Build(0);
        var registry = Assert.Single(scene.FindComponents<GameRegistry>());

        Assert.All(new object?[] { registry.boxCutterUIElement, registry.levelUIElement, registry.matchesCountUIElement, registry.levelManager,
            registry.soundManager, registry.gameDataBase, registry.tutorialManager, registry.vibrationFeedback }, Assert.NotNull);
        Assert.Equal(content.Game.canVibrate, registry.canVibrate);
        foreach (var id in ContentLoader.RequiredDialogues)
        {
            // The game looks panels up by id, so each required id must lead to an entry with a
            // dialogue and a rectangle.
            var panel = registry.GetDialogueItem(id);
            Assert.NotNull(panel);
            Assert.NotNull(panel.dialogue);
            Assert.NotNull(panel.SceneObject.GetComponent<UiRect>());
        }

        var manager = registry.levelManager;
        Assert.NotNull(manager.themeManager);
        Assert.Equal(content.Game.startStage, manager.matchLevel);
        Assert.Equal(levels.Count, manager.levels.Length);
        for (int li = 0; li < levels.Count; li++)
        {
            // Levels, stages and shelves must keep the order of the content, because the saved
            // level number and the stage number are used as indices into these arrays.
            var level = manager.levels[li];
            Assert.Equal(levels[li].levelId, level.levelId);
            Assert.Equal(levels[li].stages.Count, level.matchLevels.Length);
            for (int si = 0; si < level.matchLevels.Length; si++)
            {
                var stage = level.matchLevels[si];
                var data = levels[li].stages[si];
                Assert.Same(level.SceneObject, stage.SceneObject.Parent);
                // Stages are built switched off; the one being played becomes active only once the
                // game runs.
                Assert.False(stage.SceneObject.ActiveSelf);
                Assert.NotNull(stage.onLevelCompleteFx);
                var tray = stage.matchManager;
                Assert.Same(stage, tray.matchLevel);
                Assert.Same(stage, tray.SceneObject.GetComponent<SlotsManager>()!.matchLevel);
                // The slot count comes from the tray that the stage names in game.json, so a stage
                // wired to the wrong tray is noticed when the two differ in size.
                Assert.Equal(content.Game.trays[data.tray].slots.Count, tray.itemPairSlots.Length);
                Assert.All(tray.itemPairSlots, slot =>
                {
                    Assert.NotNull(slot.itemPairPosition.itemPosition_0);
                    Assert.NotNull(slot.itemPairPosition.itemPosition_1);
                    Assert.NotNull(slot.itemBoxSlot.posTransform);
                });
                Assert.Equal(data.shelves.Count, stage.shelves.Length);
                for (int hi = 0; hi < stage.shelves.Length; hi++)
                {
                    var shelf = stage.shelves[hi];
                    Assert.Same(tray, shelf.matchManager);
                    Assert.All(new object?[] { shelf.spawnPositionTransform, shelf.jumpPosition, shelf.itemPairTemplate, shelf.lockedBoxTemplate,
                        shelf.boxCutterTemplate, shelf.mystryBoxTemplate }, Assert.NotNull);
                    Assert.Equal(data.shelves[hi].spawn.Count, shelf.spawnableShelfItems.Length);
                    Assert.Equal(data.shelves[hi].isLocked, shelf.isLocked);
                    // A locker object exists exactly when the content gives one, and it must point
                    // back to its own shelf.
                    Assert.Equal(data.shelves[hi].locker != null, shelf.locker != null);
                    if (shelf.locker != null) Assert.Same(shelf, shelf.locker.shelf);
                }
            }
        }
        // Guards the text insertion above: without a locked shelf, the locker checks might never
        // run.
        Assert.True(manager.levels[1].matchLevels[0].shelves[0].isLocked);

        var hud = registry.levelUIElement;
        Assert.NotNull(hud.levelText);
        Assert.Equal(content.Hud.indicatorCount, hud.levelIndicators.Length);
        Assert.All(hud.levelIndicators, ind =>
        {
            Assert.NotNull(ind.indicator);
            Assert.NotNull(ind.forgroundImage);
            Assert.NotNull(ind.backgroundImage);
        });
        Assert.NotNull(registry.matchesCountUIElement.text);
        scene.TearDown();
    }

    [Fact]
    public void A_fresh_start_plays_level_1_with_the_camera_sliding_in_and_the_hud_filled()
    {
        var game = new Game();
        var cam = game.Scene.MainCamera!.SceneObject;
        // One frame is enough to start the level but hardly moves the camera, which is still about
        // 2 units to the right of its set position.
        game.Host.Step(TestWorld.Frame);

        Assert.InRange(cam.Position.X, Content.Game.camera.position.X + 1.95f, Content.Game.camera.position.X + 2.1f);
        Assert.Equal("Level 1", game.Registry.levelUIElement.levelText.Text);
        Assert.Contains("Event Game Start - Level_1", game.World.Log.Plain);
        Assert.Equal(AnalyticsEvent.Start("Level_1"), game.World.Analytics.Events[0]);
        Assert.True(game.Registry.levelManager.GetCurrentLevel().SceneObject.ActiveInHierarchy);

        // Lets a quarter of a second pass with no player; the false it returns is of no interest.
        // By then the slide is over and x is 0 to three decimals.
        game.PlayUntil(null, () => false, 0.25);
        Assert.Equal(0f, cam.Position.X, 3);
        // The first theme after a load is the one after the start index.
        Assert.Equal(Content.Game.themes[1].cameraBackgroundColor, game.Scene.MainCamera.BackgroundColor);
    }

    [Fact]
    public void Level_1_is_played_to_its_end_through_taps_and_the_complete_panel_starts_level_2()
    {
        var game = new Game();
        var player = new AutoPlayer(game.Scene);

        // The record moves on to level 2 as soon as level 1 is finished, while the complete panel
        // still waits for its button.
        Assert.True(game.PlayUntil(player, () => game.Registry.gameDataBase.gameData.currentLevel == 2, 60), "level 1 was not finished");
        Assert.Contains("Event Game Finished - (True, 0, Level_1)", game.World.Log.Plain);
        Assert.True(player.Taps >= 4);
        // Coins for every boxed pair and the level, on the panel and in the record.
        float earned = Pairs(1) * Content.Game.coins.perBoxedPair + Content.Game.coins.perLevel;
        // The panel is compared as text and the record as a number, so a reward that is shown but
        // not saved, or the reverse, is caught.
        var panel = game.Registry.GetDialogueItem("complete")!.SceneObject;
        Assert.Equal("+" + earned + " coins", panel.Find("Earned")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal(earned, game.Registry.gameDataBase.gameData.currency);

        // Both conditions are needed: the label alone could change before the new level's object
        // is active.
        Assert.True(game.PlayUntil(player, () => game.Registry.levelUIElement.levelText.Text == "Level 2"
            && game.Registry.levelManager.GetCurrentLevel().SceneObject.ActiveInHierarchy, 10));
        // A single press must be enough to move on; the old stage must then be switched off so
        // that it does not stay on show behind the new one.
        Assert.Equal(1, player.PanelPresses);
        Assert.False(game.Registry.levelManager.levels[1].matchLevels[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Every_shipped_level_is_finished_through_taps_and_after_the_last_the_game_wraps_to_level_1()
    {
        var game = new Game();
        var player = new AutoPlayer(game.Scene);
        // Entry 0 is not played, so the run covers 1 to Count - 1. With 61 entries that is 60
        // levels, the record ends at 61, and the time limit is 3600 game seconds.
        int last = Content.Levels.Count - 1;

        Assert.True(game.PlayUntil(player, () => game.Registry.gameDataBase.gameData.currentLevel == last + 1, 60 * last),
            $"stuck at level {game.Registry.levelManager.currentLevel}, stage {game.Registry.levelManager.matchLevel}");
        for (int n = 1; n <= last; n++) Assert.Contains($"Event Game Finished - (True, 0, Level_{n})", game.World.Log.Plain);
        Assert.DoesNotContain(game.World.Log.Plain, l => l.StartsWith("Event Game Fail", StringComparison.Ordinal));
        // After every tap the board was what the rules on paper said it would be.
        Assert.True(player.Surprises == 0, string.Join("\n", game.World.Log.Plain.Where(l => l.StartsWith("Auto player: the board", StringComparison.Ordinal)).Take(3)));
        // The record adds up over the whole run, so the expected sum covers all levels played and
        // shows that nothing was lost or paid twice on the way.
        float coins = 0;
        for (int n = 1; n <= last; n++) coins += Pairs(n) * Content.Game.coins.perBoxedPair + Content.Game.coins.perLevel;
        Assert.Equal(coins, game.Registry.gameDataBase.gameData.currency);

        // The next-level control after the last level reloads the scene; the record still holds the past-the-end number.
        Assert.True(game.PlayUntil(player, () => game.World.Log.Plain.Contains($"Event Game Start - Level_{last + 1}"), 10));
        // The first load came from the constructor and the second from this last press, so moving
        // between the earlier levels did not reload the scene.
        Assert.Equal(2, game.Host.Loads);
        // The start event carries the number past the end, Level_61 for 60 played levels, while
        // the manager and the label have already wrapped to 1.
        Assert.Equal(1, game.Registry.levelManager.currentLevel);
        Assert.Equal("Level 1", game.Registry.levelUIElement.levelText.Text);
        Assert.True(game.Registry.levelManager.GetCurrentLevel().SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(ControlActions.NextLevel)]
    [InlineData(ControlActions.Restart)]
    [InlineData(ControlActions.Skip)]
    public void A_control_calls_the_operation_its_action_names(string action)
    {
        var game = new Game();
        // Lets the level start on its own first, so that its start event is over before the
        // control is tried.
        game.PlayUntil(null, () => false, 0.5);
        var o = game.Scene.CreateObject("Control");
        var button = o.AddComponent<Button>();
        int closed = 0;
        // Binds a control made for this test, with a counter as its close callback, so the effect
        // of the action is seen without opening a panel.
        ControlBinder.Bind(button, o.AddComponent<TextLabel>(), new ControlContent { label = "Go", action = action }, game.Registry, () => closed++);
        // Taken before the click, because the click may change which stage is the current one.
        var stage = game.Registry.levelManager.GetCurrentLevel();
        // The game has already sent a start event of its own; clearing leaves only what the click
        // sends.
        game.World.Analytics.Clear();

        button.Click();

        bool next = action == ControlActions.NextLevel;
        // Each action is known by its own effect, and the other two effects must be absent. Next
        // level closes the panel and starts a level, here level 1 again as none was finished.
        // Restart asks for a reload of the same scene. Skip plays the stage's completion effect
        // once.
        Assert.Equal(next ? 1 : 0, closed);
        Assert.Equal(next ? new[] { AnalyticsEvent.Start("Level_1") } : Array.Empty<AnalyticsEvent>(), game.World.Analytics.Events);
        Assert.Equal(action == ControlActions.Restart ? game.Scene.BuildIndex : null, game.Scene.ReloadRequest);
        Assert.Equal(action == ControlActions.Skip ? 1 : 0, stage.onLevelCompleteFx.PlayCount);
    }

    [Fact]
    public void A_tray_filled_with_pairs_that_cannot_swap_shows_the_fail_panel()
    {
        var store = new MemoryKeyValueStore();
        // A saved record opens the game straight at level 53, with no need to play the levels
        // before it.
        store.SetString(GameDataBase.saveGameDataKey, "{\"currentLevel\":53,\"currency\":0,\"isIntroTutorialComplete\":false,\"isLockShelfTutorialComplete\":false,\"isLockBoxTutorialComplete\":false}");
        var game = new Game(store);
        var player = new AutoPlayer(game.Scene, AutoPlayMode.Fail);

        // The panel must open through play alone: the Fail mode player taps until the tray is
        // stuck, within 60 game seconds.
        Assert.True(game.PlayUntil(player, () => game.Registry.GetDialogueItem("fail")!.isOpen, 60), "the level did not fail");
        Assert.Contains(game.World.Log.Plain, l => l.StartsWith("Event Game Fail - (False, 0, Level_53)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_careless_player_loses_presses_Retry_and_plays_the_same_level_in_the_reloaded_scene()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(GameDataBase.saveGameDataKey, "{\"currentLevel\":53,\"currency\":40,\"isIntroTutorialComplete\":true,\"isLockShelfTutorialComplete\":true,\"isLockBoxTutorialComplete\":true}");
        var game = new Game(store);
        // A fixed seed makes the careless choices the same on each run, so the loss does not
        // depend on luck.
        var player = new AutoPlayer(game.Scene, AutoPlayMode.Careless, seed: 7);

        // A second load is the sign that Retry was pressed, since a lost level reloads the scene.
        Assert.True(game.PlayUntil(player, () => game.Host.Loads == 2, 120), "no retry came");
        // The first player was made for the scene that has been replaced, so the new scene needs a
        // player of its own.
        var again = new AutoPlayer(game.Scene, AutoPlayMode.Careless, seed: 8);
        Assert.True(game.PlayUntil(again, () => again.Taps > 0, 10), "the reloaded scene took no tap");
        Assert.Equal(53, game.Registry.levelManager.currentLevel);
        // Retry returns to the first stage of the level, not to the stage where the player lost.
        Assert.Equal(0, game.Registry.levelManager.matchLevel);
        // One start event for each load: the retry is logged as a new start of the same level.
        Assert.Equal(2, game.World.Log.Plain.Count(l => l == "Event Game Start - Level_53"));
        Assert.True(player.PanelPresses >= 1);
    }
}
