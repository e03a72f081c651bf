using System.Globalization;

namespace Solemate.Bench.Reliability;

/// <summary>
/// <c>reliability</c> runs every part briefly; <c>reliability --long</c> runs the figures worth quoting. Counts can be set
/// one by one (<c>--kills N --stores N --contents N --soak-frames N --chains N --seed N</c>). Exit code 0 only when
/// nothing was lost.
/// </summary>
public static class ReliabilitySuite
{
    public sealed record Sizes(int Kills, int Stores, int Contents, long SoakFrames, int Chains, int Seed)
    {
        public static readonly Sizes Short = new(20, 500, 300, 72_000, 2, 1);
        // At least 1000 kills, 10 000 cases of each fuzzer and 20 minutes of play; the soak goes far beyond.
        public static readonly Sizes Long = new(1000, 10_000, 10_000, 20_000_000, 4, 1);
    }

    /// <summary>Parts that live elsewhere (the randomized play test) add themselves here: name, then a run given the long flag.</summary>
    public static readonly List<(string Name, Action<bool, Tally, TextWriter> Run)> MoreParts = new();

    public static int Command(string[] args)
    {
        var sizes = args.Contains("--long") ? Sizes.Long : Sizes.Short;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--long") continue;
            if (i + 1 >= args.Length || !long.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            {
                Console.Error.WriteLine($"reliability: {args[i]} needs a whole number; options: --long --kills N --stores N --contents N --soak-frames N --chains N --seed N");
                return 2;
            }
            sizes = args[i++] switch
            {
                "--kills" => sizes with { Kills = (int)n },
                "--stores" => sizes with { Stores = (int)n },
                "--contents" => sizes with { Contents = (int)n },
                "--soak-frames" => sizes with { SoakFrames = n },
                "--chains" => sizes with { Chains = Math.Max(1, (int)n) },
                "--seed" => sizes with { Seed = (int)n },
                var other => throw new ArgumentException($"unknown option {other}"),
            };
        }
        var tallies = Run(sizes, args.Contains("--long"), Console.Out);
        return tallies.Sum(t => t.Lost) == 0 ? 0 : 1;
    }

    public static List<Tally> Run(Sizes sizes, bool isLong, TextWriter output)
    {
        var tallies = new List<Tally>();
        var started = DateTime.UtcNow;
        output.WriteLine($"reliability run: {sizes}");

        // First, so that its memory figures are the game's own and not what the other parts left behind.
        if (sizes.SoakFrames > 0)
        {
            var soak = new Tally("soak: one process of auto play");
            Soak.Run(sizes.SoakFrames, soak, output);
            tallies.Add(soak);
        }
        var hard = new Tally("kill -9 during headless auto play");
        var term = new Tally("SIGTERM, then kill -9 shortly after");
        if (sizes.Kills > 0 && !OperatingSystem.IsWindows())
        {
            KillRuns.Run(sizes.Kills, sizes.Chains, sizes.Seed, hard, term, output);
            tallies.Add(hard);
            tallies.Add(term);
        }
        if (sizes.Stores > 0)
        {
            var stores = new Tally("damaged stores (truncations, flips, bad UTF-8, escapes, wrong types, huge and deep values)");
            StoreFuzzer.Run(sizes.Stores, sizes.Seed, stores, output);
            tallies.Add(stores);
        }
        if (sizes.Contents > 0)
        {
            var contents = new Tally("damaged content (deleted keys, wrong types, bad numbers, empty and long lists, bad names)");
            ContentFuzzer.Run(sizes.Contents, sizes.Seed, contents, output);
            tallies.Add(contents);
        }
        foreach (var (name, run) in MoreParts)
        {
            var tally = new Tally(name);
            run(isLong, tally, output);
            tallies.Add(tally);
        }

        output.WriteLine();
        output.WriteLine($"| part | tried | survived | lost |   ({(DateTime.UtcNow - started).TotalMinutes:F1} minutes)");
        output.WriteLine("| --- | ---: | ---: | ---: |");
        foreach (var t in tallies) t.Report(output);
        return tallies;
    }
}
