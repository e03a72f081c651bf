using System.Numerics;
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
    static readonly ContentSet Content = ContentLoader.Load(ContentLoaderTests.ShippedContent);

    sealed class Game
    {
        public readonly TestWorld World;
        public readonly SceneHost Host;

        public Game(IKeyValueStore? store = null)
        {
            World = new TestWorld(store);
            var factory = new GameSceneFactory(Content, () => World.Services);
            Host = new SceneHost(factory.Build);
            Host.Load(0);
        }

        public Scene Scene => Host.Current;
        public GameRegistry Registry => GameRegistry.RegistryInstance;

        /// <summary>Steps frames with the player until <paramref name="done"/> holds; false when it never did.</summary>
        public bool PlayUntil(AutoPlayer? player, Func<bool> done, double maxSeconds)
        {
            double end = Scene.Time + maxSeconds;
            while (Scene.Time < end)
            {
                if (done()) return true;
                player?.BeforeFrame();
                Host.Step(TestWorld.Frame);
            }
            return done();
        }
    }

    [Fact]
    public void A_fresh_start_plays_level_1_with_the_camera_sliding_in_and_the_hud_filled()
    {
        var game = new Game();
        var cam = game.Scene.MainCamera!.SceneObject;
        game.Host.Step(TestWorld.Frame);

        Assert.InRange(cam.Position.X, Content.Game.camera.position.X + 1.95f, Content.Game.camera.position.X + 2.1f);
        Assert.Equal("Level 1", game.Registry.levelUIElement.levelText.Text);
        Assert.Contains("Event Game Start - Level_1", game.World.Log.Plain);
        Assert.Equal(AnalyticsEvent.Start("Level_1"), game.World.Analytics.Events[0]);
        Assert.True(game.Registry.levelManager.GetCurrentLevel().SceneObject.ActiveInHierarchy);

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

        Assert.True(game.PlayUntil(player, () => game.Registry.gameDataBase.gameData.currentLevel == 2, 60), "level 1 was not finished");
        Assert.Contains("Event Game Finished - (True, 0, Level_1)", game.World.Log.Plain);
        Assert.True(player.Taps >= 4);

        Assert.True(game.PlayUntil(player, () => game.Registry.levelUIElement.levelText.Text == "Level 2"
            && game.Registry.levelManager.GetCurrentLevel().SceneObject.ActiveInHierarchy, 10));
        Assert.Equal(1, player.PanelPresses);
        Assert.False(game.Registry.levelManager.levels[1].matchLevels[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_tray_filled_with_pairs_that_cannot_swap_shows_the_fail_panel()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(GameDataBase.saveGameDataKey, "{\"currentLevel\":5,\"currency\":0,\"isIntroTutorialComplete\":false,\"isLockShelfTutorialComplete\":false,\"isLockBoxTutorialComplete\":false}");
        var game = new Game(store);
        var player = new AutoPlayer(game.Scene, AutoPlayMode.Fail);

        Assert.True(game.PlayUntil(player, () => game.Registry.GetDialogueItem("fail")!.isOpen, 60), "the level did not fail");
        Assert.Contains(game.World.Log.Plain, l => l.StartsWith("Event Game Fail - (False, 0, Level_5)", StringComparison.Ordinal));
    }
}
