/*
 * Checks the text form of the saved record in both directions, calling the writer and reader
 * directly with no scene or store. Writing gives one exact text whatever the culture, and reading
 * it back restores the same values. Reading is lenient about layout, order and unknown members but
 * strict about types and ranges. A refused text still yields a usable fresh record, which the
 * game's start falls back on.
 */
using Solemate.Shell;

namespace Solemate.Tests.Shell;

public sealed class GameDataJsonTests
{
    /// <summary>
    /// With a decimal comma, 1234.5 formatted by the current culture would become 1234,5 and break
    /// the JSON.
    /// </summary>
    [Theory]
    [InlineData("invariant")]
    [InlineData("comma")]
    public void WritesMembersInFieldOrderWithoutWhiteSpaceInAnyCulture(string culture)
    {
        using var _ = new CultureScope(CultureScope.Named(culture));

        Assert.Equal(
            "{\"currentLevel\":1,\"currency\":0,\"isIntroTutorialComplete\":false,\"isLockShelfTutorialComplete\":false,\"isLockBoxTutorialComplete\":false}",
            GameDataJson.Write(new GameData()));
        Assert.Equal(
            "{\"currentLevel\":4,\"currency\":1234.5,\"isIntroTutorialComplete\":true,\"isLockShelfTutorialComplete\":false,\"isLockBoxTutorialComplete\":true}",
            GameDataJson.Write(new GameData { currentLevel = 4, currency = 1234.5f, isIntroTutorialComplete = true, isLockBoxTutorialComplete = true }));
    }

    /// <summary>
    /// The balances sit where number text tends to slip: 0.1 has no exact binary form, 1e-7 may be
    /// written with an exponent, 16777216 is 2^24, where floats stop holding every whole number,
    /// and MaxValue and Epsilon are the largest and the smallest positive values.
    /// </summary>
    public static TheoryData<int, float, string> RoundTrips => new()
    {
        { 1, 0f, "invariant" },
        { 4, 120f, "comma" },
        { 7, 0.1f, "comma" },
        { 2, 1e-7f, "invariant" },
        { 3, 16777216f, "invariant" },
        { 5, 123456.79f, "comma" },
        { 6, float.MaxValue, "invariant" },
        { 8, float.Epsilon, "comma" },
        { -1, -3.25f, "invariant" },
        { int.MaxValue, 999.99f, "comma" },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void ReadsBackExactlyWhatItWrote(int level, float currency, string culture)
    {
        using var _ = new CultureScope(CultureScope.Named(culture));
        var written = new GameData { currentLevel = level, currency = currency, isLockShelfTutorialComplete = true };

        Assert.True(GameDataJson.TryRead(GameDataJson.Write(written), out var read));

        Assert.Equal(level, read.currentLevel);
        // Comparing bits lets no difference pass, not even in the last place.
        Assert.Equal(BitConverter.SingleToInt32Bits(currency), BitConverter.SingleToInt32Bits(read.currency));
        // Only the middle flag was set, so two flags swapped in writing or reading would show
        // here.
        Assert.False(read.isIntroTutorialComplete);
        Assert.True(read.isLockShelfTutorialComplete);
        Assert.False(read.isLockBoxTutorialComplete);
    }

    /// <summary>
    /// Members left out keep their defaults, so {} gives level 1 and no coins. Unknown members are
    /// skipped, nested ones too.
    /// </summary>
    [Theory]
    [InlineData("{\"currentLevel\":4,\"currency\":120}", 4, 120f)]
    [InlineData("{\"currentLevel\":4,\"currency\":120.0}", 4, 120f)]
    [InlineData("{\"currentLevel\":4,\"currency\":1.2e2}", 4, 120f)]
    [InlineData("{\"currency\":12.5,\"currentLevel\":9}", 9, 12.5f)]
    [InlineData("{\"currentLevel\":4,\"currency\":120,\"coins\":\"x\",\"extra\":{\"a\":[1,2]}}", 4, 120f)]
    [InlineData(" { \"currentLevel\" : 2 }\n", 2, 0f)]
    [InlineData("{}", 1, 0f)]
    public void AcceptsOtherSpellingsOfTheSameRecord(string text, int level, float currency)
    {
        Assert.True(GameDataJson.TryRead(text, out var read));
        Assert.Equal(level, read.currentLevel);
        Assert.Equal(currency, read.currency);
    }

    /// <summary>
    /// Some of these are valid JSON but no record: null, an array, a bare number, or a number given
    /// as a string. Others are out of range: 3000000000 is above the int limit of 2147483647, and
    /// 1e39 is above the float limit of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("##")]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("{\"currentLevel\":4,\"currency\":12")]
    [InlineData("{\"currentLevel\":4,}")]
    [InlineData("{\"currentLevel\":4}x")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("5")]
    [InlineData("{\"currentLevel\":\"4\"}")]
    [InlineData("{\"currentLevel\":4.5}")]
    [InlineData("{\"currentLevel\":3000000000}")]
    [InlineData("{\"currentLevel\":null}")]
    [InlineData("{\"currency\":\"120\"}")]
    [InlineData("{\"currency\":1e39}")]
    [InlineData("{\"isIntroTutorialComplete\":1}")]
    [InlineData("{\"isLockBoxTutorialComplete\":\"true\"}")]
    // Lone surrogate escapes: decoding them throws something other than a JSON fault.
    [InlineData("{\"\\ud800\":1}")]
    [InlineData("{\"currentLevel\":4,\"\\udc00x\":true}")]
    public void TextThatIsNoRecordIsUnreadableAndGivesAFreshOne(string text)
    {
        Assert.False(GameDataJson.TryRead(text, out var read));
        // Nothing read before the fault may leak out: {"currentLevel":4}x gives level 1, not 4.
        Assert.Equal(1, read.currentLevel);
        Assert.Equal(0f, read.currency);
    }

    /// <summary>
    /// JSON has no NaN or infinity, so NaN becomes 0 and the infinities become the ends of the
    /// float range. The saved text then stays readable, and the level and flags are not lost with
    /// it.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, float.MaxValue)]
    [InlineData(float.NegativeInfinity, float.MinValue)]
    public void ABalanceJsonCannotHoldIsSavedAsTheNearestOneItCan(float currency, float expected)
    {
        Assert.True(GameDataJson.TryRead(GameDataJson.Write(new GameData { currency = currency }), out var read));
        Assert.Equal(expected, read.currency);
    }
}
