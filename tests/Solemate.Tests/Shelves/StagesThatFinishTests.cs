using System.Numerics;
using Solemate.Tests.Fixtures;

namespace Solemate.Tests.Shelves;

/// <summary>
/// Boards with cutters, locks, sealed and mystery boxes, built by the real scene builder from the boxes-and-locks
/// fixture and played through taps at screen points: whatever order the taps come in here, the stage ends.
/// </summary>
[Collection("Statics")]
public sealed class StagesThatFinishTests
{
    public static TheoryData<int, string, string> TapOrders => new()
    {
        // level of the fixture, shelves tapped in order ("|" the next stage), why
        { 1, "0 1 2", "the last action takes a cutter from a shelf while the tray is clear" },
        { 1, "2 0 1", "the cutter goes first and the last match clears the board" },
        { 2, "2 2 1 3 0 4", "cutters are held when the lock opens over a sealed box" },
        { 2, "1 3 2 2 0 4", "the cutters come after the lock opened over a sealed box" },
        { 3, "2 2 1 1 3 2 2 0", "a sealed box listed first but locked away holds back none listed after it" },
        { 4, "1 1 0 2 0 3", "the cutters are held before the slide reaches the sealed box" },
        { 4, "0 2 1 1 0 3", "the slide reaches the sealed box before the cutters come" },
        { 5, "0 0 0 0 0 1", "one slide opens two mystery boxes two places apart" },
        { 6, "0 1 1 0", "a mystery box stands at the front from the start" },
        { 7, "0 1 0 1", "a mystery box is hidden when the slide brings it to the front" },
        { 8, "0 1 0 1 0 1", "a mystery box opens in the middle of its slide" },
        { 9, "1 1 3 2 2 5 5 0 3 0 4 4 4 4 5 5 | 1 1 3 3 4 0 1 2 0 2", "everything at once, over two stages" },
    };

    [Theory]
    [MemberData(nameof(TapOrders))]
    public void The_stage_ends_after_these_taps(int level, string taps, string why)
    {
        using var game = new BuiltGame(FixtureContent.Load(FixtureContent.BoxesAndLocks), level);
        game.Play(taps);
        game.Until(() => game.SavedLevel == level + 1, 4, $"level {level} finished ({why})");
        Assert.Single(game.World.Log.Plain, l => l.StartsWith("Event Game Finished", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_quick_taps_on_one_shelf_leave_its_row_in_its_places()
    {
        // Shelf 1 of level 8: three plain pairs; the second tap comes while the first slide still moves the row.
        using var game = new BuiltGame(FixtureContent.Load(FixtureContent.BoxesAndLocks), 8);
        var shelf = game.Shelf(1);
        game.TapFront(1);
        game.Wait(0.25);
        game.TapFront(1);
        game.Wait(1.5);
        Assert.True(Vector3.Distance(Vector3.Zero, shelf.dynamicObjects[2].object_.LocalPosition) < 1e-4f,
            $"the last pair rests at {shelf.dynamicObjects[2].object_.LocalPosition}");
    }

    [Fact]
    public void A_pair_released_in_the_middle_of_a_slide_rests_where_a_plain_pair_does()
    {
        // Shelf 0: a pair, a mystery box, a pair; shelf 1: three plain pairs, side by side.
        using var game = new BuiltGame(FixtureContent.Load(FixtureContent.BoxesAndLocks), 8);
        var boxed = game.Shelf(0);
        var plain = game.Shelf(1);
        float spacing = boxed.spacing;
        void AssertRestingAlike(int record, float z)
        {
            game.Wait(1.2);
            Assert.True(Vector3.Distance(new Vector3(0f, 0f, z), plain.dynamicObjects[record].object_.LocalPosition) < 1e-4f);
            Assert.True(Vector3.Distance(new Vector3(0f, 0f, z), boxed.dynamicObjects[record].object_.LocalPosition) < 1e-4f,
                $"record {record} of the shelf with the mystery box rests at {boxed.dynamicObjects[record].object_.LocalPosition}");
        }

        // The slide of the first tap starts 0.1 s after the jump; the box opens 0.4 s after the slide, while it moves.
        game.Play("0 1");
        Assert.Equal("Pair 0_1", boxed.dynamicObjects[1].itemPair!.SceneObject.Name);
        AssertRestingAlike(1, 0f);
        AssertRestingAlike(2, spacing);

        game.Play("0 1");
        AssertRestingAlike(2, 0f);
        game.Play("0 1");
        game.Until(() => game.SavedLevel == 9, 4, "level 8 finished");
    }
}
