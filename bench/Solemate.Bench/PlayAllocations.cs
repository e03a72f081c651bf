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
    public static Result Run(int frames = 20000, bool types = false, TextWriter? output = null, bool withoutHint = false)
    {
        output ??= Console.Out;
        var content = ContentLoader.Load(FindContent());
        // Services that keep nothing (the test ones keep every log line and sound, which is not the game's cost),
        // with the game's own kind of log, writing nowhere.
        using var log = new StreamDebugLog(TextWriter.Null, null);
        var services = Reliability.HeadlessGame.Services(new MemoryKeyValueStore(), log);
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
        var player = new AutoPlayer(host.Current);
        var tally = new PlayFrameTally();
        long playerBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            if (!ReferenceEquals(host.Current, player.Scene) || i == 0)
            {
                player = new AutoPlayer(host.Current);
                if (withoutHint)
                    foreach (var hint in host.Current.FindComponents<Solemate.Hud.ShelfHint>(includeInactive: true)) hint.Enabled = false;
            }
            long t0 = GC.GetAllocatedBytesForCurrentThread();
            player.BeforeFrame();
            long t1 = GC.GetAllocatedBytesForCurrentThread();
            if (sampler != null) sampler.Recording = true;
            host.Step(dt);
            if (sampler != null) sampler.Recording = false;
            tally.Add(GC.GetAllocatedBytesForCurrentThread() - t1);
            playerBytes += t1 - t0;
        }

        var result = new Result(settled, tally.PlayPerFrame, tally.PerLoad, tally.Loads, playerBytes / (double)frames);
        output.WriteLine($"play allocations{(withoutHint ? " with the hint off" : "")}: settled {settled:F1} bytes/frame; {tally.Summary()}; " +
                         $"auto player {result.PlayerPerFrame:F1} bytes/frame; reached level {GameRegistry.RegistryInstance.levelManager.currentLevel}");
        sampler?.Print(output);
        return result;
    }

    internal static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Solemate.sln"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("content/ not found");
    }

    /// <summary>The runtime's allocation samples, by type name.</summary>
    sealed class TypeSampler : EventListener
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

        public void Print(TextWriter output)
        {
            Recording = false;
            output.WriteLine("types allocated in frames of play (not loads, not the auto player), sampled:");
            lock (bytesByType)
                foreach (var (name, bytes) in bytesByType.OrderByDescending(p => p.Value).Take(40))
                    output.WriteLine($"  {bytes / 1024,8} KiB  {name}");
        }
    }
}
