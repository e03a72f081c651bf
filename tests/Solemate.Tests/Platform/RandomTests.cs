/*
 * Checks the two random sources, both of which return an int from min up to but not including max.
 * SystemRandom draws real random numbers and repeats them for the same seed; SequenceRandom plays
 * back a given list, clamped into the range. Both return min when the bounds are equal and throw
 * when they are reversed.
 */
using Solemate.Platform;

namespace Solemate.Tests.Platform;

public sealed class RandomTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-5, 5)]
    [InlineData(3, 4)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    public void SystemRandomStaysInTheHalfOpenRange(int min, int max)
    {
        var random = new SystemRandom(seed: 1234);
        for (int i = 0; i < 2000; i++)
        {
            int value = random.Range(min, max);
            // InRange includes both ends, hence max - 1. Each row has min below max, so the
            // subtraction cannot overflow.
            Assert.InRange(value, min, max - 1);
        }
    }

    [Fact]
    public void SystemRandomReachesEveryValueAndRepeatsWithASeed()
    {
        var a = new SystemRandom(seed: 7);
        var b = new SystemRandom(seed: 7);
        var seen = new HashSet<int>();
        // With 500 draws from four values a missing one is practically impossible, and the fixed
        // seed gives the same result on each run.
        for (int i = 0; i < 500; i++)
        {
            int value = a.Range(0, 4);
            Assert.Equal(value, b.Range(0, 4));
            seen.Add(value);
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.Order());
    }

    /// <summary>
    /// The list starts over when it runs out: 0, 1, 2 gives 0 as its fourth result. For the range 0
    /// to 3, 9 is clamped to 2 and -9 to 0.
    /// </summary>
    [Theory]
    // values, min, max, expected results in turn
    [InlineData(new[] { 2 }, 0, 5, new[] { 2, 2 })]
    [InlineData(new[] { 0, 1, 2 }, 0, 3, new[] { 0, 1, 2, 0 })]
    [InlineData(new[] { 9, -9 }, 0, 3, new[] { 2, 0 })]
    [InlineData(new[] { 4 }, 4, 5, new[] { 4 })]
    [InlineData(new[] { 100, -100 }, 7, 7, new[] { 7, 7 })]
    public void SequenceRandomReturnsItsValuesClampedIntoRange(int[] values, int min, int max, int[] expected)
    {
        var random = new SequenceRandom(values);
        var actual = new int[expected.Length];
        for (int i = 0; i < actual.Length; i++) actual[i] = random.Range(min, max);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void EqualBoundsGiveTheMinimumAndReversedBoundsThrow()
    {
        Assert.Equal(6, new SystemRandom().Range(6, 6));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SystemRandom().Range(3, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SequenceRandom(0).Range(3, 2));
    }
}
