using System.Globalization;

namespace Solemate.Bench.Reliability;

/// <summary>What one part of the suite tried, what survived and what was lost, with the first few losses spelled out.</summary>
public sealed class Tally(string name)
{
    const int KeptFailures = 20;
    readonly object gate = new();

    public string Name => name;
    public int Tried { get; private set; }
    public int Survived { get; private set; }
    public int Lost { get; private set; }
    /// <summary>Survived cases by how they ended (normal run, store kept aside, refused with a message...).</summary>
    public SortedDictionary<string, int> Outcomes { get; } = new(StringComparer.Ordinal);
    public List<string> Failures { get; } = new();
    /// <summary>Free figures of the part (levels reached, memory at start and end...).</summary>
    public List<string> Notes { get; } = new();

    public void Pass(string outcome)
    {
        lock (gate)
        {
            Tried++;
            Survived++;
            Outcomes[outcome] = Outcomes.GetValueOrDefault(outcome) + 1;
        }
    }

    public void Fail(string what)
    {
        lock (gate)
        {
            Tried++;
            Lost++;
            if (Failures.Count < KeptFailures) Failures.Add(what);
        }
    }

    public void Note(string text)
    {
        lock (gate) Notes.Add(text);
    }

    public string Row() => string.Create(CultureInfo.InvariantCulture, $"| {name} | {Tried} | {Survived} | {Lost} |");

    public void Report(TextWriter output)
    {
        output.WriteLine(Row());
        if (Outcomes.Count > 0) output.WriteLine("    survived as: " + string.Join(", ", Outcomes.Select(o => $"{o.Key} {o.Value}")));
        foreach (var note in Notes) output.WriteLine("    " + note);
        foreach (var failure in Failures) output.WriteLine("    LOST: " + failure);
    }
}
