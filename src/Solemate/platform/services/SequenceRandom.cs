namespace Solemate.Platform;

/// <summary>Returns the given values in turn, starting over after the last, each clamped into the
/// asked range; for tests that need to choose the "random" outcome.</summary>
public sealed class SequenceRandom : IRandom
{
    readonly int[] values;
    int next;

    public SequenceRandom(params int[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length == 0) throw new ArgumentException("a sequence needs at least one value", nameof(values));
        this.values = (int[])values.Clone();
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        RandomRanges.Check(minInclusive, maxExclusive);
        int value = values[next];
        next = (next + 1) % values.Length;
        if (minInclusive == maxExclusive) return minInclusive;
        return Math.Clamp(value, minInclusive, maxExclusive - 1);
    }
}
