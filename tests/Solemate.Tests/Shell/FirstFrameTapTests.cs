using Solemate.Tests.Support;

namespace Solemate.Tests.Shell;

/// <summary>A reload builds a new scene whose panels hide in their first run: a tap in its first frame must not find them.</summary>
[Collection("Statics")]
public sealed class FirstFrameTapTests
{
    // A double click on Retry: the second click lands in the reloaded scene's first frame, where the "complete"
    // panel's Next level button sits at the same spot.
    [Fact]
    public void A_second_click_on_retry_in_the_reloaded_scenes_first_frame_does_not_start_the_next_level()
    {
        using var game = new LevelFlowFixture(savedLevel: LevelFlowFixture.LastLevel);
        game.Wait(1);
        for (int shelf = 0; shelf < 4; shelf++) game.QueueTapFront(shelf);
        game.Until(() => game.Registry.GetDialogueItem("fail")!.isOpen && game.Registry.GetDialogueItem("fail")!.dialogue.Alpha > 0.99f, 4, "fail panel in");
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
}
