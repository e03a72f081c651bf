using System.Text;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Tests.Support;

namespace Solemate.Tests.Shell;

/// <summary>A coin paid in play: the record stored at once, its log line and the coin label, with nothing allocated.</summary>
[Collection("Statics")]
public sealed class CoinSaveAllocationTests
{
    [Fact]
    public void A_coin_paid_is_saved_logged_and_shown_allocating_nothing_once_its_labels_are_made()
    {
        // Room enough that the log's lines never grow the text they go to.
        var written = new StringBuilder(1 << 16);
        using var log = new StreamDebugLog(new StringWriter(written), null);
        var world = new TestWorld(log: log);
        ShellScene.ResetStatics();
        var shell = new ShellScene(world.Services);
        try
        {
            shell.Scene.Begin();
            ShellScene.Frames(shell.Scene, 30); // past the saved coins' hand-over
            var coins = shell.Coins!;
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
        finally
        {
            shell.Scene.TearDown();
            ShellScene.ResetStatics();
        }
    }
}
