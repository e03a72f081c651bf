using System.Text;

namespace Solemate.Solving;

/// <summary>
/// Where a stage stands between two taps, with the tray at rest: what each shelf has given, which shelves are
/// still locked, the match score the locks count against, the tray's pairs in slot order, the cutters held and
/// which sealed boxes have opened. Mystery boxes need no record: whether one has opened follows from its shelf.
/// </summary>
public sealed class StageState
{
    public required int[] Taken { get; init; }
    public required bool[] Locked { get; init; }
    public int Score { get; set; }
    public required List<Pair> Tray { get; init; }
    public int Cutters { get; set; }
    public required bool[] Opened { get; init; }
    /// <summary>The last tap filled the tray with no exchange possible.</summary>
    public bool Failed { get; set; }
    /// <summary>Every shelf is empty and the tray clear: the stage has completed.</summary>
    public bool Complete { get; set; }

    public bool Over => Failed || Complete;

    public StageState Clone() => new()
    {
        Taken = (int[])Taken.Clone(),
        Locked = (bool[])Locked.Clone(),
        Score = Score,
        Tray = new List<Pair>(Tray),
        Cutters = Cutters,
        Opened = (bool[])Opened.Clone(),
        Failed = Failed,
        Complete = Complete,
    };

    /// <summary>Becomes a copy of <paramref name="other"/>; false (and unchanged) when their shelves or boxes differ in number.</summary>
    internal bool CopyFrom(StageState other)
    {
        if (Taken.Length != other.Taken.Length || Locked.Length != other.Locked.Length || Opened.Length != other.Opened.Length) return false;
        Array.Copy(other.Taken, Taken, Taken.Length);
        Array.Copy(other.Locked, Locked, Locked.Length);
        Array.Copy(other.Opened, Opened, Opened.Length);
        Tray.Clear();
        Tray.AddRange(other.Tray);
        Score = other.Score;
        Cutters = other.Cutters;
        Failed = other.Failed;
        Complete = other.Complete;
        return true;
    }

    /// <summary>The same key for states that play on alike.</summary>
    public string Key()
    {
        var b = new StringBuilder(Taken.Length * 2 + Tray.Count * 2 + Opened.Length + 4);
        foreach (int t in Taken) b.Append((char)t);
        foreach (bool l in Locked) b.Append(l ? '1' : '0');
        b.Append((char)Score).Append((char)Cutters);
        foreach (bool o in Opened) b.Append(o ? '1' : '0');
        b.Append('|');
        foreach (var p in Tray) b.Append((char)p.Shoe0).Append((char)p.Shoe1);
        return b.ToString();
    }
}
