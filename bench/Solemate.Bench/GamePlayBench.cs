/*
 * Opens scene 0 of the loaded content in a SceneHost, then alternates an AutoPlayer turn with one
 * timed host step per frame. The stopwatch covers the step alone, while the byte and gen0 counters
 * span the loop, auto player included. In Solve mode, a scene swapped in by the host gets a new
 * player, because a player is tied to the scene it was built on.
 */
using System.Diagnostics;
using Solemate.Solving;
using Solemate.Content;
using Solemate.Platform;

namespace Solemate.Bench;

/// <summary>
/// Plays the shipped levels headless with the auto player and reports the cost of a frame of simulation:
/// mean and worst step time, and the bytes allocated per frame over the whole run.
/// </summary>
public static class GamePlayBench
{
    public static void Run(int frames = 20000)
    {
        var content = ContentLoader.Load(FindContent());
        var services = GameServices.InMemory();
        // The delegate hands back one shared instance, so a reloaded scene works on the same
        // services as the one before it.
        var factory = new GameSceneFactory(content, () => services);
        var host = new SceneHost(factory.Build);
        host.Load(0);
        var player = new AutoPlayer(host.Current);
        const float dt = 1f / 60f;

        var watch = new Stopwatch();
        double worst = 0, total = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            if (player.Mode == AutoPlayMode.Solve && !ReferenceEquals(host.Current, SceneOf(player))) player = new AutoPlayer(host.Current);
            player.BeforeFrame();
            watch.Restart();
            host.Step(dt);
            double ms = watch.Elapsed.TotalMilliseconds;
            total += ms;
            // Frames 0 to 60 stay out of the worst time, so start-up cost does not set it; they
            // still count in the mean.
            if (i > 60 && ms > worst) worst = ms;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var level = Solemate.Shell.GameRegistry.RegistryInstance.levelManager.currentLevel;
        Console.WriteLine($"simulation: {frames} frames, mean {total / frames:F4} ms, worst {worst:F3} ms, " +
                          $"{allocated / (double)frames:F0} bytes/frame, {GC.CollectionCount(0) - gen0} gen0 collections, " +
                          $"{player.Taps} taps, reached level {level}");
    }

    static Scene SceneOf(AutoPlayer player) => player.Scene;

    static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Solemate.sln"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("content/ not found");
    }
}
