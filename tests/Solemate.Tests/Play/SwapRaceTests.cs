using Solemate.Hud;
using Solemate.Platform;
using Solemate.Tests.Support;

namespace Solemate.Tests.Play;

/// <summary>
/// Taps close together on the built game: a pair that lands in the frame a swap starts, or in the next one, must not
/// start that swap again. Every frame is checked with <see cref="BoardInvariants"/>.
/// </summary>
[Collection("Statics")]
public sealed class SwapRaceTests
{
    // Left: A (1,2), then X (5,1); right: B (3,5), then Y (6,7). X's landing swaps with A; the end of that swap
    // finds B and the changed X and swaps again, while Y is still on its way.
    const string ChainLevel = """
        {
          "levelId": 1,
          "stages": [{
            "tray": "four",
            "shelves": [
              { "position": [-0.34, 1.2, 0], "spawn": [ { "spawnType": 0, "itemPairId": [1, 2] }, { "spawnType": 0, "itemPairId": [5, 1] } ] },
              { "position": [0.34, 1.2, 0], "spawn": [ { "spawnType": 0, "itemPairId": [3, 5] }, { "spawnType": 0, "itemPairId": [6, 7] } ] }
            ]
          }]
        }
        """;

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
}
