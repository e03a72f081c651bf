/*
 * Plays one headless session long enough for a leak to show, and records a single pass or loss.
 * Run warms the session up, takes a Sample as the baseline, plays the frames in chunks with a
 * Sample after each, then compares a last Sample with the baseline. The session has to stay alive
 * until that last Sample; only then is it shut down and the static state reset.
 */
using System.Diagnostics;
using System.Globalization;
using Solemate.Content;
using Solemate.Platform;

namespace Solemate.Bench.Reliability;

/// <summary>Long auto play in one process: live scene objects, managed heap, process memory and open files at the
/// start and the end. Growth beyond a small allowance counts as a loss.</summary>
public static class Soak
{
    /// <summary>
    /// One minute at 60 frames a second, played before the baseline so that start-up allocations do
    /// not count as growth.
    /// </summary>
    const int WarmUpFrames = 3600;

    public readonly record struct Sample(int SceneObjects, long ManagedHeap, long ProcessMemory, int OpenFiles)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{SceneObjects} scene objects, managed heap {ManagedHeap / 1048576.0:F1} MiB, process {ProcessMemory / 1048576.0:F1} MiB, {OpenFiles} open files");
    }

    public static void Run(long frames, Tally tally, TextWriter progress)
    {
        var content = ContentLoader.Load(HeadlessGame.ShippedContent());
        var session = new HeadlessGame.Session(content, HeadlessGame.Services(new MemoryKeyValueStore()));
        var watch = Stopwatch.StartNew();
        session.Play(WarmUpFrames);
        var start = Measure(session);
        long done = 0;
        // A tenth of the run, but at least 1 so that the loop moves on; 25 frames give twelve
        // steps of 2 and a last one of 1.
        long chunk = Math.Max(1, frames / 10);
        var peak = start;
        while (done < frames)
        {
            long step = Math.Min(chunk, frames - done);
            session.Play(step);
            done += step;
            var now = Measure(session);
            peak = new Sample(Math.Max(peak.SceneObjects, now.SceneObjects), Math.Max(peak.ManagedHeap, now.ManagedHeap),
                Math.Max(peak.ProcessMemory, now.ProcessMemory), Math.Max(peak.OpenFiles, now.OpenFiles));
            progress.WriteLine($"  soak: {done} frames, {now}");
        }
        var end = Measure(session);
        long taps = session.AllTaps;
        session.Shutdown();
        HeadlessGame.ResetStatics();

        double hours = frames / 60.0 / 3600.0;
        tally.Note(string.Create(CultureInfo.InvariantCulture, $"{frames} frames = {hours:F1} hours of play ({taps} taps), run in {watch.Elapsed.TotalSeconds:F0} s"));
        tally.Note($"start: {start}");
        tally.Note($"end:   {end}");
        tally.Note($"peak:  {peak}");
        // Judges the end only: the peak is just reported, and process memory has no limit here.
        // From 400 scene objects the limit is 400 * 3 / 2 + 200 = 800; a 20 MiB heap may reach 72
        // MiB.
        string? grew =
            end.SceneObjects > start.SceneObjects * 3 / 2 + 200 ? "scene objects grew"
            : end.ManagedHeap > start.ManagedHeap * 2 + 32L * 1048576 ? "the managed heap grew"
            : end.OpenFiles > start.OpenFiles + 8 ? "open files grew"
            : null;
        if (grew == null) tally.Pass("no growth");
        else tally.Fail($"{grew}: {start} at the start, {end} at the end");
    }

    static Sample Measure(HeadlessGame.Session session)
    {
        int objects = 0;
        foreach (var root in session.Host.Current.Roots) objects += Count(root);
        // Collects first, so garbage not yet freed is not taken for growth.
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        using var process = Process.GetCurrentProcess();
        // Without this folder both samples hold -1, and the open files test finds no growth.
        int files = Directory.Exists("/proc/self/fd") ? Directory.GetFileSystemEntries("/proc/self/fd").Length : -1;
        return new Sample(objects, heap, process.WorkingSet64, files);
    }

    static int Count(SceneObject o)
    {
        int n = 1;
        foreach (var child in o.Children) n += Count(child);
        return n;
    }
}
