using Solemate.Board;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Tests.Support;
using Solemate.Tests.Tutorial;

namespace Solemate.Tests.Play;

/// <summary>
/// The tray played through taps on the built game, with taps close together: a pair that lands in the frame a swap
/// starts, or in the next one, does not start that swap again; swaps keep one left and one right shoe in every pair;
/// gap closing leaves pairs on their way alone. Every frame is checked with <see cref="BoardInvariants"/>.
/// </summary>
[Collection("Statics")]
public sealed class TrayPlayTests
{
    // Left: A (1,2), then X (5,1); right: B (3,5), then Y (6,7). X's landing swaps with A; the end of that swap
    // finds B and the changed X and swaps again, while Y is still on its way. The two pairs behind Y, never tapped,
    // make every model's count even.
    static readonly string ChainLevel = SmallContent.Level(
        SmallContent.Shelf(-0.34f, SmallContent.Pairs((1, 2), (5, 1))),
        SmallContent.Shelf(0.34f, SmallContent.Pairs((3, 5), (6, 7), (7, 2), (6, 3))));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Two_shelves_tapped_in_one_frame_or_frames_apart_on_level_1_swap_each_pair_once(int framesApart)
    {
        using var rig = new PlayRig(PlayRig.Level1);
        var stage = rig.Stage;
        int matches = -1;
        stage.onLevelCompleteEvent.AddListener(() => matches = stage.matchScore);
        // Each round takes both fronts.
        for (int round = 0; round < 2; round++)
        {
            rig.UntilAtRest();
            rig.UntilArmed(0, 1);
            rig.Tap(0);
            rig.Frames(framesApart);
            rig.Tap(1);
            rig.Frames(1);
        }

        rig.Until(() => PlayRig.Registry.gameDataBase.gameData.currentLevel == 2, 6, "level 1 finished");
        // (5,0) with (0,5), then (8,3) with (8,3): two swaps, four boxes.
        Assert.Equal(2, matches);
        Assert.Equal(4, rig.World.Audio.OneShots.Count(p => p.ClipId == SoundIds.OnBoxPair));
    }

    // X lands and swaps for 6 frames; the end of that swap starts the chained one. Y tapped with X lands with it
    // (0); tapped 7 frames later it lands in the frame after the chained swap started, before that swap first moved.
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_pair_landing_as_a_chained_swap_starts_does_not_start_it_again(int yLater)
    {
        using var rig = new PlayRig(ChainLevel);
        var stage = rig.Stage;
        rig.UntilArmed(0, 1);
        rig.Tap(0);
        rig.Frames(1);
        rig.UntilArmed(1);
        rig.Tap(1);
        rig.Frames(1);
        rig.UntilAtRest();
        Assert.Equal("1,2 3,5 - -", rig.TrayText());

        rig.UntilArmed(0, 1);
        rig.Tap(0);
        rig.Frames(yLater);
        rig.Tap(1);
        rig.Frames(1);
        rig.UntilAtRest();
        rig.Seconds(1);

        // (1,2) with (5,1) makes (1,1); then (3,5) with (5,2) makes (5,5). Two swaps, two matches, two boxes.
        Assert.Equal(2, stage.matchScore);
        Assert.Equal(2, rig.World.Audio.OneShots.Count(p => p.ClipId == SoundIds.OnBoxPair));
        Assert.Equal("2,3 6,7 - -", rig.TrayText());
    }

    // Left: (3,8) then (3,0); right: (6,0). The landing of (3,0) swaps with (3,8) and leaves it (0,8) with its left
    // shoe first; the end of that swap takes (6,0) and (0,8), whose first shoes are a right and a left. The (6,8)
    // behind (6,0), never tapped, makes every model's count even.
    static readonly string FeetLevel = SmallContent.Level(
        SmallContent.Shelf(-0.34f, SmallContent.Pairs((3, 8), (3, 0))),
        SmallContent.Shelf(0.34f, SmallContent.Pairs((6, 0), (6, 8))));

    [Fact]
    public void A_chained_swap_on_a_pair_with_its_left_shoe_first_keeps_one_left_and_one_right()
    {
        using var rig = new PlayRig(FeetLevel);
        foreach (int shelf in new[] { 0, 1, 0 })
        {
            rig.UntilAtRest();
            rig.UntilArmed(shelf);
            rig.Tap(shelf);
            rig.Frames(1);
        }
        rig.UntilAtRest();
        rig.Seconds(1);

        // (3,8) with (3,0) makes (3,3); (6,0) with (0,8) makes (0,0); (8,6) is left.
        Assert.Equal(2, rig.Stage.matchScore);
        Assert.Equal("8,6 - - -", rig.TrayText());
        var kept = rig.Tray.itemPairSlots[0].itemPair!;
        Assert.Equal(1, kept.items.Count(i => i.direction == Item.Direction.Left));
    }

    // P0 (1,2) and P1 (3,4) rest in the tray. X (5,3) swaps with P1, which is boxed and leaves slot 1 free. R (6,1)
    // lands behind X and swaps with P0, which is boxed too. Q (7,8), tapped last, is on its way to slot 1 when P1's
    // box flight ends and the gaps close; R's landing has cleared the one travel flag by then. The pairs behind Q,
    // never tapped, make every model's count even.
    static readonly string GapLevel = SmallContent.Level(
        SmallContent.Shelf(-0.62f, SmallContent.Pairs((1, 2), (5, 3))),
        SmallContent.Shelf(0f, SmallContent.Pairs((3, 4), (6, 1))),
        SmallContent.Shelf(0.62f, SmallContent.Pairs((7, 8), (8, 7), (2, 4), (5, 6))));

    [Fact]
    public void A_pair_still_on_its_way_is_not_moved_by_gap_closing_and_lands_where_the_tray_has_it()
    {
        using var rig = new PlayRig(GapLevel);
        rig.UntilArmed(0, 1, 2);
        rig.Tap(0);
        rig.Frames(1);
        rig.Tap(1);
        rig.Frames(1);
        rig.UntilAtRest();
        rig.UntilArmed(0, 1, 2);

        rig.Tap(0); // X: lands 35 frames later and swaps with P1, which is boxed 6 frames after that
        rig.Frames(31);
        rig.Tap(1); // R: handed over before P1 leaves its slot, so it goes behind X
        rig.Frames(17);
        rig.Tap(2); // Q: handed over after P1 has left, to slot 1; it lands after P1's box flight has ended
        rig.Frames(1);
        rig.Seconds(2);
        rig.UntilAtRest();

        Assert.Equal(2, rig.Stage.matchScore);
        // Q, X (5,4) and R (6,2), each standing on the slot the tray has it in.
        Assert.Equal("7,8 5,4 6,2 -", rig.TrayText());
    }
}
