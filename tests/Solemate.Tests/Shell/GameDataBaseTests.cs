/*
 * Takes the saved-game component through starts, focus changes, disabling, destruction and scene
 * reloads, and checks what reaches the store, the log and the coin manager. A test puts a record
 * in the world's store if it needs one, builds a scene over the world's services, and advances the
 * frames by hand so it can stop just before or after a timed step. Scenes built in one test share
 * one store, so a second scene reads what the first saved, as a relaunch or reload would. The
 * registry and coin manager are reached through statics, which are therefore reset before and
 * after each test.
 */
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Tests.Support;

namespace Solemate.Tests.Shell;

[Collection("Statics")]
public sealed class GameDataBaseTests : IDisposable
{
    readonly TestWorld world = new();
    /// <summary>
    /// Holds each scene a test builds, those made by a reload host included, so they are torn down
    /// even when an assertion fails midway. A reload has already torn down its old scene, so
    /// TearDown has to bear a second call.
    /// </summary>
    readonly List<Scene> scenes = new();

    public GameDataBaseTests() => ShellScene.ResetStatics();

    public void Dispose()
    {
        foreach (var s in scenes) s.TearDown();
        ShellScene.ResetStatics();
    }

    /// <summary>
    /// Begins the scene without running a frame. On return the record is already loaded, while the
    /// first runs and the coin hand-over still wait for frames the caller steps. Calling it twice
    /// in a test gives a second launch over the same store.
    /// </summary>
    ShellScene Start(bool withCoins = true)
    {
        var shell = new ShellScene(world.Services, withCoins: withCoins);
        scenes.Add(shell.Scene);
        shell.Scene.Begin();
        return shell;
    }

    /// <summary>
    /// Counts saves by their log line, which tells a repeated save of an unchanged record from no
    /// save at all; the stored text would look the same in both cases.
    /// </summary>
    int SaveLines() => world.Log.Plain.Count(l => l.StartsWith("Save Game Data - ", StringComparison.Ordinal));

    [Fact]
    public void CleanStoreStartsAFreshRecordAtLevelOneWithNoCoins()
    {
        var shell = Start();

        // "##" is the text a read gives when the key is missing. Skip(1) passes over the first
        // logged line, which does not belong to the record.
        Assert.Equal(new[] { "Game Data - ##", "New Game Data" }, world.Log.Plain.Skip(1).ToArray());
        Assert.Empty(world.Log.Errors);
        // With no stored balance there is nothing to hand over, so no task is started and this
        // stays null.
        Assert.Null(shell.Data.CoinHandOver);

        ShellScene.Seconds(shell.Scene, 1);

        Assert.True(shell.Probe.Ran);
        Assert.Equal(1, shell.Probe.Level);
        Assert.Equal(0f, shell.Coins!.Coins);
        Assert.Empty(shell.CoinEvents);
        // The label is rewritten only by a coin change, and none has happened, so the designer's
        // text still stands.
        Assert.Equal(ShellScene.DesignerCoinText, shell.Coins.goldCurrencyText.Text);
        // Starting on a clean store writes nothing; the key first appears with the first save.
        Assert.False(world.Store.HasKey(GameDataBase.saveGameDataKey));
    }

    [Fact]
    public void StoredRecordIsInPlaceForFirstRunsAndItsCoinsArriveAbout200MsLater()
    {
        var stored = ShellScene.Record(4, 120f);
        world.Store.SetString(GameDataBase.saveGameDataKey, stored);

        var shell = Start();

        // Loaded inside the creation wave: before any frame has run.
        Assert.Equal(4, shell.Data.gameData.currentLevel);
        Assert.Equal(new[] { "Game Data - " + stored }, world.Log.Plain.Skip(1).ToArray());

        // In the first frame the probe already finds level 4 but still 0 coins: the level is read
        // from the record, while the balance waits for the hand-over.
        ShellScene.Frames(shell.Scene, 1);
        Assert.True(shell.Probe.Ran);
        Assert.Same(shell.Registry, shell.Probe.Registry);
        Assert.Equal(4, shell.Probe.Level);
        Assert.Equal(0f, shell.Probe.Coins);

        // One frame has already run, so its time is taken off to stop near 0.18 s, short of the
        // hand-over. The 0.03 s that follows ends near 0.21 s, just past it.
        ShellScene.Seconds(shell.Scene, 0.18 - shell.Scene.RealTime);
        Assert.Equal(0f, shell.Coins!.Coins);
        Assert.False(shell.Data.CoinHandOver!.IsCompleted);

        ShellScene.Seconds(shell.Scene, 0.03);
        Assert.True(shell.Data.CoinHandOver.IsCompletedSuccessfully);
        Assert.Equal(120f, shell.Coins.Coins);
        Assert.Equal(new[] { 120f }, shell.CoinEvents);
        Assert.Equal("$ 120", shell.Coins.goldCurrencyText.Text);
        // The hand-over raises the manager from 0 to 120 but must not count as new income in the
        // record, which would then hold 240.
        Assert.Equal(120f, shell.Data.gameData.currency);
        Assert.Empty(world.Log.Errors);

        ShellScene.Seconds(shell.Scene, 1);
        Assert.Equal(120f, shell.Coins.Coins);
    }

    /// <summary>
    /// The second text is a record cut off before its closing brace: its level 7 could be read, yet
    /// the whole text is refused and the game starts at level 1.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("{\"currentLevel\":7,\"currency\":35")]
    [InlineData("")]
    [InlineData("{\"currentLevel\":7,\"\\ud800\":1}")]
    public void UnreadableRecordGivesAFreshOneButIsKeptAside(string text)
    {
        world.Store.SetString(GameDataBase.saveGameDataKey, text);

        var shell = Start();

        Assert.Equal(1, shell.Data.gameData.currentLevel);
        Assert.Contains("New Game Data", world.Log.Plain);
        Assert.Single(world.Log.Errors);
        Assert.Equal(text, world.Store.GetString(GameDataBase.unreadableGameDataKey, "##"));

        // Losing focus saves the fresh record over the main key. The damaged text has to survive
        // that save, which is why it lives under a key of its own.
        shell.Scene.SetFocus(false);

        Assert.Equal(GameDataJson.Write(new GameData()), world.Store.GetString(GameDataBase.saveGameDataKey, "##"));
        Assert.Equal(text, world.Store.GetString(GameDataBase.unreadableGameDataKey, "##"));
    }

    [Fact]
    public void TheMissingRecordDefaultIsNotKeptAside()
    {
        // A stored "##" equals the missing-key default, so it counts as no record rather than a
        // damaged one: no error and no copy aside.
        world.Store.SetString(GameDataBase.saveGameDataKey, "##");

        Start();

        Assert.Contains("New Game Data", world.Log.Plain);
        Assert.False(world.Store.HasKey(GameDataBase.unreadableGameDataKey));
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void FocusLossSavesAndFocusRegainedDoesNot()
    {
        var shell = Start();
        ShellScene.Frames(shell.Scene, 2);
        shell.Data.gameData.currentLevel = 3;

        shell.Scene.SetFocus(false);

        var expected = ShellScene.Record(3, 0f);
        Assert.Equal(expected, world.Store.GetString(GameDataBase.saveGameDataKey, "##"));
        Assert.Equal("Save Game Data - " + expected, world.Log.Plain.Last());
        Assert.Equal(1, SaveLines());

        // The level changes again first, so a wrong save on regaining focus would show in the
        // stored text as well as in the count.
        shell.Data.gameData.currentLevel = 8;
        shell.Scene.SetFocus(true);

        Assert.Equal(1, SaveLines());
        Assert.Equal(expected, world.Store.GetString(GameDataBase.saveGameDataKey, "##"));
    }

    [Fact]
    public void DisablingSaves()
    {
        var shell = Start();
        shell.Data.gameData.currentLevel = 6;

        shell.Data.Enabled = false;

        Assert.Equal(1, SaveLines());
        Assert.Equal(ShellScene.Record(6, 0f), world.Store.GetString(GameDataBase.saveGameDataKey, "##"));
    }

    [Fact]
    public void DestroyingSavesAndCancelsThePendingHandOver()
    {
        world.Store.SetString(GameDataBase.saveGameDataKey, ShellScene.Record(2, 50f));
        var shell = Start();
        // Disabling saves by itself, so it is done first and counted. The one further save can
        // then only come from the destruction, and level 9, set in between, marks it.
        shell.Data.Enabled = false;
        shell.Data.gameData.currentLevel = 9;
        int before = SaveLines();

        shell.Scene.Destroy(shell.Data);
        ShellScene.Frames(shell.Scene, 1);

        Assert.Equal(before + 1, SaveLines());
        // The 50 coins never reached the manager, yet they stay in the record because its balance
        // does not depend on the hand-over.
        Assert.Equal(ShellScene.Record(9, 50f), world.Store.GetString(GameDataBase.saveGameDataKey, "##"));

        // Half a second is well past the 200 ms wait, so a hand-over still alive would have raised
        // this to 50.
        ShellScene.Seconds(shell.Scene, 0.5);
        Assert.Equal(0f, shell.Coins!.Coins);
    }

    [Fact]
    public void WithoutACoinManagerTheHandOverLogsAnErrorAndTheRecordKeepsItsBalance()
    {
        world.Store.SetString(GameDataBase.saveGameDataKey, ShellScene.Record(4, 120f));
        var shell = Start(withCoins: false);

        ShellScene.Seconds(shell.Scene, 0.3);

        // A missing manager does not fault the task; it ends normally and leaves one error naming
        // the balance.
        Assert.True(shell.Data.CoinHandOver!.IsCompletedSuccessfully);
        Assert.Single(world.Log.Errors);
        Assert.Contains("120", world.Log.Errors.Single());
        Assert.Equal(120f, shell.Data.gameData.currency);

        shell.Scene.SetFocus(false);
        Assert.Equal(ShellScene.Record(4, 120f), world.Store.GetString(GameDataBase.saveGameDataKey, "##"));
    }

    [Fact]
    public void ACoinChangeDuringTheWaitIsAddedToTheSavedBalance()
    {
        world.Store.SetString(GameDataBase.saveGameDataKey, ShellScene.Record(4, 120f));
        var shell = Start();
        ShellScene.Frames(shell.Scene, 2);

        // AddCurrency pays 5 here, before the hand-over. The manager goes from 0 to 5 and then,
        // with the saved 120 added, to 125; setting it to 120 instead would lose the payment.
        shell.Coins!.AddCurrency();
        ShellScene.Seconds(shell.Scene, 0.3);

        Assert.Equal(125f, shell.Coins.Coins);
        Assert.Equal(125f, shell.Data.gameData.currency);
        // Every coin change is stored at once, with no focus loss or teardown needed.
        Assert.Equal(125f, StoredRecord().currency);
        // False takes the amount away: 125 less 25 leaves 100, stored at once like a payment.
        shell.Coins.SetCoins(25f, false);
        Assert.Equal(100f, StoredRecord().currency);
    }

    [Fact]
    public void SceneReloadSavesTheOldRecordAndTheNewSceneReadsItBack()
    {
        world.Store.SetString(GameDataBase.saveGameDataKey, ShellScene.Record(4, 120f));
        var built = new List<ShellScene>();
        // The host calls this for each load, so built[0] is the scene before the reload and
        // built[1] the one after it.
        var host = new SceneHost(index =>
        {
            var s = new ShellScene(world.Services, index);
            built.Add(s);
            scenes.Add(s.Scene);
            return s.Scene;
        });
        host.Load(0);
        ShellScene.Seconds(host.Current, 0.3);
        built[0].Coins!.AddCurrency();
        built[0].Data.gameData.currentLevel = 5;

        // The request is carried out in the host's next step. There the old scene has to save
        // before the new one loads, or level 5 and the 5 coins would be lost.
        host.Current.RequestReload(0);
        host.Step(TestWorld.Frame);

        Assert.Equal(2, built.Count);
        var next = built[1];
        Assert.True(built[0].Scene.IsTornDown);
        Assert.Equal(ShellScene.Record(5, 125f), world.Store.GetString(GameDataBase.saveGameDataKey, "##"));
        Assert.Equal(5, next.Data.gameData.currentLevel);
        Assert.Same(next.Registry, GameRegistry.RegistryInstance);
        Assert.Same(next.Coins, CurrencyManager.instance);

        host.Step(TestWorld.Frame);
        Assert.Same(next.Registry, next.Probe.Registry);
        Assert.Equal(5, next.Probe.Level);

        ShellScene.Seconds(host.Current, 0.3);
        Assert.Equal(125f, next.Coins!.Coins);
    }

    [Fact]
    public void AHandOverPendingAtReloadIsDroppedWithItsScene()
    {
        world.Store.SetString(GameDataBase.saveGameDataKey, ShellScene.Record(4, 120f));
        var built = new List<ShellScene>();
        var host = new SceneHost(index =>
        {
            var s = new ShellScene(world.Services, index);
            built.Add(s);
            scenes.Add(s.Scene);
            return s.Scene;
        });
        host.Load(0);
        // Three frames fall short of the 200 ms wait, so the hand-over is still pending when the
        // reload comes.
        ShellScene.Frames(host.Current, 3);

        host.Current.RequestReload(0);
        host.Step(TestWorld.Frame);
        ShellScene.Seconds(host.Current, 0.5);

        // The old manager gets nothing and the new one gets the balance once; 240 would mean both
        // hand-overs had reached it.
        Assert.Equal(0f, built[0].Coins!.Coins);
        Assert.Equal(120f, built[1].Coins!.Coins);
        Assert.Equal(120f, built[1].Data.gameData.currency);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void CoinsChangedBeforeTheHandOverAreStoredWithTheSavedBalanceThroughAKillOrAReload()
    {
        world.Store.SetString(GameDataBase.saveGameDataKey, ShellScene.Record(4, 120f));
        var built = new List<ShellScene>();
        var host = new SceneHost(index =>
        {
            var s = new ShellScene(world.Services, index);
            built.Add(s);
            scenes.Add(s.Scene);
            return s.Scene;
        });
        host.Load(0);
        ShellScene.Frames(host.Current, 3);

        built[0].Coins!.AddCurrency();
        // A kill now finds the saved 120 as well as the 5 just added.
        Assert.Equal(125f, StoredRecord().currency);

        host.Current.RequestReload(0);
        host.Step(TestWorld.Frame);
        ShellScene.Seconds(host.Current, 0.5);

        // The new scene hands over the stored 125. A result of 5 would mean the saved balance was
        // lost, 130 that the payment was counted twice.
        Assert.Equal(125f, built[1].Coins!.Coins);
        Assert.Equal(125f, StoredRecord().currency);
    }

    [Fact]
    public void LockBoxQueryAnswersFromItsKeyAndTheRecordIsStoredAtOnce()
    {
        var data = Start().Data;
        Assert.False(data.IsLockBoxTutorialComplete());

        data.SaveLockBoxTutorial();

        Assert.True(data.IsLockBoxTutorialComplete());
        Assert.True(data.gameData.isLockBoxTutorialComplete);
        // The flag is kept twice, as a key of its own holding 1 and as a field of the record, and
        // both are written without waiting for a focus loss.
        Assert.Equal(1, world.Store.GetInt(GameDataBase.lockedBoxTutorialKey, 0));
        Assert.True(StoredRecord().isLockBoxTutorialComplete);
    }

    /// <summary>
    /// Reads the store rather than the live record, so it shows what a next launch would find. A
    /// missing record fails here, since "##" cannot be parsed.
    /// </summary>
    GameData StoredRecord()
    {
        Assert.True(GameDataJson.TryRead(world.Store.GetString(GameDataBase.saveGameDataKey, "##"), out var stored));
        return stored;
    }

    [Fact]
    public void LockShelfQueryAnswersFromItsKey()
    {
        var data = Start().Data;
        Assert.False(data.IsLockShelfTutorialCompelete());

        data.SaveLockShelTutorial();

        Assert.True(data.IsLockShelfTutorialCompelete());
        Assert.True(data.gameData.isLockShelfTutorialComplete);
        Assert.Equal(1, world.Store.GetInt(GameDataBase.lockedShelfTutorialKey, 0));
        Assert.True(StoredRecord().isLockShelfTutorialComplete);
    }

    [Fact]
    public void IntroTutorialFalseChangesNothingAndTrueIsStoredAtOnce()
    {
        var first = Start().Data;

        // False is a complete no-op: neither the tutorial's key nor the record is written.
        first.SaveIntrotutorialData(false);
        Assert.False(first.IsIntroTutorialComplete());
        Assert.False(first.gameData.isIntroTutorialComplete);
        Assert.False(world.Store.HasKey(GameDataBase.introductionTutorialKey));
        Assert.False(world.Store.HasKey(GameDataBase.saveGameDataKey));

        first.SaveIntrotutorialData(true);
        Assert.True(first.IsIntroTutorialComplete());
        Assert.Equal(1, world.Store.GetInt(GameDataBase.introductionTutorialKey, 0));

        // A run that starts without any other save in between (the app was killed) sees it.
        var later = Start().Data;
        Assert.True(later.IsIntroTutorialComplete());

        // False never takes a finished tutorial back.
        later.SaveIntrotutorialData(false);
        Assert.True(later.IsIntroTutorialComplete());
        Assert.Equal(1, world.Store.GetInt(GameDataBase.introductionTutorialKey, 0));
    }
}
