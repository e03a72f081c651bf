using Solemate.Platform;
using Solemate.Tests.Support;

namespace Solemate.Tests.Shell;

/// <summary>Failures, completions, skips and the stage indicators on the built scene of <see cref="LevelFlowFixture"/>, through taps.</summary>
[Collection("Statics")]
public sealed class LevelFlowSceneTests
{
    // Four pairs none of which can swap a shoe with another, tapped this many frames apart: every landing after the
    // tray is full finds no swap.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(12)]
    [InlineData(40)]
    public void A_full_tray_fails_the_level_once_however_close_the_last_pairs_land(int gapFrames)
    {
        using var game = new LevelFlowFixture(savedLevel: LevelFlowFixture.LastLevel);
        int panelShows = 0;
        game.Registry.GetDialogueItem("fail")!.onShow.AddListener(() => panelShows++);
        game.Wait(1);
        game.World.Analytics.Clear();

        for (int shelf = 0; shelf < 4; shelf++)
        {
            game.QueueTapFront(shelf);
            for (int f = 0; f < gapFrames; f++) game.Host.Step(TestWorld.Frame);
        }
        game.Wait(3);

        Assert.Equal(4, game.Stage.matchManager.itemPairRefrences.Count);
        Assert.Equal(1, game.FailLines);
        Assert.Equal(new[] { AnalyticsEvent.Finish(false, 0, "Level_3") }, game.World.Analytics.Events);
        Assert.Equal(1, panelShows);
        Assert.True(game.Registry.GetDialogueItem("fail")!.isOpen);
    }

    // What ends the stage first and second, 0.3 s apart, on level 1 (one stage) or level 2 (three).
    [Theory]
    [InlineData(1, "skip skip")]
    [InlineData(1, "clear skip")]
    [InlineData(2, "skip skip")]
    [InlineData(2, "clear skip")]
    public void Two_completions_within_the_wait_hand_over_once(int level, string ends)
    {
        using var game = new LevelFlowFixture(savedLevel: level);
        game.Wait(1);
        var first = game.Stage;
        int sounds = game.SuccessSounds;

        foreach (var end in ends.Split(' '))
        {
            if (end == "clear") game.ClearTwoPairs();
            else game.Skip();
            game.Wait(0.3);
        }
        game.Wait(3);

        Assert.Equal(1, first.onLevelCompleteFx.PlayCount);
        if (level == 1)
        {
            // The level ends once: one finish, "success" twice (the stage's and the level's), and level 2 waits unplayed.
            Assert.Equal(2, game.SavedLevel);
            Assert.Equal(2, game.Manager.currentLevel);
            Assert.Equal(1, game.FinishedLines);
            Assert.Equal(2, game.SuccessSounds - sounds);
            Assert.False(game.Manager.levels[2].matchLevels[0].SceneObject.ActiveSelf);
        }
        else
        {
            Assert.Equal(1, game.Manager.matchLevel);
            Assert.True(game.Manager.levels[2].matchLevels[1].SceneObject.ActiveSelf);
            Assert.False(game.Manager.levels[2].matchLevels[2].SceneObject.ActiveSelf);
            Assert.Equal(1, game.SuccessSounds - sounds);
            Assert.Equal(0, game.FinishedLines);
        }
    }

    // After level 1 the next level's first stage is not active yet; after the last level there is no next entry.
    [Theory]
    [InlineData(1, 2, "Level_2")]
    [InlineData(LevelFlowFixture.LastLevel, LevelFlowFixture.LastLevel + 1, "Level_1")]
    public void Skip_between_a_level_end_and_the_next_level_does_nothing(int level, int savedAfter, string next)
    {
        using var game = new LevelFlowFixture(savedLevel: level);
        game.Wait(1);
        int stages = game.Manager.levels[level].matchLevels.Length;
        for (int s = 0; s < stages; s++)
        {
            game.Skip();
            game.Wait(2.5);
        }
        Assert.Equal(savedAfter, game.SavedLevel);
        Assert.True(game.Registry.GetDialogueItem("complete")!.isOpen);
        int finished = game.FinishedLines, sounds = game.SuccessSounds;

        game.Skip();
        game.Skip();
        game.Wait(2.5);

        Assert.Equal(savedAfter, game.SavedLevel);
        Assert.Equal(finished, game.FinishedLines);
        Assert.Equal(sounds, game.SuccessSounds);
        Assert.True(game.Registry.GetDialogueItem("complete")!.isOpen);

        // The panel's control still starts the next level.
        game.World.Analytics.Clear();
        game.TapButton("Close");
        game.TapButton("Next level");
        game.Wait(1);
        Assert.Contains(AnalyticsEvent.Start(next), game.World.Analytics.Events);
        Assert.True(game.Stage.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, game.Manager.matchLevel);
    }

    // Per stage of the level, the indicators once that stage is under way: '-' hidden, 'o' empty, '#' filled.
    [Theory]
    [InlineData(1, "#--")]
    [InlineData(2, "#oo ##o ###")]
    [InlineData(3, "#o- ##-")]
    public void One_indicator_per_stage_of_the_level_filled_up_to_the_current_stage(int level, string perStage)
    {
        using var game = new LevelFlowFixture(savedLevel: level);
        var seen = new List<string>();
        var centres = new List<float>();
        var row = game.Registry.levelUIElement.levelIndicators;
        foreach (var _ in perStage.Split(' '))
        {
            game.Wait(1);
            seen.Add(game.Indicators());
            var shown = row.Where(i => i.indicator.ActiveSelf).ToList();
            centres.Add(shown.Sum(i => i.indicator.GetComponent<UiRect>()!.AnchoredPosition.X) / shown.Count);
            if (level == 3) game.Skip();
            else game.ClearTwoPairs();
            game.Wait(2.2);
        }

        Assert.Equal(perStage, string.Join(' ', seen));
        // The row shown sits centred under the level text.
        Assert.All(centres, x => Assert.Equal(0f, x, 3));
    }
}
