/*
 * Measures what loading scene 0 again costs on a host that is already playing. Run builds one
 * SceneHost over in-memory services, warms it up, then repeats a cycle: a timed Load, two timed
 * steps, and a second of untimed play. Time and bytes are summed over the cycles and printed as
 * means. Allocation is counted for the calling thread only, so work done on other threads does not
 * show.
 */
using System.Diagnostics;
using Solemate.Content;
using Solemate.Platform;

namespace Solemate.Bench;

/// <summary>
/// Times a retry: the scene torn down and built again from content, then its first frames, headless. Prints the mean
/// ms and bytes of the reload and of the two frames after it, which start the level.
/// </summary>
public static class ReloadCost
{
    /// <summary>
    /// Needs at least one reload, since the byte totals are divided by the count as whole numbers.
    /// </summary>
    public static void Run(int reloads = 30, bool types = false, TextWriter? output = null)
    {
        output ??= Console.Out;
        var content = ContentLoader.Load(PlayAllocations.FindContent());
        using var log = new StreamDebugLog(TextWriter.Null, null);
        var services = Reliability.HeadlessGame.Services(new MemoryKeyValueStore(), log);
        var host = new SceneHost(new GameSceneFactory(content, () => services).Build);
        host.Load(0);
        const float dt = 1f / 60f;
        for (int i = 0; i < 120; i++) host.Step(dt);

        double loadMs = 0, stepMs = 0;
        long loadBytes = 0, stepBytes = 0;
        using var sampler = types ? new PlayAllocations.TypeSampler() : null;
        // A collection of any generation counts here, and so do those during the untimed frames.
        int gcs = GC.CollectionCount(0);
        for (int r = 0; r < reloads; r++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // Records during Load only, so the printed types belong to the reload and not to the
            // frames after it.
            if (sampler != null) sampler.Recording = true;
            host.Load(0);
            if (sampler != null) sampler.Recording = false;
            long t1 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            host.Step(dt);
            host.Step(dt);
            long t2 = Stopwatch.GetTimestamp();
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            loadMs += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            stepMs += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            loadBytes += b1 - b0;
            stepBytes += b2 - b1;
            // One second of play outside the measurements, so that the next Load tears down a
            // running level.
            for (int i = 0; i < 60; i++) host.Step(dt);
        }
        output.WriteLine($"reload: {loadMs / reloads:F2} ms, {loadBytes / reloads} bytes; its first two frames {stepMs / reloads:F2} ms, " +
                         $"{stepBytes / reloads} bytes; {GC.CollectionCount(0) - gcs} collections over {reloads} reloads");
        sampler?.Print(output, "reloads");
    }
}
