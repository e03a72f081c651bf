using System.Diagnostics.Tracing;
using Solemate.Content;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Solving;

namespace Solemate.Bench;

/// <summary>
/// Plays the shipped game headless with the auto player and reports the bytes each kind of frame allocates: settled
/// frames (nothing tapped), frames of play (taps, flights, swaps, boxes) and level changes (see
/// <see cref="PlayFrameTally"/>). The auto player's own reading and search run before each step and are counted
/// apart, so its solver does not hide what the game allocates. With <c>--types</c> it also lists the types
/// the runtime saw allocated (a sample every 100 KB or so), to tell where the bytes come from.
/// </summary>
public static class PlayAllocations
{
    public sealed record Result(double SettledPerFrame, double PlayPerFrame, double PerLoad, int Loads, double PlayerPerFrame);

    /// <param name="withoutHint">Switches the hint off in every scene, to tell its searches from the rest of play.</param>
    /// <param name="listOver">Lists every frame that allocated more than this many bytes, with its level and stage.</param>
    public static Result Run(int frames = 20000, bool types = false, TextWriter? output = null, bool withoutHint = false, long? listOver = null, AutoPlayMode mode = AutoPlayMode.Solve, int fromLevel = 1)
    {
        output ??= Console.Out;
        var content = ContentLoader.Load(FindContent());
        // Services that keep nothing (the test ones keep every log line and sound, which is not the game's cost),
        // with the game's own kind of log, writing nowhere.
        using var log = new StreamDebugLog(TextWriter.Null, null);
        var store = new MemoryKeyValueStore();
        // A later level is started as a player who has reached it, tutorials done.
        if (fromLevel > 1)
            store.SetString("SaveGameData", $"{{\"currentLevel\":{fromLevel},\"currency\":0,\"isIntroTutorialComplete\":true,\"isLockShelfTutorialComplete\":true,\"isLockBoxTutorialComplete\":true}}");
        var services = Reliability.HeadlessGame.Services(store, log);
        var factory = new GameSceneFactory(content, () => services);
        var host = new SceneHost(factory.Build);
        host.Load(0);
        const float dt = 1f / 60f;

        // Settled: the first level as it opens, its opening moves over, nothing tapped.
        for (int i = 0; i < 60; i++) host.Step(dt);
        const int settledFrames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < settledFrames; i++) host.Step(dt);
        double settled = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)settledFrames;

        using var sampler = types ? new TypeSampler() : null;
        var player = new AutoPlayer(host.Current, mode, host.Loads);
        var tally = new PlayFrameTally();
        long playerBytes = 0;
        double worstMs = 0;
        int worstAt = 0;
        // Room made ahead: the probe reports from inside measured work, which its own growth would count.
        var pieces = new List<(object What, long Bytes)>(4096);
        if (listOver != null) AllocationProbe.Report = (what, bytes) => pieces.Add((what, bytes));
        for (int i = 0; i < frames; i++)
        {
            if (!ReferenceEquals(host.Current, player.Scene) || i == 0)
            {
                player = new AutoPlayer(host.Current, mode, host.Loads);
                if (withoutHint)
                    foreach (var hint in host.Current.FindComponents<Solemate.Hud.ShelfHint>(includeInactive: true)) hint.Enabled = false;
            }
            long t0 = GC.GetAllocatedBytesForCurrentThread();
            player.BeforeFrame();
            pieces.Clear();
            long t1 = GC.GetAllocatedBytesForCurrentThread();
            if (sampler != null) sampler.Recording = true;
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            host.Step(dt);
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (i > 0 && ms > worstMs) (worstMs, worstAt) = (ms, i);
            if (sampler != null) sampler.Recording = false;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - t1;
            tally.Add(bytes);
            if (bytes > listOver)
            {
                output.WriteLine($"  frame {i}: {bytes} bytes, {Where()}");
                foreach (var (what, b) in pieces) output.WriteLine($"      {b,8}  {AllocationProbe.Name(what)}");
            }
            playerBytes += t1 - t0;
        }

        AllocationProbe.Report = null;
        // Torn down, so the next run's scene claims the single-instance slots (the coin manager's) as a reload's does.
        host.Shutdown();
        var result = new Result(settled, tally.PlayPerFrame, tally.PerLoad, tally.Loads, playerBytes / (double)frames);
        output.WriteLine($"play allocations{(mode == AutoPlayMode.Careless ? ", tapping at random" : "")}{(withoutHint ? " with the hint off" : "")}: settled {settled:F1} bytes/frame; {tally.Summary()}; " +
                         $"auto player {result.PlayerPerFrame:F1} bytes/frame; slowest step {worstMs:F1} ms (frame {worstAt}); reached level {GameRegistry.RegistryInstance.levelManager.currentLevel}");
        sampler?.Print(output);
        return result;
    }

    static string Where()
    {
        var manager = GameRegistry.RegistryInstance?.levelManager;
        if (manager == null) return "no level";
        var open = GameRegistry.RegistryInstance!.genericDialogues.Where(d => d.isOpen).Select(d => d.dialogueId);
        return $"level {manager.currentLevel} stage {manager.matchLevel}, panels open: {string.Join(' ', open)}";
    }

    internal static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Solemate.sln"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("content/ not found");
    }

    /// <summary>The runtime's allocation samples, by type name.</summary>
    internal sealed class TypeSampler : EventListener
    {
        readonly Dictionary<string, long> bytesByType = new();
        public volatile bool Recording;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload == null) return;
            int nameIndex = e.PayloadNames!.IndexOf("TypeName");
            int sizeIndex = e.PayloadNames.IndexOf("AllocationAmount64");
            if (nameIndex < 0) return;
            string name = e.Payload[nameIndex] as string ?? "?";
            long amount = sizeIndex >= 0 ? Convert.ToInt64(e.Payload[sizeIndex]) : 100_000;
            lock (bytesByType) bytesByType[name] = bytesByType.GetValueOrDefault(name) + amount;
        }

        public void Print(TextWriter output, string what = "frames of play (not loads, not the auto player)")
        {
            Recording = false;
            output.WriteLine($"types allocated in {what}, sampled:");
            lock (bytesByType)
                foreach (var (name, bytes) in bytesByType.OrderByDescending(p => p.Value).Take(40))
                    output.WriteLine($"  {bytes / 1024,8} KiB  {name}");
        }
    }
}
