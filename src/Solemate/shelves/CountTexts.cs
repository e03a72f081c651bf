using System.Collections.Concurrent;
using System.Globalization;

namespace Solemate.Shelves;

/// <summary>
/// The "count/need" lines of locks and sealed boxes, made once for each pair of numbers: a count that moves in play
/// shows a line made before (locks and boxes make theirs as the stage starts). Scenes on several threads share it.
/// </summary>
static class CountTexts
{
    static readonly ConcurrentDictionary<(int Count, int Need), string> made = new();

    public static string Of(int count, int need) =>
        made.GetOrAdd((count, need), static k => k.Count.ToString(CultureInfo.InvariantCulture) + "/" + k.Need.ToString(CultureInfo.InvariantCulture));

    /// <summary>Makes the lines from 0 to <paramref name="need"/> of <paramref name="need"/> ahead.</summary>
    public static void Prepare(int need)
    {
        for (int n = 0; n <= need; n++) Of(n, need);
    }
}
