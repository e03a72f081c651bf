using System.Numerics;
using Solemate.Board;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Shelves;
using Solemate.Tests.Support;
using Solemate.Tutorial;

namespace Solemate.Tests.Shell;

/// <summary>
/// A playable scene without the board's moves: the start-up part, a camera, sound, theme, the HUD, the three
/// message panels and a level manager whose levels hold stages of one tray with four slots and a few shelves.
/// Level entry l sits at x = 20 l, its stage s 5 s further right.
/// </summary>
sealed class LevelRig
{
    public const float LevelSpacing = 20f;
    public const float StageSpacing = 5f;
    public static readonly Vector3 CameraStart = new(0f, 1f, -10f);
    public static readonly string[] PanelIds = { "fail", "complete", "completeSublevel" };

    public LevelRig(GameServices services, int levelEntries, int stagesPerLevel, int buildIndex = 0, int shelvesPerStage = 2)
    {
        Shell = new ShellScene(services, buildIndex);
        Scene = Shell.Scene;
        Registry = Shell.Registry;

        var cam = Scene.CreateObject("Camera");
        cam.Position = CameraStart;
        Camera = cam.AddComponent<Camera>();

        var audio = Scene.CreateObject("Audio");
        var source = audio.AddComponent<AudioSource>();
        Registry.soundManager = audio.AddComponent<SoundManager>(s =>
        {
            s.sfxAudioSource = source;
            s.musicAudioSource = source;
            s.soundEffects = new[] { new SoundEffect { id = SoundIds.Success, clip = new AudioClip(SoundIds.Success) } };
        });

        Theme = Scene.CreateObject("Theme").AddComponent<ThemeManager>(t =>
        {
            t.ThemeColors = new[] { new ThemeColors(), new ThemeColors(), new ThemeColors() };
            t.shelfbackgroundMaterial = new Material("back", Color.White);
            t.shelfMainMaterial = new Material("main", Color.White);
            t.shelfShoeStageMaterial = new Material("stage", Color.White);
        });

        BuildHud();
        BuildPanels();

        var levelsRoot = Scene.CreateObject("Levels");
        Levels = new Level[levelEntries];
        for (int l = 0; l < levelEntries; l++) Levels[l] = BuildLevel(levelsRoot, l, stagesPerLevel, shelvesPerStage);

        Manager = Scene.CreateObject("LevelManager").AddComponent<LevelManager>(m =>
        {
            m.themeManager = Theme;
            m.levels = Levels;
        });
        Registry.levelManager = Manager;
    }

    public ShellScene Shell { get; }
    public Scene Scene { get; }
    public GameRegistry Registry { get; }
    public Camera Camera { get; }
    public ThemeManager Theme { get; }
    public LevelManager Manager { get; }
    public Level[] Levels { get; }
    public LevelUIElement Hud { get; private set; } = null!;
    public MatchesCountUIElement Counter { get; private set; } = null!;
    public BoxCutterUIElement Cutters { get; private set; } = null!;
    public Dictionary<string, int> Shows { get; } = new();
    public Dictionary<string, int> LevelStarts { get; } = new();
    public Dictionary<Level, int> LevelEnds { get; } = new();

    public GameData Record => Shell.Data.gameData;
    public ItemMatchLevel Stage(int level, int stage) => Levels[level].matchLevels[stage];
    public SceneObject CameraObject => Camera.SceneObject;

    void BuildHud()
    {
        var canvas = Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var levelHud = Scene.CreateObject("LevelHud", canvas);
        var text = Scene.CreateObject("LevelText", levelHud).AddComponent<TextLabel>();
        text.Text = "Level ?";
        var indicators = new LevelIndicator[3];
        for (int i = 0; i < indicators.Length; i++)
        {
            // As designed: two indicators shown, the third kept for longer levels.
            var ind = Scene.CreateObject("Indicator" + i, levelHud, active: i < 2);
            var back = Scene.CreateObject("Back", ind).AddComponent<Image>();
            var fill = Scene.CreateObject("Fill", ind).AddComponent<Image>();
            indicators[i] = new LevelIndicator { indicator = ind, forgroundImage = fill, backgroundImage = back };
        }
        Hud = levelHud.AddComponent<LevelUIElement>(h => { h.levelText = text; h.levelIndicators = indicators; });
        Registry.levelUIElement = Hud;

        var counterObject = Scene.CreateObject("Matches", canvas);
        var counterText = counterObject.AddComponent<TextLabel>();
        counterText.Text = "?";
        Counter = counterObject.AddComponent<MatchesCountUIElement>(c => c.text = counterText);
        Registry.matchesCountUIElement = Counter;

        var cutters = Scene.CreateObject("Cutters", canvas);
        var group = cutters.AddComponent<CanvasGroup>();
        Cutters = cutters.AddComponent<BoxCutterUIElement>(c => c.canvasGroup = group);
        Registry.boxCutterUIElement = Cutters;
    }

    void BuildPanels()
    {
        var canvas = Scene.Find("Canvas")!;
        foreach (var id in PanelIds)
        {
            var o = Scene.CreateObject("Panel " + id, canvas);
            o.AddComponent<UiRect>();
            var group = o.AddComponent<CanvasGroup>();
            var panel = o.AddComponent<GenericDialogueItem>(d =>
            {
                d.dialogueId = id;
                d.dialogueGroupId = "messages";
                d.dialogue = group;
                d.fadeSpeed = 0.2f;
            });
            Shows[id] = 0;
            panel.onShow.AddListener(() => Shows[id]++);
            Registry.genericDialogues.Add(panel);
        }
    }

    Level BuildLevel(SceneObject root, int l, int stages, int shelvesPerStage)
    {
        var o = Scene.CreateObject("Level" + l, root);
        o.Position = new Vector3(LevelSpacing * l, 0f, 0f);
        var level = o.AddComponent<Level>(x => x.levelId = l);
        level.matchLevels = new ItemMatchLevel[stages];
        for (int s = 0; s < stages; s++) level.matchLevels[s] = BuildStage(o, l, s, shelvesPerStage);
        LevelEnds[level] = 0;
        level.onLevelComplete.AddListener(() => LevelEnds[level]++);
        return level;
    }

    ItemMatchLevel BuildStage(SceneObject levelObject, int l, int s, int shelvesPerStage)
    {
        var o = Scene.CreateObject($"Stage{l}.{s}", levelObject, active: false);
        o.LocalPosition = new Vector3(StageSpacing * s, 0f, 0f);
        var fx = o.AddComponent<ParticleEffect>();

        var tray = Scene.CreateObject("Tray", o);
        var manager = tray.AddComponent<MatchManager>();
        var slots = new ItemPairSlot[4];
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = Scene.CreateObject("Slot" + i, tray);
            slot.LocalPosition = new Vector3(i - 1.5f, -2f, 0f);
            slots[i] = slot.AddComponent<ItemPairSlot>();
        }
        manager.itemPairSlots = slots;

        var shelves = new ItemShelf[shelvesPerStage];
        for (int i = 0; i < shelves.Length; i++)
        {
            var shelf = Scene.CreateObject("Shelf" + i, o);
            shelf.LocalPosition = new Vector3(0f, i, 0f);
            shelves[i] = shelf.AddComponent<ItemShelf>();
        }

        var stage = o.AddComponent<ItemMatchLevel>(st =>
        {
            st.onLevelCompleteFx = fx;
            st.shelves = shelves;
            st.matchManager = manager;
        });
        string key = $"{l}.{s}";
        LevelStarts[key] = 0;
        stage.onLevelStartEvent.AddListener(() => LevelStarts[key]++);
        return stage;
    }

    // ---- Board stand-ins: what the tray and the shelves would leave behind -----------------------

    /// <summary>A pair resting in a slot; its object stays dormant.</summary>
    public ItemPair PutPair(ItemMatchLevel stage, int slot)
    {
        var s = stage.matchManager.itemPairSlots[slot];
        var pair = Scene.CreateObject("Pair", s.SceneObject, active: false).AddComponent<ItemPair>();
        s.itemPair = pair;
        return pair;
    }

    public static void EmptyShelves(ItemMatchLevel stage)
    {
        foreach (var shelf in stage.shelves) shelf.isEmpty = true;
    }

    /// <summary>As the tray does: the pair found correct leaves its slot, then the match is counted.</summary>
    public static void CountMatchFreeing(ItemMatchLevel stage, int slot)
    {
        stage.matchManager.itemPairSlots[slot].itemPair = null;
        stage.AddmatchPoints();
    }

    /// <summary>Empties the shelves and counts the match that takes the last pair from the tray.</summary>
    public void ClearStage(ItemMatchLevel stage)
    {
        EmptyShelves(stage);
        PutPair(stage, 0);
        CountMatchFreeing(stage, 0);
    }

    /// <summary>Begins the scene and runs the first frame (the level start).</summary>
    public LevelRig Start()
    {
        Scene.Begin();
        Step(1);
        return this;
    }

    public void Step(int frames) => ShellScene.Frames(Scene, frames);

    public void Seconds(double seconds)
    {
        double end = Scene.Time + seconds - 1e-6;
        while (Scene.Time < end) Scene.Step(TestWorld.Frame);
    }

    public static void SaveLevel(IKeyValueStore store, int level, float coins = 0f) =>
        store.SetString(GameDataBase.saveGameDataKey, ShellScene.Record(level, coins));
}
