using System.Diagnostics.Tracing;
using Solemate.Content;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Solving;

namespace Solemate.Bench;

/// <summary>
/// Plays the shipped game headless with the auto player and reports the bytes each kind of frame allocates: settled
/// frames (nothing tapped), frames of play (taps, flights, swaps, boxes) and level loads (a stage starting: next
/// level, next stage, a retry's reload). The auto player's own reading and search run before each step and are
/// counted apart, so its solver does not hide what the game allocates. With <c>--types</c> it also lists the types
/// the runtime saw allocated (a sample every 100 KB or so), to tell where the bytes come from.
/// </summary>
public static class PlayAllocations
{
    // A stage's start spreads over a few frames: the activation, its shelves' first start a frame later. A level's
    // end (the record saved, the panel shown) is counted with the loads.
    const int LoadFrames = 3;

    public sealed record Result(double SettledPerFrame, double PlayPerFrame, long PlayFrames, long PlayMax,
        double PerLoad, int Loads, double PlayerPerFrame);

    /// <param name="withoutHint">Switches the hint off in every scene, to tell its searches from the rest of play.</param>
    public static Result Run(int frames = 20000, bool types = false, TextWriter? output = null, bool withoutHint = false)
    {
        output ??= Console.Out;
        var content = ContentLoader.Load(FindContent());
        var services = GameServices.InMemory();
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
        long play = 0, playFrames = 0, playMax = 0, load = 0, playerBytes = 0;
        int loads = 0, loadLeft = 0;
        object? stage = CurrentStage(host);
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
            if (sampler != null) sampler.Recording = loadLeft == 0;
            host.Step(dt);
            if (sampler != null) sampler.Recording = false;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - t1;
            playerBytes += t1 - t0;

            // A stage ending (its level done: no stage in play) or starting; only a start counts as a load.
            var now = CurrentStage(host);
            if (!ReferenceEquals(now, stage))
            {
                if (now != null) loads++;
                loadLeft = LoadFrames;
            }
            stage = now;
            if (loadLeft > 0)
            {
                loadLeft--;
                load += bytes;
            }
            else
            {
                play += bytes;
                playFrames++;
                playMax = Math.Max(playMax, bytes);
            }
        }

        var result = new Result(settled, play / (double)Math.Max(1, playFrames), playFrames, playMax,
            load / (double)Math.Max(1, loads), loads, playerBytes / (double)frames);
        output.WriteLine($"play allocations{(withoutHint ? " with the hint off" : "")}: settled {result.SettledPerFrame:F1} bytes/frame; play {result.PlayPerFrame:F1} bytes/frame " +
                         $"over {playFrames} frames (worst frame {playMax}, {player.Taps} taps in the last scene); " +
                         $"level loads {result.PerLoad:F0} bytes each ({loads} loads, reached level {GameRegistry.RegistryInstance.levelManager.currentLevel}); " +
                         $"auto player {result.PlayerPerFrame:F1} bytes/frame");
        sampler?.Print(output);
        return result;
    }

    /// <summary>The stage in play: the current stage of the current level, once it is active.</summary>
    static object? CurrentStage(SceneHost host)
    {
        var manager = GameRegistry.RegistryInstance?.levelManager;
        if (manager == null || manager.currentLevel < 0 || manager.currentLevel >= manager.levels.Length) return null;
        var stage = manager.GetCurrentLevel();
        return stage.SceneObject.ActiveInHierarchy ? stage : null;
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
