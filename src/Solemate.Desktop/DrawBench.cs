using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Solemate.Desktop.Rendering;

namespace Solemate.Desktop;

/// <summary>
/// How far a level's frame is from what its draws must cost: the game's frame as the player gets it (a settled
/// screen shows its kept picture), the game's frame drawn anew, a replay of that frame's own draws with nothing else
/// around them, and a bare loop of 120 cubes, timed in turn in the same window.
/// </summary>
public static class DrawBench
{
    /// <summary>Steps before the frame is recorded: the camera pan and the shelves' filling are over by then.</summary>
    public const int SettleSteps = 150;

    /// <summary>
    /// One level's figures: the four loops' frames, what the recorded frame draws, whether its replay and the kept
    /// picture matched the frame drawn anew, how many timed game frames showed the kept picture and how many redrew it
    /// in part, and how frames redrawn in part compared with the same frames drawn anew.
    /// </summary>
    public sealed record Result(int Level, int Frames, Summary Game, Summary Drawn, Summary Replay, Summary Cubes, DrawStats Draws, DrawStats CubeDraws,
        int DifferingPixels, int KeptDifferingPixels, bool Kept, int KeptFrames, ResizeCheck Resize, long BytesPerFrame,
        int PartialFrames = 0, PartialCheck Partial = default, double RedrawnShare = 0, int? ShownDifferingPixels = null)
    {
        public double GameOverReplay => Game.Mean / Replay.Mean;
        public double GameOverCubes => Game.Mean / Cubes.Mean;
        public double DrawnOverReplay => Drawn.Mean / Replay.Mean;
        public double DrawnOverCubes => Drawn.Mean / Cubes.Mean;
    }

    /// <summary>
    /// Benches <paramref name="level"/>, or with <paramref name="lastLevel"/> every level from it to that one in turn in
    /// this window, a row each and the worst at the end.
    /// </summary>
    public static void Run(IGameSession session, int level, int? lastLevel, int frames, TextWriter output)
    {
        if (lastLevel is not { } last)
        {
            Print(Measure(session, level, frames, checkResize: true), output);
            return;
        }
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"draw bench: levels {level} to {last}, {frames} frames of each loop a level at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, taken in turn after {DesktopHost.BenchWarmupFrames} warm-up frames"));
        output.WriteLine("level  game ms  drawn ms  replay ms  cubes ms  draw calls  triangles  game/cubes  drawn/cubes  drawn/replay  kept/part");
        Result? worst = null, worstDrawn = null;
        int differing = 0, keptDiffering = 0, kept = 0, partDiffering = 0, partLevels = 0;
        var moving = new List<int>();
        for (int l = level; l <= last; l++)
        {
            // The session starts on the first level; the rest are reloaded into as a returning player would.
            if (l != level) session.PlayFromSave(l);
            var r = Measure(session, l, frames);
            output.WriteLine(string.Create(inv,
                $"{r.Level,5}{r.Game.Mean,9:F2}{r.Drawn.Mean,10:F2}{r.Replay.Mean,11:F2}{r.Cubes.Mean,10:F2}{r.Draws.DrawCalls,12}{r.Draws.Triangles,11}{r.GameOverCubes,12:F2}{r.DrawnOverCubes,13:F2}{r.DrawnOverReplay,14:F2}{$"{r.KeptFrames}/{r.PartialFrames}",11}{(r.DifferingPixels == 0 ? "" : $"  replay differs in {r.DifferingPixels} pixels")}{(r.KeptDifferingPixels == 0 ? "" : $"  kept picture differs in {r.KeptDifferingPixels} pixels")}{(r.Partial.DifferingPixels == 0 ? "" : $"  redrawn in part differs in {r.Partial.DifferingPixels} pixels")}{(r.Kept ? "" : "  never settled")}"));
            output.Flush();
            if (worst is null || r.GameOverCubes > worst.GameOverCubes) worst = r;
            if (worstDrawn is null || r.DrawnOverCubes > worstDrawn.DrawnOverCubes) worstDrawn = r;
            if (r.DifferingPixels != 0) differing++;
            if (r.KeptDifferingPixels != 0) keptDiffering++;
            if (r.Partial.DifferingPixels != 0) partDiffering++;
            if (r.Partial.Frames > 0) partLevels++;
            if (r.KeptFrames == r.Frames) kept++;
            else moving.Add(r.Level);
        }
        output.WriteLine(string.Create(inv, $"worst settled, picture kept: level {worst!.Level}, game / bare 120 cubes {worst.GameOverCubes:F2} (goal 3 or less)"));
        output.WriteLine(string.Create(inv, $"worst drawn anew: level {worstDrawn!.Level}, game / bare 120 cubes {worstDrawn.DrawnOverCubes:F2} (goal 3 or less), game / replay {worstDrawn.DrawnOverReplay:F2}"));
        output.WriteLine(differing == 0 ? "replay pictures: the same pixels as the game's frame on every level" : string.Create(inv, $"replay pictures: {differing} levels differ from the game's frame"));
        output.WriteLine(keptDiffering == 0 ? "kept pictures: the same pixels as the frame drawn anew on every level" : string.Create(inv, $"kept pictures: {keptDiffering} levels differ from the frame drawn anew"));
        output.WriteLine(partDiffering == 0 ? string.Create(inv, $"redrawn in part: the same pixels as the frame drawn anew on every level ({partLevels} levels redrew checked frames in part)")
            : string.Create(inv, $"redrawn in part: {partDiffering} levels differ from the frame drawn anew"));
        output.WriteLine(string.Create(inv, $"settled: {kept} of {last - level + 1} levels showed their kept picture in every timed frame{(moving.Count == 0 ? "" : $"; the draws of levels {string.Join(", ", moving)} change by themselves")}"));
    }

    /// <summary>What a change of the window's size did to the kept picture.</summary>
    /// <param name="Resized">False when the window did not take the new size.</param>
    /// <param name="DrawnAnew">The first frame at the new size was drawn, not the old picture shown.</param>
    /// <param name="DifferingPixels">Between the picture kept at the new size and a frame drawn anew.</param>
    public readonly record struct ResizeCheck(bool Resized, bool DrawnAnew, int DifferingPixels);

    /// <summary>Frames after a step shown by redrawing the kept picture in part, against the same frames drawn anew.</summary>
    /// <param name="Checked">Steps checked.</param>
    /// <param name="Frames">Of those, frames redrawn in part.</param>
    /// <param name="DifferingPixels">Summed over those frames.</param>
    public readonly record struct PartialCheck(int Checked, int Frames, int DifferingPixels);

    /// <summary>Steps a few times; each frame as the player gets it is compared with the same frame drawn anew.</summary>
    static PartialCheck RedrawnInPart(IGameSession session, string anewShot, string partShot, int steps)
    {
        var still = DesktopHost.Still;
        var dt = (float)FixedStepClock.DefaultStep;
        int frames = 0, differing = 0;
        for (int i = 0; i < steps; i++)
        {
            session.Step(dt);
            DesktopHost.DrawFrame(session, partShot);
            if (still.Last != StillFrames.Shown.Partial) continue;
            frames++;
            DrawAnew(session, anewShot);
            differing += DifferingPixels(anewShot, partShot);
        }
        return new PartialCheck(steps, frames, differing);
    }

    /// <summary>The frame drawn anew, without the kept picture, into the screenshot <paramref name="path"/>.</summary>
    static void DrawAnew(IGameSession session, string path)
    {
        var still = DesktopHost.Still;
        bool on = still.Enabled;
        still.Enabled = false;
        DesktopHost.DrawFrame(session, path);
        still.Enabled = on;
    }

    /// <summary>Resizes the window, checks the frames that follow against one drawn anew, and puts the size back.</summary>
    static ResizeCheck Resized(IGameSession session, string anewShot, string keptShot)
    {
        var still = DesktopHost.Still;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (!WaitForSize(session, w + 60, h - 80)) return default;
        DesktopHost.DrawFrame(session, null);
        bool drawnAnew = still.Last != StillFrames.Shown.Kept;
        for (int i = 0; i < 2; i++) DesktopHost.DrawFrame(session, i == 1 ? keptShot : null);
        DrawAnew(session, anewShot);
        var check = new ResizeCheck(true, drawnAnew, DifferingPixels(anewShot, keptShot));
        WaitForSize(session, w, h);
        return check;
    }

    static bool WaitForSize(IGameSession session, int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        // The window manager's answer comes in with the events a frame polls.
        for (int i = 0; i < 60 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height); i++) DesktopHost.DrawFrame(session, null);
        return Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height;
    }

    public static Result Measure(IGameSession session, int level, int frames, bool checkResize = false)
    {
        var dt = (float)FixedStepClock.DefaultStep;
        var still = DesktopHost.Still;
        bool on = still.Enabled;
        for (var i = 0; i < SettleSteps; i++)
        {
            session.Step(dt);
            DesktopHost.DrawFrame(session, null);
        }

        // The frame drawn anew, its draws recorded as they go; then the same frame again three times without a step:
        // recorded and drawn, drawn and kept, shown from the kept picture.
        var list = new DrawList();
        session.Step(dt);
        var gameShot = Path.Combine(Path.GetTempPath(), $"solemate-draws-{Environment.ProcessId}-game.png");
        var replayShot = Path.ChangeExtension(gameShot, null) + "-replay.png";
        var keptShot = Path.ChangeExtension(gameShot, null) + "-kept.png";
        still.Enabled = false;
        Draws.Recorder = list;
        try { DesktopHost.DrawFrame(session, gameShot); }
        finally
        {
            Draws.Recorder = null;
            still.Enabled = on;
        }
        // The window's own picture after the swap: screenshots and kept pictures must be what the player sees.
        var shownShot = Path.ChangeExtension(gameShot, null) + "-shown.png";
        int? shownDiffering = ShownDiffering(gameShot, shownShot);
        ReplayFrame(list, replayShot);
        var differing = DifferingPixels(gameShot, replayShot);
        for (int i = 0; i < 3; i++) DesktopHost.DrawFrame(session, i == 2 ? keptShot : null);
        bool kept = still.Last == StillFrames.Shown.Kept;
        // The kept picture goes to the window by another way than a frame drawn anew: its screenshot is checked too.
        if (shownDiffering is { } drawnShown && ShownDiffering(keptShot, shownShot) is { } keptShown) shownDiffering = drawnShown + keptShown;
        var keptDiffering = DifferingPixels(gameShot, keptShot);
        var resize = checkResize ? Resized(session, gameShot, keptShot) : default;
        var partial = RedrawnInPart(session, gameShot, keptShot, 12);
        File.Delete(gameShot);
        File.Delete(replayShot);
        File.Delete(keptShot);
        var stats = list.Stats();

        using var cubes = new BareCubes();
        int slots = Math.Max(frames, DesktopHost.BenchWarmupFrames);
        var game = new double[slots];
        var drawn = new double[slots];
        var replay = new double[slots];
        var bare = new double[slots];
        var watch = new Stopwatch();
        long allocated = 0;
        int keptFrames = 0, partialFrames = 0;
        long redrawnPixels = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            // The first pass warms up the driver and the JIT on all four loops.
            int count = pass == 0 ? DesktopHost.BenchWarmupFrames : frames;
            var before = GC.GetAllocatedBytesForCurrentThread();
            long others = 0;
            keptFrames = 0;
            partialFrames = 0;
            redrawnPixels = 0;
            for (var i = 0; i < count; i++)
            {
                watch.Restart();
                session.Step(dt);
                DesktopHost.DrawFrame(session, null);
                game[i] = watch.Elapsed.TotalMilliseconds;
                if (still.Last == StillFrames.Shown.Kept) keptFrames++;
                else if (still.Last == StillFrames.Shown.Partial)
                {
                    partialFrames++;
                    redrawnPixels += still.LastRedrawn;
                }

                still.Enabled = false;
                watch.Restart();
                session.Step(dt);
                DesktopHost.DrawFrame(session, null);
                drawn[i] = watch.Elapsed.TotalMilliseconds;
                still.Enabled = on;

                var at = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                ReplayFrame(list);
                replay[i] = watch.Elapsed.TotalMilliseconds;
                watch.Restart();
                cubes.Frame();
                bare[i] = watch.Elapsed.TotalMilliseconds;
                others += GC.GetAllocatedBytesForCurrentThread() - at;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before - others;
        }

        return new Result(level, frames, Summary.Of(game.AsSpan(0, frames)), Summary.Of(drawn.AsSpan(0, frames)), Summary.Of(replay.AsSpan(0, frames)),
            Summary.Of(bare.AsSpan(0, frames)), stats, cubes.Stats, differing, keptDiffering, kept, keptFrames, resize, allocated / (2 * frames), partialFrames, partial,
            partialFrames == 0 ? 0 : redrawnPixels / (double)partialFrames / (PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) is var a && a.IsEmpty ? 1 : a.Width * a.Height),
            shownDiffering);
    }

    static void Print(Result r, TextWriter output)
    {
        var (g, c, stats) = (r.Game, r.Cubes, r.Draws);
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"draw bench: level {r.Level}, {r.Frames} frames of each at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, taken in turn after {DesktopHost.BenchWarmupFrames} warm-up frames"));
        output.WriteLine("                   mean ms  median ms  worst ms  draw calls  triangles");
        output.WriteLine(Row("game", g, stats));
        output.WriteLine(Row("game drawn anew", r.Drawn, stats));
        output.WriteLine(Row("replay", r.Replay, stats));
        output.WriteLine(Row("bare 120 cubes", c, r.CubeDraws));
        output.WriteLine(r.ShownDifferingPixels switch
        {
            null => "screenshot: the window's own picture cannot be read here",
            0 => "screenshot: the same pixels as the window shows",
            var n => string.Create(inv, $"screenshot: {n} pixels differ from what the window shows"),
        });
        output.WriteLine(r.DifferingPixels == 0 ? "replay picture: the same pixels as the game's frame" : string.Create(inv, $"replay picture: {r.DifferingPixels} pixels differ from the game's frame"));
        output.WriteLine(!r.Kept ? "kept picture: none, the draws changed from frame to frame"
            : r.KeptDifferingPixels == 0 ? "kept picture: the same pixels as the frame drawn anew" : string.Create(inv, $"kept picture: {r.KeptDifferingPixels} pixels differ from the frame drawn anew"));
        output.WriteLine(!r.Resize.Resized ? "resized: the window kept its size"
            : !r.Resize.DrawnAnew ? "resized: the old picture was shown at the new size"
            : r.Resize.DifferingPixels == 0 ? "resized: drawn anew, then the kept picture has the same pixels as the frame drawn anew"
            : string.Create(inv, $"resized: drawn anew, then the kept picture differs in {r.Resize.DifferingPixels} pixels from the frame drawn anew"));
        output.WriteLine(r.Partial.Frames == 0 ? string.Create(inv, $"redrawn in part: none of {r.Partial.Checked} checked frames")
            : r.Partial.DifferingPixels == 0 ? string.Create(inv, $"redrawn in part: {r.Partial.Frames} of {r.Partial.Checked} checked frames, the same pixels as those frames drawn anew")
            : string.Create(inv, $"redrawn in part: {r.Partial.Frames} of {r.Partial.Checked} checked frames, {r.Partial.DifferingPixels} pixels differ from those frames drawn anew"));
        output.WriteLine(string.Create(inv, $"game frames: {r.KeptFrames} showed the kept picture, {r.PartialFrames} redrew it in part{(r.PartialFrames == 0 ? "" : $" (on average {r.RedrawnShare:P1} of the play area)")}, {r.Frames - r.KeptFrames - r.PartialFrames} were drawn anew"));
        output.WriteLine(string.Create(inv, $"draw calls: {stats.MeshDraws} meshes + {stats.BatchDraws} batches ({stats.BatchedItems} rectangles, images, text lines and strips)"));
        output.WriteLine(string.Create(inv, $"settled, picture kept ({r.KeptFrames} of {r.Frames} game frames): game / replay {r.GameOverReplay:F2}; game / bare 120 cubes: {r.GameOverCubes:F2} (goal 3 or less)"));
        output.WriteLine(string.Create(inv, $"drawn anew: game / replay: {r.DrawnOverReplay:F2} (goal 1.5 or less); game / bare 120 cubes: {r.DrawnOverCubes:F2} (goal 3 or less); {r.BytesPerFrame} bytes allocated a game frame"));
    }

    static string Row(string name, Summary s, DrawStats d) =>
        string.Create(CultureInfo.InvariantCulture, $"{name,-17}{s.Mean,9:F2}{s.Median,11:F2}{s.Worst,10:F2}{d.DrawCalls,12}{d.Triangles,11}");

    /// <summary>The recorded draws framed the way the host frames the game, and nothing more.</summary>
    static void ReplayFrame(DrawList list, string? screenshotPath = null)
    {
        Raylib.BeginDrawing();
        ScreenTarget.Begin();
        DesktopHost.DrawList(list, PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        if (screenshotPath is not null) DesktopHost.SaveScreenshot(screenshotPath);
        ScreenTarget.EndDrawing();
    }

    /// <summary>The pixels by which the screenshot <paramref name="shot"/> differs from the window after the swap, or null where the window cannot be read.</summary>
    static int? ShownDiffering(string shot, string shownShot)
    {
        if (X11WindowImage.Read() is not { } shown) return null;
        Raylib.ExportImage(shown, shownShot);
        Raylib.UnloadImage(shown);
        var differing = DifferingPixels(shot, shownShot);
        File.Delete(shownShot);
        return differing;
    }

    static unsafe int DifferingPixels(string a, string b)
    {
        var x = Raylib.LoadImage(a);
        var y = Raylib.LoadImage(b);
        try
        {
            if (x.Width != y.Width || x.Height != y.Height || x.Format != y.Format) return x.Width * x.Height;
            int bytes = Raylib.GetPixelDataSize(x.Width, x.Height, x.Format), per = bytes / (x.Width * x.Height), n = 0;
            var p = new ReadOnlySpan<byte>(x.Data, bytes);
            var q = new ReadOnlySpan<byte>(y.Data, bytes);
            for (int i = 0; i < bytes; i += per)
                if (!p.Slice(i, per).SequenceEqual(q.Slice(i, per))) n++;
            return n;
        }
        finally
        {
            Raylib.UnloadImage(x);
            Raylib.UnloadImage(y);
        }
    }

    public readonly record struct Summary(double Mean, double Median, double Worst)
    {
        public static Summary Of(ReadOnlySpan<double> ms)
        {
            var sorted = ms.ToArray();
            Array.Sort(sorted);
            double sum = 0;
            foreach (var m in sorted) sum += m;
            int n = sorted.Length;
            double median = n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
            return new Summary(sum / n, median, sorted[^1]);
        }
    }
}

/// <summary>
/// The bare baseline frame: 120 draws of one small cube with the default shader in a 12 x 10 grid and one line of
/// text, in the window as it is.
/// </summary>
public sealed class BareCubes : IDisposable
{
    const string Label = "Level 1";
    readonly Model model = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(0.1f, 0.05f, 0.2f));
    readonly Camera3D camera = new(new Vector3(0, 1.5f, 4), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective);

    public unsafe DrawStats Stats => new(120, 1, 1, 120L * model.Meshes[0].TriangleCount + 2 * (Label.Length - 1));

    public void Frame()
    {
        Raylib.BeginDrawing();
        // Multisampled as the game's frames are.
        ScreenTarget.Begin();
        Raylib.ClearBackground(Color.RayWhite);
        Raylib.BeginMode3D(camera);
        for (int row = 0; row < 10; row++)
            for (int col = 0; col < 12; col++)
                Raylib.DrawModel(model, new Vector3(-1.5f + col * 0.25f, -1f + row * 0.2f, 0f), 1f, Color.Maroon);
        Raylib.EndMode3D();
        Raylib.DrawText(Label, 20, 20, 30, Color.DarkGray);
        ScreenTarget.EndDrawing();
    }

    public void Dispose() => Raylib.UnloadModel(model);
}

/// <summary>A bare Raylib window of the default size that draws one frame of text and closes: what start-up is measured against.</summary>
public static class BareWindow
{
    public static void Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight, DesktopHost.WindowTitle);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.RayWhite);
        Raylib.DrawText("Level 1", 20, 20, 30, Color.DarkGray);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
    }
}
