/*
 * Checks the registry's haptics switch and its delete command in a running scene, observed through
 * the world's counting haptics player, its save files and its store. The world outlives a scene
 * reload, so pulse counts and stored keys carry on while the registry itself is replaced. The
 * registry is also reached through a static, which is why the statics are reset around each test.
 */
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Tests.Support;

namespace Solemate.Tests.Shell;

[Collection("Statics")]
public sealed class GameRegistryTests : IDisposable
{
    readonly TestWorld world = new();
    readonly List<Scene> scenes = new();

    public GameRegistryTests() => ShellScene.ResetStatics();

    public void Dispose()
    {
        foreach (var s in scenes) s.TearDown();
        ShellScene.ResetStatics();
    }

    [Fact]
    public void HapticsFollowTheSwitchAndAReloadReturnsToTheDesignerValue()
    {
        var built = new List<ShellScene>();
        var host = new SceneHost(index =>
        {
            var s = new ShellScene(world.Services, index);
            built.Add(s);
            scenes.Add(s.Scene);
            return s.Scene;
        });
        host.Load(0);
        var registry = GameRegistry.RegistryInstance;
        Assert.Same(built[0].Registry, registry);

        // The switch starts off here, so the request is dropped without an error and the count
        // stays at 0.
        registry.playFeedBack();
        Assert.Equal(0, world.Haptics.Pulses);

        registry.EnableVib();
        registry.playFeedBack();
        Assert.Equal(1, world.Haptics.Pulses);

        registry.DisableVib();
        registry.playFeedBack();
        Assert.Equal(1, world.Haptics.Pulses);

        // Switched on just before the reload, so the false found afterwards can only be the
        // designer's value and not a setting carried over.
        registry.EnableVib();
        host.Current.RequestReload(0);
        host.Step(TestWorld.Frame);

        Assert.NotSame(registry, GameRegistry.RegistryInstance);
        Assert.Same(built[1].Registry, GameRegistry.RegistryInstance);
        Assert.False(GameRegistry.RegistryInstance.canVibrate);
        GameRegistry.RegistryInstance.playFeedBack();
        // The count is still 1 from before the reload, so the new registry has added no pulse.
        Assert.Equal(1, world.Haptics.Pulses);
    }

    [Fact]
    public void DesignerSetHapticsStartOn()
    {
        var shell = new ShellScene(world.Services, designerVibrate: true);
        scenes.Add(shell.Scene);
        shell.Scene.Begin();

        shell.Registry.playFeedBack();

        Assert.Equal(1, world.Haptics.Pulses);
    }

    [Fact]
    public void SwitchedOnHapticsWithoutAPlayerFailLoudly()
    {
        var shell = new ShellScene(world.Services);
        scenes.Add(shell.Scene);
        shell.Scene.Begin();
        // Cleared after Begin, so the scene starts normally. The switch must then be turned on,
        // because a request made while it is off returns before the player matters.
        shell.Registry.vibrationFeedback = null!;
        shell.Registry.EnableVib();

        var e = Assert.Throws<InvalidOperationException>(shell.Registry.playFeedBack);
        // The message has to name the empty field, so whoever wired the scene can find it.
        Assert.Contains("vibrationFeedback", e.Message);
    }

    [Fact]
    public void DeleteDataDeletesOnlyTheSaveFileAndLeavesProgressAlone()
    {
        // Progress is placed in the record and in the three tutorial keys, so a deletion reaching
        // any of them would show below.
        var stored = ShellScene.Record(4, 120f);
        world.Store.SetString(GameDataBase.saveGameDataKey, stored);
        world.Store.SetInt(GameDataBase.introductionTutorialKey, 1);
        world.Store.SetInt(GameDataBase.lockedBoxTutorialKey, 1);
        world.Store.SetInt(GameDataBase.lockedShelfTutorialKey, 1);
        var shell = new ShellScene(world.Services);
        scenes.Add(shell.Scene);
        shell.Scene.Begin();

        shell.Registry.DeleteData();

        // This one file is all that is deleted; the record lives in the store, which the command
        // does not touch.
        Assert.Equal(new[] { "myFile" }, world.SaveFiles.Deleted);
        Assert.Equal(stored, world.Store.GetString(GameDataBase.saveGameDataKey, "##"));
        Assert.Equal(4, shell.Data.gameData.currentLevel);
        Assert.Equal(1, world.Store.GetInt(GameDataBase.introductionTutorialKey, 0));
        Assert.True(shell.Data.IsLockBoxTutorialComplete());
        Assert.True(shell.Data.IsLockShelfTutorialCompelete());
    }
}
