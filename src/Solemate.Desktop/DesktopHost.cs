using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Solemate.Desktop;

/// <summary>
/// Owns the window, the audio device and the frame loop, and drives one <see cref="IGameSession"/>
/// through them in the way the options ask.
/// </summary>
public sealed class DesktopHost(DesktopOptions options, Func<SessionContext, IGameSession> createSession)
{
    /// <summary>The window's title: the game's name and version.</summary>
    public static string WindowTitle => GameVersion.NameAndVersion;
    /// <summary>
    /// Frames drawn before a bench starts timing, so first-use costs in the driver are not counted, nor the level's
    /// own start (the saved coins handed over and the record written a fifth of a second in).
    /// </summary>
    public const int BenchWarmupFrames = 30;

    internal static readonly Color LetterboxColor = new(24, 22, 28, 255);

    /// <summary>
    /// Waits for what must be sound before a window shows (the content, read on another thread while the window
    /// opens) and throws if it is not; the window stays hidden until this and the session are ready.
    /// </summary>
    public Action? BeforeShowing { get; init; }

    /// <summary>Runs until the options' frames are done, the window closes or <paramref name="stop"/> fires.</summary>
    public void Run(CancellationToken stop)
    {
        if (options.Mode == RunMode.Headless)
        {
            HeadlessLoop.Run(createSession(new SessionContext(options, HasWindow: false, HasAudio: false)), options.Frames, stop);
            return;
        }

        if (options.ScreenshotPath is { } shot)
        {
            // Made before the window opens, so a bad path fails fast.
            Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        }

        // The shoes' meshes and the fonts need no window until they go to the GPU: find and build them while it opens,
        // started from another thread so the window's thread goes straight to the window.
        var starting = Task.Run(() =>
        {
            Rendering.MeshLibrary.StartPreparing(options.DataFolder);
            Rendering.FontLibrary.StartFinding();
            Rendering.SpriteLibrary.StartLoading(options.DataFolder);
        });
        OpenWindow();
        Rendering.ScreenTarget.Prepare();
        StartupTimes.Mark("resolve prepared");
        starting.GetAwaiter().GetResult();
        var hasAudio = AudioDevice.Open();
        StartupTimes.Mark("audio device");
        try
        {
            BeforeShowing?.Invoke();
            StartupTimes.Mark("content ready");
            var session = createSession(new SessionContext(options, HasWindow: true, hasAudio));
            Still.Enabled = !options.DrawEveryFrame;
            StartupTimes.Mark("game session");
            // Shown only now, so the first thing seen is the game's first frame.
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            ErrorExit.Run(session, () =>
            {
                if (options.BenchLevel is { } level) DrawBench.Run(session, level, options.BenchLastLevel, options.BenchFrames, Console.Out);
                else if (options.Mode == RunMode.Bench) RunBench(session);
                else RunWindow(session, stop);
            });
        }
        finally
        {
            if (hasAudio) AudioDevice.Close();
            Still.Dispose();
            Rendering.ScreenTarget.Dispose();
            Raylib.CloseWindow();
        }
        // The screenshot's file was written while the session and the window closed.
        shotWriting?.GetAwaiter().GetResult();
        if (missedMoment is { } moment)
            throw new StartupException(string.Create(CultureInfo.InvariantCulture,
                $"--screenshot-when {moment.ToString().ToLowerInvariant()}: the moment did not come within {options.Frames} frames; {options.ScreenshotPath} shows the last one"));
    }

    Task? shotWriting;
    ScreenshotMoment? missedMoment;

    private void OpenWindow()
    {
        if (X11Display.WhyNoWindow() is { } reason)
        {
            // A fault in what would have been shown is the one to report.
            BeforeShowing?.Invoke();
            throw new StartupException($"cannot open a window: {reason}; --headless runs without one");
        }
        StartupTimes.Mark("display check");

        // Raylib's start-up chatter would bury the program's own output; warnings still show.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No samples in the window itself: frames are drawn multisampled into a picture of their own (see ScreenTarget).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        // Screenshots and benches run as fast as they can; only play waits for the display.
        if (options.Mode == RunMode.Play) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, WindowTitle);
        if (!Raylib.IsWindowReady()) throw new StartupException("cannot open a window: the graphics system refused (OpenGL 3.3 is needed)");

        Raylib.SetWindowMinSize(PlayArea.AspectWidth * 10, PlayArea.AspectHeight * 10);
        // Escape is a key the game may want; the window closes through its close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Mode == RunMode.Play ? 60 : 0);
        Rendering.ScreenTarget.Enabled = true;
        StartupTimes.Mark("window");
    }

    private void RunWindow(IGameSession session, CancellationToken stop)
    {
        var clock = new FixedStepClock();
        var dt = (float)clock.Step;
        // A screenshot takes one step per frame, so the picture does not depend on the machine's speed.
        var stepPerFrame = options.Mode == RunMode.Screenshot;
        bool focused = Raylib.IsWindowFocused();
        var watch = Stopwatch.StartNew();
        var last = 0.0;

        for (var frame = 1; !Raylib.WindowShouldClose() && !stop.IsCancellationRequested; frame++)
        {
            var now = watch.Elapsed.TotalSeconds;
            var steps = stepPerFrame ? 1 : clock.Advance(now - last);
            last = now;
            for (var i = 0; i < steps; i++) session.Step(dt);

            var reached = options.ScreenshotWhen is { } moment && session.HasReached(moment);
            var lastFrame = frame == options.Frames || reached;
            // Out of frames before the moment came: the picture is kept, but it is not the one asked for.
            if (lastFrame && !reached && options.ScreenshotWhen is { } missed) missedMoment = missed;
            // The last frame's picture is read here and written on another thread: nothing after it needs the file.
            shotWriting = DrawFrame(session, lastFrame ? options.ScreenshotPath : null, later: true);
            if (frame == 1)
            {
                StartupTimes.Mark("first frame");
                JitProfile.NoteInBackground();
            }
            if (lastFrame) break;

            // EndDrawing polled the window's events, so the focus is current now.
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                session.FocusChanged(focused);
            }
        }
    }

    private void RunBench(IGameSession session)
    {
        var dt = (float)FixedStepClock.DefaultStep;
        for (var i = 0; i < BenchWarmupFrames; i++)
        {
            session.Step(dt);
            DrawFrame(session, null);
        }

        var frames = options.BenchFrames;
        var watch = new Stopwatch();
        double total = 0, worst = 0;
        // The frame loop is meant to allocate nothing; the bench says how close it comes.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        // With the auto player playing, the frames are told apart: play and level changes, its own search aside.
        var tally = new Solemate.Shell.PlayFrameTally();
        var game = session as GameSession;
        long playerBefore = game?.AutoPlayerBytes ?? 0;
        var shown = new ShownTally();
        for (var i = 0; i < frames; i++)
        {
            long frameBefore = GC.GetAllocatedBytesForCurrentThread(), playerAt = game?.AutoPlayerBytes ?? 0;
            watch.Restart();
            session.Step(dt);
            DrawFrame(session, null);
            var ms = watch.Elapsed.TotalMilliseconds;
            total += ms;
            worst = Math.Max(worst, ms);
            if (Still.Enabled) shown.Add(Still.Last, ms);
            tally.Add(GC.GetAllocatedBytesForCurrentThread() - frameBefore - ((game?.AutoPlayerBytes ?? 0) - playerAt));
        }

        var allocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / frames;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench: {frames} frames at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} after {BenchWarmupFrames} warm-up frames, {allocatedPerFrame} bytes allocated a frame: mean {total / frames:F2} ms, worst {worst:F2} ms"));
        if (Still.Enabled) Console.Out.WriteLine(shown.Summary());
        if (options.AutoPlay)
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench allocations: {tally.Summary()}; auto player {((game?.AutoPlayerBytes ?? 0) - playerBefore) / (double)frames:F1} bytes/frame"));
    }

    /// <summary>A bench's frames by how they came to the screen, with their mean time.</summary>
    sealed class ShownTally
    {
        readonly int[] count = new int[4];
        readonly double[] ms = new double[4];

        public void Add(Rendering.StillFrames.Shown how, double frameMs)
        {
            // A frame drawn and kept is drawn anew all the same.
            int k = how == Rendering.StillFrames.Shown.DrawnAndKept ? (int)Rendering.StillFrames.Shown.Drawn : (int)how;
            count[k]++;
            ms[k] += frameMs;
        }

        string Part(Rendering.StillFrames.Shown how, string name) =>
            string.Create(CultureInfo.InvariantCulture, $"{count[(int)how]} {name}{(count[(int)how] == 0 ? "" : $" (mean {ms[(int)how] / count[(int)how]:F2} ms)")}");

        public string Summary() =>
            $"bench frames: {Part(Rendering.StillFrames.Shown.Drawn, "drawn anew")}, {Part(Rendering.StillFrames.Shown.Partial, "redrawn in part")}, {Part(Rendering.StillFrames.Shown.Kept, "showed the kept picture")}";
    }

    /// <summary>Shows a settled screen's kept picture instead of drawing the same draws again; off for a bench's comparison.</summary>
    internal static Rendering.StillFrames Still { get; } = new();

    /// <summary>One frame: bars, the session inside the play area, the optional screenshot, the swap.</summary>
    internal static void DrawFrame(IGameSession session, string? screenshotPath) => DrawFrame(session, screenshotPath, later: false);

    /// <summary>The same; with <paramref name="later"/>, the screenshot's file is written on another thread, done when the task is.</summary>
    internal static Task? DrawFrame(IGameSession session, string? screenshotPath, bool later)
    {
        Task? writing = null;
        Raylib.BeginDrawing();
        Rendering.ScreenTarget.Begin();
        var area = PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (Still.Enabled)
        {
            Still.BeginRecording();
            try
            {
                PlayAreaView.Enter(area);
                if (!area.IsEmpty) session.Draw(area.Width, area.Height);
            }
            finally
            {
                Rendering.Draws.Recorder = null;
                Rendering.Draws.RecordOnly = false;
                PlayAreaView.Leave();
            }
            Still.Show(area, DrawRecorded, DrawRecordedInside);
        }
        else
        {
            Raylib.ClearBackground(LetterboxColor);
            if (!area.IsEmpty)
            {
                PlayAreaView.Begin(area);
                session.Draw(area.Width, area.Height);
                PlayAreaView.End();
            }
        }
        if (screenshotPath is not null)
        {
            StartupTimes.Mark("drawing the frame");
            writing = SaveScreenshot(screenshotPath, later);
            StartupTimes.Mark("screenshot");
        }
        Rendering.ScreenTarget.EndDrawing();
        return writing;
    }

    static readonly Action<Rendering.DrawList> DrawRecorded = list => DrawList(list, PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));

    static readonly Rendering.StillFrames.DrawInside DrawRecordedInside = (list, clip, only, pieces) => DrawList(list, PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), clip, only, pieces);

    /// <summary>The same framing, drawn only inside <paramref name="clip"/> (window pixels) and only the commands <paramref name="only"/> and batch pieces <paramref name="pieces"/> mark.</summary>
    internal static void DrawList(Rendering.DrawList list, PlayArea area, Rendering.PixelRect clip, ReadOnlySpan<bool> only, ReadOnlySpan<bool> pieces)
    {
        if (area.IsEmpty) return;
        PlayAreaView.Begin(area);
        Rendering.ScreenTarget.Scissor(clip.X, clip.Y, clip.Width, clip.Height);
        Raylib.ClearBackground(LetterboxColor);
        list.Replay(only, pieces);
        PlayAreaView.End();
    }

    /// <summary>Recorded draws framed the way the host frames the game: the bars, then the play area's own draws.</summary>
    internal static void DrawList(Rendering.DrawList list, PlayArea area)
    {
        Raylib.ClearBackground(LetterboxColor);
        if (area.IsEmpty) return;
        PlayAreaView.Begin(area);
        list.Replay();
        PlayAreaView.End();
    }

    internal static void SaveScreenshot(string path) => SaveScreenshot(path, later: false);

    static Task? SaveScreenshot(string path, bool later)
    {
        // Read the finished frame before the swap: after it the back buffer's content is undefined.
        var image = Rendering.ResolvedScreen.ReadScreen();
        if (!later)
        {
            WriteScreenshot(path, image);
            return null;
        }
        return Task.Run(() => WriteScreenshot(path, image));
    }

    /// <summary>Writes <paramref name="image"/>, read from the screen, to <paramref name="path"/> and frees it.</summary>
    static unsafe void WriteScreenshot(string path, Image image)
    {
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Data == null)
            {
                if (!Raylib.ExportImage(image, path)) throw new IOException($"could not write the screenshot {path}");
                return;
            }
            try { Rendering.PngFile.Write(path, image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"could not write the screenshot {path}: {e.Message}", e);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
