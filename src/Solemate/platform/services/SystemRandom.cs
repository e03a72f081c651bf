namespace Solemate.Platform;

/// <summary>Random integers from the framework's generator; a seed makes a run repeatable.</summary>
public sealed class SystemRandom : IRandom
{
    readonly Random random;

    public SystemRandom(int? seed = null)
    {
        random = seed is int value ? new Random(value) : new Random();
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        RandomRanges.Check(minInclusive, maxExclusive);
        return minInclusive == maxExclusive ? minInclusive : random.Next(minInclusive, maxExclusive);
    }
}
