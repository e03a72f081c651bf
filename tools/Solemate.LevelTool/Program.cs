/*
 * Runs the command named by the first argument and returns its result as the exit code. Designer
 * measures the levels one by one, prints each row at once and can write the same rows as a
 * Markdown table, while generate hands its folder, seed and range to Generator. The content folder
 * is settled before the command is chosen, and a ContentException from either command ends the run
 * with code 1.
 */
using System.Globalization;
using Solemate.Content;
using Solemate.LevelTool;
using Solemate.Solving;

// The designers' tool: it plays levels with the game's own rules and solver, so tool and tests never disagree.
//   designer [--content DIR] [--runs N] [--markdown FILE]   per level: features, random-play failures, solution length
//   generate [--content DIR] [--seed N] [--from L] [--to L]    writes the campaign's levels from its plan
string command = args.Length > 0 ? args[0] : "help";
string content = Option("--content") ?? FindContent();
try
{
    switch (command)
    {
        case "designer":
            return Designer(content, int.Parse(Option("--runs") ?? LevelReport.DefaultRuns.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture), Option("--markdown"));
        case "generate":
            int seed = int.Parse(Option("--seed") ?? "11", CultureInfo.InvariantCulture);
            int from = int.Parse(Option("--from") ?? "0", CultureInfo.InvariantCulture);
            int to = int.Parse(Option("--to") ?? "999", CultureInfo.InvariantCulture);
            return new Generator(content, seed, Console.Out).Run(from, to);
        default:
            Console.WriteLine("usage: Solemate.LevelTool designer [--content DIR] [--runs N] [--markdown FILE]");
            Console.WriteLine("       Solemate.LevelTool generate [--content DIR] [--seed N] [--from LEVEL] [--to LEVEL]");
            // No arguments counts as help and exits with 0; an unknown command prints the same
            // usage but exits with 2.
            return command == "help" ? 0 : 2;
    }
}
catch (ContentException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

// Takes the argument after the first match of name, or null if name is absent or last, so callers
// add defaults with ??. For "generate --seed 7", i is 1 and the result is "7".
string? Option(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static string FindContent()
{
    // Climbs from the current directory to the root; the nearest match wins.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "content", ContentLoader.GameFile))) return Path.Combine(dir.FullName, "content");
    return "content";
}

static int Designer(string folder, int runs, string? markdown)
{
    var set = ContentLoader.Load(folder);
    var rows = new List<LevelReport>();
    bool allProven = true;
    Console.WriteLine($"{"level",5} {"stages",6} {"shelves",7} {"models",6} {"fail",6} {"taps",5}  features");
    // Entry 0 is skipped: a Count of 5 reports levels 1 to 4.
    for (int level = 1; level < set.Levels.Count; level++)
    {
        var r = LevelReport.Measure(set, level, runs);
        rows.Add(r);
        // One unproven level makes the exit code 1, yet the loop still reports the rest.
        allProven &= r.Proven;
        Console.WriteLine($"{r.Level,5} {r.Stages,6} {r.Shelves,7} {r.Models,6} {r.FailPercent,6} {r.SolutionTaps,5}  {string.Join(", ", r.Features)}{(r.Proven ? "" : "  NOT PROVEN")}");
    }
    if (markdown != null) File.WriteAllText(markdown, Markdown(rows, runs));
    return allProven ? 0 : 1;
}

static string Markdown(List<LevelReport> rows, int runs)
{
    var b = new System.Text.StringBuilder();
    b.AppendLine($"| Level | Stages | Shelves | Models | Random play fails ({runs} games) | Taps | Features | Why it is here |");
    b.AppendLine("| ---: | ---: | ---: | ---: | ---: | ---: | --- | --- |");
    foreach (var r in rows)
        b.AppendLine($"| {r.Level} | {r.Stages} | {r.Shelves} | {r.Models} | {r.FailPercent} | {r.SolutionTaps} | {string.Join(", ", r.Features)} | {r.Note} |");
    return b.ToString();
}
