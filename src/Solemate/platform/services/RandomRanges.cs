/*
 * Range check run by the random sources before they draw; equal bounds pass, and the callers
 * return the minimum.
 */
namespace Solemate.Platform;

internal static class RandomRanges
{
    public static void Check(int minInclusive, int maxExclusive)
    {
        if (minInclusive > maxExclusive)
            throw new ArgumentOutOfRangeException(nameof(minInclusive), minInclusive,
                $"random range [{minInclusive}, {maxExclusive}) has its minimum above its maximum");
    }
}
