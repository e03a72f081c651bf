using Solemate.Tests.Support;

namespace Solemate.Tests.Play;

/// <summary>Gap closing and pairs still on their way to the tray, through taps on the built game.</summary>
[Collection("Statics")]
public sealed class GapClosingTests
{
    // P0 (1,2) and P1 (3,4) rest in the tray. X (5,3) swaps with P1, which is boxed and leaves slot 1 free. R (6,1)
    // lands behind X and swaps with P0, which is boxed too. Q (7,8), tapped last, is on its way to slot 1 when P1's
    // box flight ends and the gaps close; R's landing has cleared the one travel flag by then.
    const string Level = """
        {
          "levelId": 1,
          "stages": [{
            "tray": "four",
            "shelves": [
              { "position": [-0.62, 1.2, 0], "spawn": [ { "spawnType": 0, "itemPairId": [1, 2] }, { "spawnType": 0, "itemPairId": [5, 3] } ] },
              { "position": [0, 1.2, 0], "spawn": [ { "spawnType": 0, "itemPairId": [3, 4] }, { "spawnType": 0, "itemPairId": [6, 1] } ] },
              { "position": [0.62, 1.2, 0], "spawn": [ { "spawnType": 0, "itemPairId": [7, 8] } ] }
            ]
          }]
        }
        """;

    [Fact]
    public void A_pair_still_on_its_way_is_not_moved_by_gap_closing_and_lands_where_the_tray_has_it()
    {
        using var rig = new PlayRig(Level);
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
