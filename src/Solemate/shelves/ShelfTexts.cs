using System.Collections.Concurrent;
using System.Globalization;

namespace Solemate.Shelves;

/// <summary>
/// The texts shelves show or name things by, made once for each pair of numbers: pair names (a stage's start then
/// makes no string) and the "count/need" lines of locks and sealed boxes (made ahead as the stage starts, so a count
/// that moves in play shows a line made before). Scenes on several threads share them.
/// </summary>
static class ShelfTexts
{
    static readonly ConcurrentDictionary<(int First, int Second), string> pairNames = new();
    static readonly ConcurrentDictionary<(int Count, int Need), string> counts = new();

    /// <summary>"Pair a_b", the name of a pair showing models a and b.</summary>
    public static string PairName(int first, int second) =>
        pairNames.GetOrAdd((first, second), static k => "Pair " + Decimal(k.First) + "_" + Decimal(k.Second));

    /// <summary>"count/need", a lock's or sealed box's line.</summary>
    public static string Count(int count, int need) =>
        counts.GetOrAdd((count, need), static k => Decimal(k.Count) + "/" + Decimal(k.Need));

    /// <summary>Makes the lines from 0 to <paramref name="need"/> of <paramref name="need"/> ahead.</summary>
    public static void PrepareCounts(int need)
    {
        for (int n = 0; n <= need; n++) Count(n, need);
    }

    static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
