using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Tests.Support;

namespace Solemate.Tests.Shell;

/// <summary>The start-up of a whole scene: registry, saved data, coin manager and level manager together.</summary>
[Collection("Statics")]
public sealed class StartUpTests : IDisposable
{
    // 12 frames of 1/60 s are the first to reach 200 ms, both for the coin wait and for the 0.2 s camera pan
    // that starts in frame 1 (a tween counts the frame it starts in).
    const int FrameOf200Ms = 12;

    readonly TestWorld world = new();
    LevelRig? rig;

    public StartUpTests() => ShellScene.ResetStatics();

    public void Dispose()
    {
        rig?.Scene.TearDown();
        ShellScene.ResetStatics();
        MatchesCountUIElement.onCountMatch.Clear();
    }

    [Theory]
    [InlineData(null, 0f, 1)]
    [InlineData(4, 120f, 4)]
    public void CreationWaveThenFirstRunWaveThenCoinHandOverThenStageStart(int? savedLevel, float savedCoins, int level)
    {
        string? stored = null;
        if (savedLevel is int saved)
        {
            stored = ShellScene.Record(saved, savedCoins);
            world.Store.SetString(GameDataBase.saveGameDataKey, stored);
        }
        rig = new LevelRig(world.Services, levelEntries: 5, stagesPerLevel: 2);
        var coins = rig.Shell.Coins!;
        var stage = rig.Stage(level, 0);
        string stageKey = level + ".0";

        rig.Scene.Begin();

        // Creation wave: registry published, record parsed, coin slot claimed; no first-run step yet.
        Assert.Same(rig.Registry, GameRegistry.RegistryInstance);
        Assert.Same(coins, CurrencyManager.instance);
        Assert.Equal(level, rig.Record.currentLevel);
        var loadLines = stored == null ? new[] { "Game Data - ##", "New Game Data" } : new[] { "Game Data - " + stored };
        Assert.Equal(loadLines, world.Log.Plain.Skip(1).ToArray());
        Assert.False(rig.Shell.Probe.Ran);
        Assert.False(stage.SceneObject.ActiveSelf);
        Assert.Empty(world.Analytics.Events);

        // First-run wave: the level manager plays the saved level; the coins are not there yet.
        rig.Step(1);
        Assert.Equal(level, rig.Manager.currentLevel);
        Assert.True(stage.SceneObject.ActiveSelf);
        Assert.Equal("Level " + level, rig.Hud.levelText.Text);
        Assert.Equal(new[] { AnalyticsEvent.Start("Level_" + level) }, world.Analytics.Events);
        Assert.Equal(0f, rig.Shell.Probe.Coins);
        Assert.Equal(0f, coins.Coins);
        Assert.Equal(0, rig.LevelStarts[stageKey]);

        long handOverFrame = 0, stageStartFrame = 0;
        while (rig.Scene.RealTime < 0.5)
        {
            rig.Step(1);
            if (handOverFrame == 0 && coins.Coins != 0f) handOverFrame = rig.Scene.FrameCount;
            if (stageStartFrame == 0 && rig.LevelStarts[stageKey] > 0) stageStartFrame = rig.Scene.FrameCount;
        }

        Assert.Equal(FrameOf200Ms, stageStartFrame);
        Assert.Equal(1, rig.LevelStarts[stageKey]);
        Assert.Equal(level, rig.Record.currentLevel);
        if (stored == null)
        {
            Assert.Equal(0, handOverFrame);
            Assert.Empty(rig.Shell.CoinEvents);
            Assert.Equal(ShellScene.DesignerCoinText, coins.goldCurrencyText.Text);
        }
        else
        {
            // Same frame as the stage start: no frame ever shows a started stage without the saved coins.
            Assert.Equal(FrameOf200Ms, handOverFrame);
            Assert.Equal(new[] { savedCoins }, rig.Shell.CoinEvents);
            Assert.Equal(savedCoins, coins.Coins);
            Assert.Equal(savedCoins, rig.Record.currency);
            Assert.Equal("$ 120", coins.goldCurrencyText.Text);
        }
        Assert.Empty(world.Log.Errors);
    }
}
