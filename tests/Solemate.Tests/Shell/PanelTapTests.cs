using Raylib_cs;
using Solemate.Desktop.Input;
using Solemate.Platform;
using Solemate.Tests.Support;

namespace Solemate.Tests.Shell;

/// <summary>Panel controls clicked twice in quick succession, on the built scene of <see cref="LevelFlowFixture"/>.</summary>
[Collection("Statics")]
public sealed class PanelTapTests
{
    // A double click on Retry: the second click lands in the reloaded scene's first frame, before any first run,
    // where the "complete" panel's Next level button sits at the same spot.
    [Fact]
    public void A_second_click_on_retry_in_the_reloaded_scenes_first_frame_does_not_start_the_next_level()
    {
        using var game = new LevelFlowFixture(savedLevel: LevelFlowFixture.LastLevel);
        game.Wait(1);
        for (int shelf = 0; shelf < 4; shelf++) game.QueueTapFront(shelf);
        var fail = game.Registry.GetDialogueItem("fail")!;
        game.Until(() => fail.isOpen && fail.dialogue.Alpha > 0.99f, 4, "fail panel in");
        int loads = game.Host.Loads;

        game.TapButton("Retry");
        Assert.Equal(loads + 1, game.Host.Loads);
        game.TapButton("Retry");
        game.Wait(1);

        Assert.Equal(LevelFlowFixture.LastLevel, game.Manager.currentLevel);
        Assert.Equal(LevelFlowFixture.LastLevel, game.SavedLevel);
        // Only the level being played has a stage switched on.
        Assert.Single(game.Manager.levels.SelectMany(l => l.matchLevels), s => s.SceneObject.ActiveInHierarchy);
        Assert.False(game.Registry.GetDialogueItem("complete")!.isOpen);
    }

    // Next level clicked, or its Enter key pressed, twice: in the next frame the closing panel still shows.
    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    public void Next_level_pressed_twice_starts_the_next_level_once(bool key, int framesBetween)
    {
        using var game = new LevelFlowFixture(savedLevel: 1);
        game.Wait(1);
        game.ClearTwoPairs();
        var complete = game.Registry.GetDialogueItem("complete")!;
        game.Until(() => complete.isOpen && complete.dialogue.Alpha > 0.99f, 5, "complete panel in");
        game.World.Analytics.Clear();
        var keys = new KeyShortcuts();
        for (int press = 0; press < 2; press++)
        {
            if (press == 1)
                for (int i = 0; i < framesBetween; i++) game.Host.Step(TestWorld.Frame);
            if (!key) { game.TapButton("Next level"); continue; }
            keys.Apply(game.Scene, k => k == KeyboardKey.Enter);
            game.Host.Step(TestWorld.Frame);
        }
        game.Wait(1);

        Assert.Equal(new[] { AnalyticsEvent.Start("Level_2") }, game.World.Analytics.Events);
        Assert.Equal(2, game.Manager.currentLevel);
        Assert.False(complete.isOpen);
    }
}
