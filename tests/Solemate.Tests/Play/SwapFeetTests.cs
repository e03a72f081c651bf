using Solemate.Board;
using Solemate.Tests.Support;

namespace Solemate.Tests.Play;

/// <summary>Swaps keep one left and one right shoe in every pair, also in a pair whose left shoe has come first.</summary>
[Collection("Statics")]
public sealed class SwapFeetTests
{
    // Left: (3,8) then (3,0); right: (6,0). The landing of (3,0) swaps with (3,8) and leaves it (0,8) with its left
    // shoe first; the end of that swap takes (6,0) and (0,8), whose first shoes are a right and a left.
    const string Level = """
        {
          "levelId": 1,
          "stages": [{
            "tray": "four",
            "shelves": [
              { "position": [-0.34, 1.2, 0], "spawn": [ { "spawnType": 0, "itemPairId": [3, 8] }, { "spawnType": 0, "itemPairId": [3, 0] } ] },
              { "position": [0.34, 1.2, 0], "spawn": [ { "spawnType": 0, "itemPairId": [6, 0] } ] }
            ]
          }]
        }
        """;

    [Fact]
    public void A_chained_swap_on_a_pair_with_its_left_shoe_first_keeps_one_left_and_one_right()
    {
        using var rig = new PlayRig(Level);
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
        var left = rig.Tray.itemPairSlots[0].itemPair!;
        Assert.Equal(1, left.items.Count(i => i.direction == Item.Direction.Left));
    }
}
