using System.Numerics;
using Raylib_cs;
using Solemate.Solving;
using Solemate.Content;
using Solemate.Desktop.Art;
using Solemate.Desktop.Audio;
using Solemate.Desktop.Input;
using Solemate.Desktop.Rendering;
using Solemate.Platform;

namespace Solemate.Desktop;

/// <summary>
/// The game itself behind the host's seam: the real services, the scene built from the content and stepped
/// through a scene host, pointer and keyboard input, and the renderer.
/// </summary>
public sealed class GameSession : IGameSession
{
    public const string StoreFileName = "preferences.json";
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string MusicClip = "music";

    readonly SessionContext context;
    readonly StreamDebugLog fileLog, consoleLog;
    readonly IDebugLog log;
    readonly SceneHost host;
    readonly ShakeHaptics haptics = new();
    readonly DesktopCursor cursor = new();
    readonly KeyShortcuts shortcuts = new();
    readonly IAudioOutput audio;
    readonly RaylibAudioOutput? raylibAudio;
    LitShader? shader;
    readonly MeshLibrary? meshes;
    readonly FontLibrary? fonts;
    readonly SpriteLibrary? sprites;
    readonly SceneRenderer? renderer;
    readonly bool autoPlay;
    readonly AutoPlayMode autoPlayMode;
    // Scenes the auto player has followed: a careless player draws other taps in each.
    int playerScenes;
    // Steps in a row at which each moment of play has held, for screenshots of them.
    readonly int[] momentSteps = new int[Enum.GetValues<ScreenshotMoment>().Length];
    readonly List<Solemate.Board.MatchManager> trays = new();
    readonly List<Solemate.Shelves.BoxCutter> cutters = new();
    readonly List<Solemate.Shelves.LockedItemBox> sealedBoxes = new();
    readonly List<Solemate.Shelves.ItemShelf> shelves = new();
    AutoPlayer? player;
    Scene? playerScene;
    Vector2 pointer;
    readonly CaughtPress press = new();
    readonly X11RawButtons? rawButtons;
    readonly ShortClicks shortClicks = new();
    readonly bool[] heard = new bool[32];
    readonly KeyboardKey[] pendingKeys = new KeyboardKey[8];
    readonly Func<KeyboardKey, bool> keyWasPressed;
    int pendingKeyCount;
    bool held, pendingRelease, releaseFirst, shutDown;

    public GameSession(SessionContext context, ContentSet content)
    {
        this.context = context;
        keyWasPressed = KeyWasPressed;
        var options = context.Options;
        // Plain and error lines alike go to standard error and to solemate.log in the data folder.
        fileLog = new StreamDebugLog(TextWriter.Null, options.LogFile);
        consoleLog = new StreamDebugLog(Console.Error, null);
        log = new TeeDebugLog(fileLog, consoleLog);
        // The file log's own complaint went to no console: standard error is where it can be read.
        if (fileLog.OpenFailure is { } failure) consoleLog.Error(failure);
        // Every run's log starts by saying which build wrote it.
        log.Log($"{GameVersion.NameAndVersion} starting");

        if (context.HasAudio)
        {
            var sounds = Interlocked.Exchange(ref synthesizing, null)?.GetAwaiter().GetResult() ?? Sounds();
            raylibAudio = new RaylibAudioOutput(sounds.Effects, sounds.Loops, sounds.SampleRate, log);
            audio = raylibAudio;
        }
        else audio = SilentAudioOutput.Instance;

        var services = new GameServices
        {
            Store = new FileKeyValueStore(Path.Combine(options.DataFolder, StoreFileName), log),
            Log = log,
            Analytics = new JsonLinesAnalytics(Path.Combine(options.DataFolder, AnalyticsFileName), log),
            Haptics = haptics,
            SaveFiles = new FolderSaveFiles(options.DataFolder),
            Random = new SystemRandom(),
            Audio = audio,
            Cursor = cursor,
        };

        if (context.HasWindow)
        {
            meshes = new MeshLibrary();
            StartupTimes.Mark("meshes");
            fonts = new FontLibrary(log);
            StartupTimes.Mark("fonts");
            // The art's shader paints the box icons, only when the data folder has none kept from an earlier start;
            // the scene draws with its own cheaper variant.
            IReadOnlyList<ShoeModel>? iconModels = null;
            sprites = new SpriteLibrary(() => iconModels = ShoeModels.Build(), () => shader = LitShader.Load(), fonts,
                new ArtCache(options.DataFolder, fonts.BoldFile, log), log);
            if (iconModels != null) ShoeModels.Unload(iconModels);
            StartupTimes.Mark("sprites");
            renderer = new SceneRenderer(meshes, sprites, fonts, log);
            WindowIcon.Apply(sprites);
            StartupTimes.Mark("renderer");
            rawButtons = X11RawButtons.Open();
        }

        var factory = new GameSceneFactory(content, () => services);
        host = new SceneHost(factory.Build);
        host.Load(0);
        StartupTimes.Mark("scene");
        if (options.BenchLevel is { } level) PlayFromSave(level);
        autoPlay = options.AutoPlay;
        autoPlayMode = options.AutoPlayMode;
    }

    public void PlayFromSave(int level)
    {
        var registry = Solemate.Shell.GameRegistry.RegistryInstance;
        var data = registry.gameDataBase.gameData;
        data.currentLevel = level;
        data.isIntroTutorialComplete = data.isLockShelfTutorialComplete = data.isLockBoxTutorialComplete = true;
        // The old scene saves the record as it goes; the new one starts from it.
        registry.levelManager.RestartLevel();
    }

    /// <summary>The synthesized clips, by the ids the content's sound table and music name.</summary>
    public static GameSounds Sounds() =>
        new(SoundSynth.BuildEffects(), new Dictionary<string, short[]> { [MusicClip] = SoundSynth.BuildMusicLoop() }, SoundSynth.SampleRate);

    static Task<GameSounds>? synthesizing;

    /// <summary>
    /// Starts synthesizing the clips on other threads (the effects and the music side by side), e.g. while the window
    /// opens: it takes longer than the rest of a start. The next session made with sound takes them.
    /// </summary>
    public static void StartSynthesizing()
    {
        if (synthesizing is not null) return;
        var effects = Task.Run(SoundSynth.BuildEffects);
        var music = Task.Run(SoundSynth.BuildMusicLoop);
        synthesizing = Task.WhenAll(effects, music).ContinueWith(_ =>
            new GameSounds(effects.Result, new Dictionary<string, short[]> { [MusicClip] = music.Result }, SoundSynth.SampleRate), TaskScheduler.Default);
    }

    public SceneHost Host => host;
    /// <summary>Bytes the auto player's reading and search have allocated so far, for the frame bench.</summary>
    public long AutoPlayerBytes { get; private set; }
    public ShakeHaptics Haptics => haptics;
    public DesktopCursor Cursor => cursor;

    public void Step(float dt)
    {
        var scene = host.Current;
        if (context.HasWindow)
        {
            ReadPointer();
            // Presses and keys are caught once per drawn frame and handed to the first step after it, so a frame
            // with no step loses none and a frame with several steps repeats none.
            if (releaseFirst) scene.QueueRelease(pointer);
            releaseFirst = false;
            bool pressed = press.Apply(scene, pointer, held);
            // A release anywhere disarms; only one over the armed button clicks it.
            if (pendingRelease) scene.QueueRelease(pointer);
            pendingRelease = false;
            if (pressed) BoardKeys.PointerUsed(scene);
            if (pendingKeyCount > 0)
            {
                shortcuts.Apply(scene, keyWasPressed);
                BoardKeys.Apply(scene, keyWasPressed, shortcuts.Took);
                pendingKeyCount = 0;
            }
        }

        if (autoPlay)
        {
            // A reload makes a new scene; the player follows it.
            if (player == null || !ReferenceEquals(playerScene, scene))
            {
                player = new AutoPlayer(scene, autoPlayMode, playerScenes++);
                playerScene = scene;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            player.BeforeFrame();
            AutoPlayerBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        haptics.Update(dt);
        if (scene.MainCamera is { } camera && camera.Alive()) camera.ShakeOffset = haptics.Offset;
        host.Step(dt);
        raylibAudio?.Update();
        CountMoments();
    }

    void CountMoments()
    {
        var scene = host.Current;
        var registry = Solemate.Shell.GameRegistry.RegistryInstance;
        bool swapping = false;
        trays.Clear();
        scene.FindComponents(trays);
        foreach (var tray in trays) swapping |= tray.isMatching;
        Count(ScreenshotMoment.Swap, swapping);
        Count(ScreenshotMoment.Complete, PanelIn(registry, "complete"));
        Count(ScreenshotMoment.Fail, PanelIn(registry, "fail"));
        CountShelfMoments(scene, registry);
    }

    string? firstTutorialText;

    void CountShelfMoments(Scene scene, Solemate.Shell.GameRegistry? registry)
    {
        var label = registry?.tutorialManager?.introductionTutorial.text;
        string? text = label.Alive() && label!.SceneObject.ActiveInHierarchy && label.Text.Length > 0 ? label.Text : null;
        if (text != null) firstTutorialText ??= text;
        Count(ScreenshotMoment.Tutorial, text != null && text == firstTutorialText);
        Count(ScreenshotMoment.TutorialNext, text != null && text != firstTutorialText);
        bool collecting = false, cutting = false;
        // Lists kept between steps: the check runs every frame and should allocate nothing.
        cutters.Clear();
        scene.FindComponents(cutters);
        sealedBoxes.Clear();
        scene.FindComponents(sealedBoxes);
        shelves.Clear();
        scene.FindComponents(shelves);
        foreach (var cutter in cutters) collecting |= cutter.SceneObject.Parent == null;
        foreach (var box in sealedBoxes)
            if (box.cutter.Alive()) cutting |= box.box.ActiveSelf && box.cutter.LocalScale.X > 0.5f;
        // An opened mystery box leaves the scene at once; its entry turning into a pair marks the moment.
        int mysteries = 0;
        foreach (var shelf in shelves)
            foreach (var entry in shelf.spawnableShelfItems) mysteries += entry.spawnType == Solemate.Shelves.SpawnType.MystryBox ? 1 : 0;
        if (mysteries < mysteryEntries) sinceMystery = 0;
        mysteryEntries = mysteries;
        sinceMystery++;
        Count(ScreenshotMoment.Cutter, collecting);
        Count(ScreenshotMoment.SealedBox, cutting);
        Count(ScreenshotMoment.MysteryBox, sinceMystery < 30);
    }

    int mysteryEntries, sinceMystery = int.MaxValue / 2;

    void Count(ScreenshotMoment moment, bool holds) => momentSteps[(int)moment] = holds ? momentSteps[(int)moment] + 1 : 0;

    static bool PanelIn(Solemate.Shell.GameRegistry? registry, string id) =>
        registry?.GetDialogueItem(id) is { } panel && panel.isOpen && panel.dialogue.Alpha >= 0.999f;

    /// <summary>Shoes a few frames into their flight, or a panel that has finished sliding in.</summary>
    public bool HasReached(ScreenshotMoment moment) =>
        momentSteps[(int)moment] >= moment switch
        {
            ScreenshotMoment.Swap => 2,
            ScreenshotMoment.MysteryBox => 6,
            ScreenshotMoment.Cutter => 8,
            ScreenshotMoment.SealedBox or ScreenshotMoment.Tutorial or ScreenshotMoment.TutorialNext => 20,
            _ => 45,
        };

    /// <summary>Takes this frame's press and keys for the next step.</summary>
    void CatchInput()
    {
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (pressed)
        {
            // Read in the frame: the host's offset already puts the mouse in play-area pixels, but not a touch.
            var area = PlayAreaView.Current;
            press.Catch(Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) - new Vector2(area.X, area.Y) : Raylib.GetMousePosition());
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) pendingRelease = true;
        // A click that came and went between two of the library's reads: pressed and let go where the pointer is.
        if (rawButtons != null && shortClicks.Frame(heard.AsSpan(0, rawButtons.Read(heard)), pressed) && !pressed
            && Raylib.IsCursorOnScreen())
        {
            // A release already waiting belongs to an earlier press, so it goes before this click.
            releaseFirst = pendingRelease;
            press.Catch(Raylib.GetMousePosition());
            pendingRelease = true;
        }
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (pendingKeyCount < pendingKeys.Length) pendingKeys[pendingKeyCount++] = (KeyboardKey)key;
    }

    bool KeyWasPressed(KeyboardKey key)
    {
        for (int i = 0; i < pendingKeyCount; i++)
            if (pendingKeys[i] == key) return true;
        return false;
    }

    void ReadPointer()
    {
        // Steps run outside the frame, where the mouse is still in window pixels: move it into the play area.
        var area = PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var mouse = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        pointer = mouse - new Vector2(area.X, area.Y);
        held = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
    }

    public void Draw(int width, int height)
    {
        if (renderer == null || sprites == null) return;
        CatchInput();
        var mouse = Raylib.GetMousePosition(); // the host has put the play area's offset on the mouse
        renderer.Draw(host.Current, width, height, mouse, Raylib.IsMouseButtonDown(MouseButton.Left));
        cursor.Draw(sprites, mouse, width, height, context.HasWindow);
        // Once a scene has shown its first frame, the texts it shows later get their room (a reload's scene too).
        if (!ReferenceEquals(textsReadyFor, host.Current))
        {
            if (textsShownFor == host.Current)
            {
                renderer.PrepareTexts(host.Current);
                textsReadyFor = host.Current;
            }
            textsShownFor = host.Current;
        }
    }

    Scene? textsShownFor, textsReadyFor;

    public void FocusChanged(bool hasFocus) => host.SetFocus(hasFocus);

    public void SaveProgress()
    {
        try
        {
            // A torn-down scene saved as it went; a live one may be anywhere in a frame, but its record is plain data.
            if (shutDown || !host.Current.IsLive) return;
            var scene = host.Current;
            foreach (var data in scene.FindComponents<Solemate.Shell.GameDataBase>(includeInactive: true)) data.SaveGameData();
        }
        catch (Exception e)
        {
            log.Error("Could not save the progress before closing: " + e.Message);
        }
    }

    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        host.Shutdown();
        // The meshes, pictures, fonts and shaders are not freed one by one: a session lasts as long as its window,
        // which closes next and takes the GPU's copies with it, and the process's end takes the rest.
        raylibAudio?.Dispose();
        rawButtons?.Dispose();
        fileLog.Dispose();
        consoleLog.Dispose();
    }
}
