using System.Globalization;

namespace Solemate.Shelves;

/// <summary>
/// The names of the pairs shelves build, made once per pair of models: a stage's start then makes no string. Small
/// numbers only are kept (shoe models); others are made each time. The counters' lines are in <see cref="CountTexts"/>.
/// </summary>
static class ShelfTexts
{
    const int Kept = 32;
    static readonly string?[] pairNames = new string?[Kept * Kept];

    /// <summary>"Pair a_b", the name of a pair showing models a and b.</summary>
    public static string PairName(int first, int second) =>
        Cached(pairNames, first, second) ?? Keep(pairNames, first, second, "Pair " + Decimal(first) + "_" + Decimal(second));

    static string? Cached(string?[] table, int a, int b) => Fits(a, b) ? Volatile.Read(ref table[a * Kept + b]) : null;

    // Threads (tests run scenes side by side) may both make one; either string serves.
    static string Keep(string?[] table, int a, int b, string text)
    {
        if (Fits(a, b)) Volatile.Write(ref table[a * Kept + b], text);
        return text;
    }

    static bool Fits(int a, int b) => (uint)a < Kept && (uint)b < Kept;

    static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
