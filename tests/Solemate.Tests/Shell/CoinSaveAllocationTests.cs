using System.Text;
using Solemate.Platform;
using Solemate.Hud;
using Solemate.Shell;
using Solemate.Tests.Support;

namespace Solemate.Tests.Shell;

/// <summary>A coin paid in play: the record stored at once, its log line and the coin label, with nothing allocated.</summary>
[Collection("Statics")]
public sealed class CoinSaveAllocationTests : IDisposable
{
    // Room enough that the log's lines never grow the text they go to.
    readonly StringBuilder written = new(1 << 16);
    readonly StreamDebugLog log;
    readonly TestWorld world;
    readonly ShellScene shell;
    readonly CurrencyManager coins;

    public CoinSaveAllocationTests()
    {
        log = new StreamDebugLog(new StringWriter(written), null);
        world = new TestWorld(log: log);
        ShellScene.ResetStatics();
        shell = new ShellScene(world.Services);
        shell.Scene.Begin();
        ShellScene.Frames(shell.Scene, 30); // past the saved coins' hand-over
        coins = shell.Coins!;
    }

    public void Dispose()
    {
        shell.Scene.TearDown();
        ShellScene.ResetStatics();
        log.Dispose();
    }

    [Fact]
    public void A_coin_paid_is_saved_logged_and_shown_allocating_nothing_once_its_labels_are_made()
    {
        shell.CoinEvents.Capacity = 64; // the rig's own record of coin events
        coins.labelStep = 1f;
        coins.PrepareLabels();
        coins.SetCoins(1f, true); // the first save makes the record's buffers

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) coins.SetCoins(1f, true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var record = GameDataJson.Write(new GameData { currency = 6f });
        Assert.Equal(record, world.Store.GetString(GameDataBase.saveGameDataKey, ""));
        Assert.EndsWith("Save Game Data - " + record + Environment.NewLine, written.ToString());
        Assert.Equal("$ 6", coins.goldCurrencyText.Text);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_payments_of_later_levels_and_their_starts_find_their_labels_made_when_the_path_is()
    {
        shell.CoinEvents.Capacity = 256;
        // Level 2 pays more pairs than the labels made ahead of a balance reach.
        (coins.labelStep, coins.perLevel, coins.pairsByLevel) = (1f, 10f, [0, 3, coins.labelsAhead + 50, 2]);
        float start = coins.Coins;
        coins.PreparePath(1, start);
        coins.SetCoins(1f, true); // the first save makes the record's buffers

        long before = GC.GetAllocatedBytesForCurrentThread();
        coins.SetCoins(1f, true);
        coins.SetCoins(1f, true);
        coins.SetCoins(10f, true); // level 1 ends
        for (int level = 2; level <= 3; level++)
        {
            coins.PrepareLabels(); // as each level starts
            for (int i = 0; i < coins.pairsByLevel[level]; i++) coins.SetCoins(1f, true);
            coins.SetCoins(10f, true);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        float end = start + 3 + 10 + coins.pairsByLevel[2] + 10 + 2 + 10;
        Assert.Equal(end, coins.Coins);
        Assert.Equal("$ " + end.ToString(System.Globalization.CultureInfo.CurrentCulture), coins.goldCurrencyText.Text);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Hints_bought_again_and_again_on_the_way_find_the_labels_of_the_balances_they_leave()
    {
        shell.CoinEvents.Capacity = 256;
        (coins.labelStep, coins.perLevel, coins.labelSpend, coins.pairsByLevel) = (1f, 10f, 10f, [0, 6, 40, 5]);
        coins.SetCoins(35f, true);
        coins.PreparePath(1, coins.Coins);
        coins.SetCoins(1f, true); // the first save makes the record's buffers

        long before = GC.GetAllocatedBytesForCurrentThread();
        // A hint bought after nearly every pair, down to a balance of nothing, then a level's coins.
        for (int i = 0; i < 5; i++)
        {
            coins.SetCoins(1f, true);
            coins.SetCoins(10f, false);
        }
        coins.SetCoins(10f, true);
        for (int level = 2; level <= 3; level++)
        {
            coins.PrepareLabels(); // as each level starts
            for (int i = 0; i < coins.pairsByLevel[level]; i++)
            {
                coins.SetCoins(1f, true);
                if (i % 7 == 0 && coins.Coins >= 10f) coins.SetCoins(10f, false);
            }
            coins.SetCoins(10f, true);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("$ " + coins.Coins.ToString(System.Globalization.CultureInfo.CurrentCulture), coins.goldCurrencyText.Text);
        Assert.Equal(0, allocated);
    }
}
