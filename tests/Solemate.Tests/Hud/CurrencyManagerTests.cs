/*
 * Exercises the coin balance through a shell scene: how it is changed, stored, announced and
 * written to its label. The manager is reached through a static slot, so the constructor resets
 * the statics before building the scene, and Dispose tears the scene down before resetting them
 * again. Sharing the "Statics" collection keeps these tests from running in parallel with others
 * in it. Tests of label text set the culture themselves, because the decimal separator follows it.
 */
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Tests.Shell;
using Solemate.Tests.Support;

namespace Solemate.Tests.Hud;

[Collection("Statics")]
public sealed class CurrencyManagerTests : IDisposable
{
    readonly TestWorld world = new();
    readonly ShellScene shell;

    public CurrencyManagerTests()
    {
        ShellScene.ResetStatics();
        shell = new ShellScene(world.Services);
        shell.Scene.Begin();
    }

    public void Dispose()
    {
        shell.Scene.TearDown();
        ShellScene.ResetStatics();
    }

    CurrencyManager Coins => shell.Coins!;

    /// <summary>
    /// Up to 999 the balance is shown as it is; above that it is divided by 1000 and given a K,
    /// with at most two decimals. Exact halves go to the even digit: 1.125 becomes 1.12, but 1.375
    /// becomes 1.38. There is no larger unit, so 1234567 stays in K, and a negative balance is
    /// shown plainly.
    /// </summary>
    [Theory]
    [InlineData(0f, "$ 0", "$ 0")]
    [InlineData(12.5f, "$ 12.5", "$ 12,5")]
    [InlineData(999f, "$ 999", "$ 999")]
    [InlineData(998.75f, "$ 998.75", "$ 998,75")]
    [InlineData(999.01f, "$ 1K", "$ 1K")]
    [InlineData(999.5f, "$ 1K", "$ 1K")]
    [InlineData(1000f, "$ 1K", "$ 1K")]
    [InlineData(1125f, "$ 1.12K", "$ 1,12K")]
    [InlineData(1375f, "$ 1.38K", "$ 1,38K")]
    [InlineData(1500f, "$ 1.5K", "$ 1,5K")]
    [InlineData(123456f, "$ 123.46K", "$ 123,46K")]
    [InlineData(1234567f, "$ 1234.57K", "$ 1234,57K")]
    [InlineData(0.1f, "$ 0.1", "$ 0,1")]
    [InlineData(-5f, "$ -5", "$ -5")]
    public void MoneyFormat(float balance, string invariant, string decimalComma)
    {
        using (new CultureScope(CultureScope.DecimalComma))
        {
            Coins.SetCoins(balance, true);
            Assert.Equal(decimalComma, Coins.goldCurrencyText.Text);
        }
        using (new CultureScope(System.Globalization.CultureInfo.InvariantCulture))
        {
            // Rewrites the label from the unchanged balance; a label written earlier keeps the
            // separator of the culture it was written in.
            Coins.UpdateTextValues();
            Assert.Equal(invariant, Coins.goldCurrencyText.Text);
        }
    }

    /// <summary>
    /// Without increment the value is taken away, and a result below 1 becomes 0: 3 - 2.5 leaves 0,
    /// while 3.5 - 2.5 leaves 1. With increment the sum is kept as it is, even when the value is
    /// negative: 4 + -3.5 stays 0.5.
    /// </summary>
    [Theory]
    [InlineData(3f, 2.5f, false, 0f)]
    [InlineData(3.5f, 2.5f, false, 1f)]
    [InlineData(2f, 1f, false, 1f)]
    [InlineData(1.5f, 0.75f, false, 0f)]
    [InlineData(0.5f, 0f, false, 0f)]
    [InlineData(10f, 3f, false, 7f)]
    [InlineData(0f, 5f, false, 0f)]
    [InlineData(0f, 5f, true, 5f)]
    [InlineData(0.5f, 0.25f, true, 0.75f)]
    [InlineData(4f, -3.5f, true, 0.5f)]
    public void SetCoinsFloorsOnlyADecreaseBelowOne(float start, float value, bool increment, float expected)
    {
        if (start != 0f) Coins.SetCoins(start, true);

        Coins.SetCoins(value, increment);

        Assert.Equal(expected, Coins.Coins);
    }

    [Fact]
    public void EachChangeWritesTheRecordRaisesOnceAndShowsTheBalance()
    {
        using var _ = new CultureScope(System.Globalization.CultureInfo.InvariantCulture);

        Coins.SetCoins(1120f, true);
        Assert.Equal(1120f, shell.Data.gameData.currency);
        Assert.Equal(new[] { 1120f }, shell.CoinEvents);
        Assert.Equal("$ 1.12K", Coins.goldCurrencyText.Text);

        // Adds 5. The label reads the same before and after, since 1.125 rounds to 1.12, so the
        // record and the event are what show the change.
        Coins.AddCurrency();
        Assert.Equal(1125f, shell.Data.gameData.currency);
        Assert.Equal(new[] { 1120f, 1125f }, shell.CoinEvents);
        Assert.Equal("$ 1.12K", Coins.goldCurrencyText.Text);

        // Taking more than the 1125 held ends at 0, not -75, and listeners are told the resulting
        // balance.
        Coins.SetCoins(1200f, false);
        Assert.Equal(0f, shell.Data.gameData.currency);
        Assert.Equal(new[] { 1120f, 1125f, 0f }, shell.CoinEvents);
        Assert.Equal("$ 0", Coins.goldCurrencyText.Text);
    }

    [Fact]
    public void TheFirstManagerHoldsTheSlotUntilItIsDestroyed()
    {
        var first = Coins;
        Assert.Same(first, CurrencyManager.instance);

        // A later manager leaves the occupied slot alone, and destroying it must not empty the
        // slot either. Only when the holder itself goes does the slot become null, which lets the
        // third manager claim it.
        var second = shell.Scene.CreateObject("Second coins").AddComponent<CurrencyManager>();
        Assert.Same(first, CurrencyManager.instance);

        shell.Scene.Destroy(second);
        ShellScene.Frames(shell.Scene, 1);
        Assert.Same(first, CurrencyManager.instance);

        shell.Scene.Destroy(first.SceneObject);
        ShellScene.Frames(shell.Scene, 1);
        Assert.Null(CurrencyManager.instance);

        var third = shell.Scene.CreateObject("Third coins").AddComponent<CurrencyManager>();
        Assert.Same(third, CurrencyManager.instance);
    }

    [Fact]
    public void MoneyLabelShowsThePlainNumberInTheCurrentCulture()
    {
        var label = shell.Scene.CreateObject("Money").AddComponent<TextLabel>();
        var money = label.SceneObject.AddComponent<MoneyUIElement>();
        money.text = label;
        Coins.onCurrencyChanged.AddListener(money.UpdateElement);

        using (new CultureScope(CultureScope.DecimalComma))
        {
            Coins.SetCoins(1512.5f, true);
            Assert.Equal("1512,5", label.Text);
        }
        // The balance isn't touched here: the element is called directly and shows the amount it
        // is handed.
        using (new CultureScope(System.Globalization.CultureInfo.InvariantCulture))
        {
            money.UpdateElement(12.25f);
            Assert.Equal("12.25", label.Text);
        }
    }
}
