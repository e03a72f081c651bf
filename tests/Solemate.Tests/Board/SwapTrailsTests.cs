using Solemate.Board;
using Solemate.Platform;
using Solemate.Tests.Tutorial;
using static Solemate.Tests.Tutorial.SmallContent;

namespace Solemate.Tests.Board;

/// <summary>A swap is marked for the eye: the two pairs that trade flash and their flying shoes leave trails.</summary>
[Collection("Statics")]
public sealed class SwapTrailsTests : IDisposable
{
    // The fronts (3,4) and (5,3) trade a shoe once both are in the tray; (6,7), tapped first, waits beside them.
    // The pairs behind (6,7), never tapped, make every model's count even.
    readonly SmallContent content = new("{}", Level(
        Shelf(-0.62f, Pairs((3, 4), (0, 1))),
        Shelf(0f, Pairs((5, 3), (1, 2))),
        Shelf(0.62f, Pairs((6, 7), (0, 2), (4, 5), (7, 6)))));

    public void Dispose() => content.Dispose();

    [Fact]
    public void The_two_trading_pairs_flash_once_with_trails_on_and_all_is_off_again_after_the_linger()
    {
        using var game = new BuiltGame(content.Load());
        game.Seconds(1.2);
        var swaps = game.Registry.SceneObject.GetComponent<SwapTrails>()!;
        var tray = game.Stage.matchManager;
        game.TapFront(2);
        game.Seconds(0.8);
        game.TapFront(0);
        game.Seconds(0.8);
        Assert.Empty(swaps.Flashes); // a pair landing is no trade
        var bystander = tray.itemPairRefrences[0];

        game.TapFront(1);
        var swapPair = tray.itemPairRefrences[2];
        game.Until(() => tray.isMatching, 2, "the swap");
        game.Step();
        game.Step();
        var flashing = swaps.Flashes.Select(f => f.Pair).ToList();
        Assert.Equal(2, flashing.Count);
        Assert.Contains(swapPair, flashing);
        Assert.DoesNotContain(bystander, flashing);
        Assert.All(tray.itemPairRefrences[1].SceneObject.GetComponentsInChildren<TrailRenderer>(), t => Assert.True(t.Enabled));

        game.Until(() => !tray.isMatching, 1, "the swap's end");
        // The pair that came out correct flies into its box with no ribbon behind it.
        var boxed = game.Scene.FindComponents<ItemPair>().Where(p => p.boxed).ToList();
        Assert.NotEmpty(boxed);
        game.Step();
        Assert.All(boxed, p => Assert.All(p.SceneObject.GetComponentsInChildren<TrailRenderer>(), t => Assert.False(t.Enabled)));
        game.Seconds(swaps.linger + 0.05);
        Assert.Empty(swaps.Flashes);
        foreach (var pair in tray.itemPairRefrences)
            Assert.All(pair.SceneObject.GetComponentsInChildren<TrailRenderer>(), t => Assert.False(t.Enabled));
    }
}
