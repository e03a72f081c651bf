namespace Solemate.Platform;

/// <summary>Random integers for game choices.</summary>
public interface IRandom
{
    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the two are equal.
    /// Throws ArgumentOutOfRangeException when minInclusive is greater than maxExclusive.</summary>
    int Range(int minInclusive, int maxExclusive);
}
