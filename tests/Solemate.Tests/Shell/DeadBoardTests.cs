using Solemate.Content;
using Solemate.Tests.Fixtures;
using Solemate.Tests.Shelves;

namespace Solemate.Tests.Shell;

/// <summary>A board where no front takes a tap and nothing is on its way is lost, as a full tray is.</summary>
[Collection("Statics")]
public sealed class DeadBoardTests
{
    static readonly ContentSet Fixture = FixtureContent.Load(FixtureContent.BoxesAndLocks);
    const int DeadEndLevel = 10;

    [Fact]
    public void A_board_left_with_no_move_shows_the_fail_panel_once()
    {
        using var game = new BuiltGame(Fixture, DeadEndLevel);
        // P(0,1) first reaches the second listed box, which then takes two of the three cutters in reach; the two
        // last pairs box each other and leave (0,1) alone beside a box one cutter short.
        game.Play("0 2 2");
        game.Until(() => game.Shelf(0).TappableFront() != null, 3, "the first box opened");
        game.Play("2 0 2");
        var fail = game.Registry.GetDialogueItem("fail")!;
        Assert.False(fail.isOpen);
        Assert.Null(game.Stage.shelves.Select(s => s.TappableFront()).FirstOrDefault(f => f != null));

        game.Until(() => fail.isOpen, Solemate.Shell.ItemMatchLevel.DeadBoardSeconds + 1, "the fail panel");
        game.Wait(5);
        Assert.Single(game.World.Analytics.Events, e => e.Kind == Solemate.Platform.AnalyticsEvent.FinishKind && !e.Completed);
        Assert.False(game.Stage.levelCompleted);
    }

    [Fact]
    public void The_same_stage_taken_cutters_first_clears_without_failing()
    {
        using var game = new BuiltGame(Fixture, DeadEndLevel);
        game.Play("2 2");
        game.Until(() => game.Shelf(1).TappableFront() != null, 3, "the box in front opened");
        game.Play("1 1 2 0");
        game.Until(() => game.Shelf(0).TappableFront() != null, 3, "the box behind opened");
        game.Play("0 2");
        game.Until(() => game.Stage.levelCompleted, 3, "the stage complete");
        Assert.False(game.Registry.GetDialogueItem("fail")!.isOpen);
    }
}
