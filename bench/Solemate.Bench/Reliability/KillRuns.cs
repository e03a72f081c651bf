using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Solemate.Content;
using Solemate.Platform;
using Solemate.Shell;

namespace Solemate.Bench.Reliability;

/// <summary>
/// Kills the real program at random moments of headless auto play, again and again on one data folder: with
/// kill -9, and with SIGTERM followed closely by kill -9. After each kill the store must parse, hold a record no
/// older than the last save the program reported, and nothing may have been set aside.
/// </summary>
public static class KillRuns
{
    const string SaveLine = "Save Game Data - ";
    /// <summary>Entries of the level list the runs play: long enough that a chain rarely reaches its end, short enough
    /// that building the scene stays quick (every level is built at start).</summary>
    const int ListedLevels = 300;
    /// <summary>A chain of runs starts over on a fresh folder before its level list runs out (the game starts again at
    /// level 1 after the last level, which would look like lost progress); one run can finish dozens of levels.</summary>
    const int FreshFolderFromLevel = ListedLevels / 2;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Signal(int pid, int signal);

    const int SigTerm = 15;

    /// <param name="kills">Kills in all, shared out among <paramref name="chains"/> data folders run side by side.</param>
    public static void Run(int kills, int chains, int seed, Tally hard, Tally term, TextWriter progress)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("the kill runs need POSIX signals");
        var root = Directory.CreateTempSubdirectory("solemate-kills-").FullName;
        try
        {
            var content = Path.Combine(root, "content");
            LongContent(content);
            var levels = new long[chains];
            Parallel.For(0, chains, new ParallelOptions { MaxDegreeOfParallelism = chains }, chain =>
            {
                int share = kills / chains + (chain < kills % chains ? 1 : 0);
                levels[chain] = Chain(share, seed + chain, content, Path.Combine(root, $"data-{chain}"), hard, term, progress);
            });
            hard.Note($"levels finished across all runs: {levels.Sum()}");
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    // The shipped levels, listed over and over, so progress only ever grows within a chain.
    static void LongContent(string folder)
    {
        var shipped = HeadlessGame.ShippedContent();
        HeadlessGame.CopyFolder(shipped, folder);
        var gamePath = Path.Combine(folder, ContentLoader.GameFile);
        var game = JsonNode.Parse(File.ReadAllText(gamePath), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var levels = game["levels"]!.AsArray();
        var played = levels.Skip(1).Select(l => l!.GetValue<string>()).ToList();
        for (int i = 0; levels.Count < ListedLevels; i++) levels.Add(played[i % played.Count]);
        File.WriteAllText(gamePath, game.ToJsonString());
    }

    static long Chain(int kills, int seed, string content, string data, Tally hard, Tally term, TextWriter progress)
    {
        var random = new Random(seed);
        var program = Path.Combine(AppContext.BaseDirectory, "Solemate.Desktop.dll");
        var store = Path.Combine(data, "preferences.json");
        long finished = 0;
        int previous = 0;
        for (int i = 0; i < kills; i++)
        {
            bool polite = i % 2 == 1;
            var tally = polite ? term : hard;
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { program, "--headless", "--autoplay", "--frames", "100000000", "--data-dir", data, "--content", content })
                start.ArgumentList.Add(a);
            start.Environment.Remove("DISPLAY");

            var errors = new StringBuilder();
            using var process = new Process { StartInfo = start };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
            process.OutputDataReceived += (_, e) => { };
            process.Start();
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            // From the middle of start-up to well into play (a level takes a fraction of a second here).
            Thread.Sleep(random.Next(30, 2500));
            if (polite)
            {
                Signal(process.Id, SigTerm);
                Thread.Sleep(random.Next(0, 40));
            }
            try { process.Kill(); } catch (InvalidOperationException) { }
            process.WaitForExit();

            string log;
            lock (errors) log = errors.ToString();
            string? why = Check(data, store, log, previous, out int level);
            if (why == null) tally.Pass(LastSave(log) == null ? "before the first save" : "after saves");
            else tally.Fail($"kill {i} of chain {seed}: {why}");
            if (level > previous) finished += level - previous;
            previous = level;
            if (level >= FreshFolderFromLevel)
            {
                Directory.Delete(data, recursive: true);
                previous = 0;
            }
            if ((i + 1) % 100 == 0) lock (progress) progress.WriteLine($"  chain {seed}: {i + 1} kills, level {level}");
        }
        return finished;
    }

    static string? Check(string data, string store, string log, int previous, out int level)
    {
        level = previous;
        var aside = Directory.Exists(data) ? Directory.GetFiles(data, "preferences.json.corrupt-*") : [];
        if (aside.Length > 0) return $"set aside: {string.Join(", ", aside.Select(Path.GetFileName))}";
        if (!File.Exists(store)) return LastSave(log) == null ? null : "a save was reported but there is no store";

        var readLog = new MemoryDebugLog();
        var kv = new FileKeyValueStore(store, readLog);
        if (readLog.Errors.Any()) return "the store did not read cleanly: " + string.Join(" / ", readLog.Errors);
        if (kv.HasKey(GameDataBase.unreadableGameDataKey)) return "the record was set aside as unreadable";
        var text = kv.GetString(GameDataBase.saveGameDataKey, "##");
        if (text == "##") return LastSave(log) == null ? null : "a save was reported but the store holds no record";
        if (!GameDataJson.TryRead(text, out var record)) return "the stored record does not read: " + text;
        level = record.currentLevel;
        if (record.currentLevel < previous) return $"level {record.currentLevel} stored, but the run started at {previous}";
        if (LastSave(log) is string saved && GameDataJson.TryRead(saved, out var last) && record.currentLevel < last.currentLevel)
            return $"level {record.currentLevel} stored, but a save of level {last.currentLevel} had completed";
        return null;
    }

    // The record of the last save line the program finished writing before it died.
    static string? LastSave(string log)
    {
        string? last = null;
        foreach (var line in log.Split('\n'))
        {
            var trimmed = line.TrimEnd('\r');
            if (trimmed.StartsWith(SaveLine, StringComparison.Ordinal) && trimmed.EndsWith('}')) last = trimmed[SaveLine.Length..];
        }
        return last;
    }
}
