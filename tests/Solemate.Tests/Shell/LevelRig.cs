/*
 * Assembles a complete scene by hand and offers helpers that bring it into a wanted state without
 * playing the board. The constructor creates templates, registry entries, HUD, panels and levels
 * in dependency order, but runs no frame. A test first writes a record with SaveLevel, then
 * constructs the rig, adjusts it if needed, and calls Start; Step and Seconds move time on from
 * there. Listeners attached while building tally panel shows, stage starts and level ends, so
 * tests can count events instead of inferring them.
 */
using System.Globalization;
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
    /// <summary>
    /// Tests compute expected camera positions from these two constants, so the builders below must
    /// place levels and stages with them as well.
    /// </summary>
    public const float LevelSpacing = 20f;
    public const float StageSpacing = 5f;
    public static readonly Vector3 CameraStart = new(0f, 1f, -10f);
    public static readonly string[] PanelIds = { "fail", "complete", "completeSublevel" };

    /// <summary>
    /// The order matters: the stages need the pair template and the spawn lists, the panels need
    /// the canvas made by BuildHud, and the manager needs the finished level array.
    /// </summary>
    public LevelRig(GameServices services, int levelEntries, int stagesPerLevel, int buildIndex = 0, Func<int, int, string[]>? shelves = null)
    {
        // One string per shelf, so the array's length sets the number of shelves and an empty
        // string makes a shelf without items. The default is two such shelves in every stage.
        spawnLists = shelves ?? ((_, _) => new[] { "", "" });
        BoxTemplate = BoxTemplateBuilder.Build(TemplateDefaults.Box());
        PairShelfTemplate = PairTemplateBuilder.Build(TemplateDefaults.Pair(), TemplateDefaults.ShelfObject(), BoxTemplate);
        // A loose pair has its own template at scale one, separate from the one shelves spawn
        // from, though both use the same box template.
        var bare = TemplateDefaults.Pair();
        bare.pairScale = Vector3.One;
        PairTemplate = PairTemplateBuilder.BuildBare(bare, BoxTemplate);

        Shell = new ShellScene(services, buildIndex);
        Scene = Shell.Scene;
        Registry = Shell.Registry;

        var cam = Scene.CreateObject("Camera");
        cam.Position = CameraStart;
        Camera = cam.AddComponent<Camera>();

        var audio = Scene.CreateObject("Audio");
        var source = audio.AddComponent<AudioSource>();
        // Effects and music share one source, and the success clip is the one effect registered.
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
        for (int l = 0; l < levelEntries; l++) Levels[l] = BuildLevel(levelsRoot, l, stagesPerLevel);

        Manager = Scene.CreateObject("LevelManager").AddComponent<LevelManager>(m =>
        {
            m.themeManager = Theme;
            m.levels = Levels;
        });
        // Registered by hand, like the other parts above, so that code reaching the manager
        // through the registry finds this one.
        Registry.levelManager = Manager;
    }

    /// <summary>
    /// Maps level and stage to spawn strings. It must be set before BuildLevel runs, because
    /// BuildStage calls it.
    /// </summary>
    readonly Func<int, int, string[]> spawnLists;

    public ObjectTemplate BoxTemplate { get; }
    public ObjectTemplate PairShelfTemplate { get; }
    /// <summary>A pair that has left its shelf object.</summary>
    public ObjectTemplate PairTemplate { get; }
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
    /// <summary>
    /// Show counts by panel id, counted from construction; each id in PanelIds has an entry from
    /// the beginning, so reading one that never showed gives 0.
    /// </summary>
    public Dictionary<string, int> Shows { get; } = new();
    /// <summary>
    /// Start counts by "level.stage", so "2.0" is the first stage of level 2. Stages that have not
    /// started read 0.
    /// </summary>
    public Dictionary<string, int> LevelStarts { get; } = new();
    public Dictionary<Level, int> LevelEnds { get; } = new();

    /// <summary>
    /// Reads the record through the shell's data object on each access, so a test sees changes made
    /// since the rig was built.
    /// </summary>
    public GameData Record => Shell.Data.gameData;
    public ItemMatchLevel Stage(int level, int stage) => Levels[level].matchLevels[stage];
    public SceneObject CameraObject => Camera.SceneObject;

    /// <summary>
    /// The label texts begin with a question mark, so an assertion on "Level 3" or "0" can pass
    /// only after the code under test has written to them.
    /// </summary>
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
        var cutterText = Scene.CreateObject("Count", cutters).AddComponent<TextLabel>();
        Cutters = cutters.AddComponent<BoxCutterUIElement>(c => { c.canvasGroup = group; c.text = cutterText; });
        Registry.boxCutterUIElement = Cutters;
    }

    void BuildPanels()
    {
        // Found by name, so BuildHud has to run first and its object must keep the name Canvas.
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
            // The entry must exist before the listener can increment it. Each pass of the loop has
            // its own id, so each listener counts for its own panel.
            Shows[id] = 0;
            panel.onShow.AddListener(() => Shows[id]++);
            Registry.genericDialogues.Add(panel);
        }
    }

    Level BuildLevel(SceneObject root, int l, int stages)
    {
        var o = Scene.CreateObject("Level" + l, root);
        o.Position = new Vector3(LevelSpacing * l, 0f, 0f);
        var level = o.AddComponent<Level>(x => x.levelId = l);
        level.matchLevels = new ItemMatchLevel[stages];
        // Stages are children of the level object, so their offset adds to the level's: level 2,
        // stage 1 stands at 40 + 5 = 45.
        for (int s = 0; s < stages; s++) level.matchLevels[s] = BuildStage(o, l, s);
        LevelEnds[level] = 0;
        level.onLevelComplete.AddListener(() => LevelEnds[level]++);
        return level;
    }

    ItemMatchLevel BuildStage(SceneObject levelObject, int l, int s)
    {
        // Built inactive, since activating the stage to be played is the level manager's work and
        // the tests check which one it chose.
        var o = Scene.CreateObject($"Stage{l}.{s}", levelObject, active: false);
        o.LocalPosition = new Vector3(StageSpacing * s, 0f, 0f);
        var fx = o.AddComponent<ParticleEffect>();

        var tray = Scene.CreateObject("Tray", o);
        tray.LocalPosition = new Vector3(0f, -2f, 0f);
        var slots = new ItemPairSlot[4];
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = Scene.CreateObject("Slot" + i, tray);
            // Centres the four slots on the tray: for i = 0 to 3 the x values are -0.57, -0.19,
            // 0.19 and 0.57.
            slot.LocalPosition = new Vector3(0.38f * (i - 1.5f), 0f, 0f);
            var a0 = Scene.CreateObject("Anchor0", slot);
            a0.LocalPosition = new Vector3(0.065f, 0.015f, 0.145f);
            var a1 = Scene.CreateObject("Anchor1", slot);
            a1.LocalPosition = new Vector3(-0.065f, 0.015f, 0.145f);
            var boxAnchor = Scene.CreateObject("BoxAnchor", slot);
            boxAnchor.LocalPosition = new Vector3(0f, 0.3f, 0.2f);
            slots[i] = slot.AddComponent<ItemPairSlot>(x =>
            {
                x.itemPairPosition = new ItemPairPosition { itemPosition_0 = a0, itemPosition_1 = a1 };
                x.itemBoxSlot = new ItemBoxSlot { posTransform = boxAnchor };
            });
        }
        // The tray's manager is created before the shelves because each of them is given a
        // reference to it.
        var manager = tray.AddComponent<MatchManager>(m => m.itemPairSlots = slots);

        var spawns = spawnLists(l, s);
        var shelves = new ItemShelf[spawns.Length];
        for (int i = 0; i < shelves.Length; i++)
        {
            var shelf = Scene.CreateObject("Shelf" + i, o);
            // Shelves stack upwards one unit apart, with shelf 0 at the stage's own height.
            shelf.LocalPosition = new Vector3(0f, i, 0f);
            var spawnPoint = Scene.CreateObject("Spawn", shelf);
            var jump = Scene.CreateObject("Jump", shelf);
            jump.LocalPosition = new Vector3(0f, 0.25f, -0.35f);
            // The lock object starts hidden. A test that wants a locked shelf sets isLocked and
            // unlockScore on the shelf before Start.
            var lockObject = Scene.CreateObject("Lock", shelf, active: false);
            var label = Scene.CreateObject("Counter", lockObject).AddComponent<WorldText>();
            var locker = lockObject.AddComponent<LockerItem>(l => l.textLabel = label);
            var entries = Entries(spawns[i]);
            shelves[i] = shelf.AddComponent<ItemShelf>(x =>
            {
                x.spawnableShelfItems = entries;
                x.spawnPositionTransform = spawnPoint;
                x.jumpPosition = jump;
                x.locker = locker;
                x.itemPairTemplate = PairShelfTemplate;
                x.matchManager = manager;
            });
            // Shelf and locker refer to each other, so this second link can be made only once the
            // shelf exists; the same goes for the tray's matchLevel below.
            locker.shelf = shelves[i];
        }

        var stage = o.AddComponent<ItemMatchLevel>(st =>
        {
            st.onLevelCompleteFx = fx;
            st.shelves = shelves;
            st.matchManager = manager;
        });
        manager.matchLevel = stage;
        string key = $"{l}.{s}";
        LevelStarts[key] = 0;
        stage.onLevelStartEvent.AddListener(() => LevelStarts[key]++);
        return stage;
    }

    /// <summary>A spawn list written "a,b a,b": one pair entry per item.</summary>
    static SpawnableShelfItem[] Entries(string spawn)
    {
        // Splitting an empty string would give one empty part, and int.Parse would throw on it.
        if (spawn.Length == 0) return Array.Empty<SpawnableShelfItem>();
        // "0,1 2,3" becomes two entries with ids (0, 1) and (2, 3), in the order written. Parts
        // must be separated by exactly one space, as a doubled one would yield an empty part that
        // cannot be parsed.
        var parts = spawn.Split(' ');
        var entries = new SpawnableShelfItem[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var models = parts[i].Split(',');
            entries[i] = new SpawnableShelfItem
            {
                spawnType = SpawnType.ItemPair,
                itemPairId = new Vector2(int.Parse(models[0], CultureInfo.InvariantCulture), int.Parse(models[1], CultureInfo.InvariantCulture)),
            };
        }
        return entries;
    }

    // ---- Board stand-ins: what the tray and the shelves would leave behind -----------------------

    /// <summary>A pair of models (a, b) standing above the stage's tray, as if just off a shelf.</summary>
    public ItemPair MakePair(ItemMatchLevel stage, int a, int b)
    {
        var o = Scene.Instantiate(PairTemplate);
        o.Position = stage.matchManager.SceneObject.Position + new Vector3(0f, 1.2f, 0f);
        var pair = o.GetComponent<ItemPair>()!;
        pair.matchManager = stage.matchManager;
        // The indices are set before SetMesh, which takes no argument and so has to work from what
        // the item already holds.
        pair.items[0].itemMeshIndex = a;
        pair.items[1].itemMeshIndex = b;
        pair.items[0].SetMesh();
        pair.items[1].SetMesh();
        return pair;
    }

    /// <summary>A pair put straight onto a slot, without travel or search.</summary>
    public ItemPair PutPair(ItemMatchLevel stage, int slot, int a = 0, int b = 1)
    {
        // Fills the slot and moves the pair there in one go, so no frame is needed. It does not
        // check whether the slot is free; callers pick one that is.
        var pair = MakePair(stage, a, b);
        var s = stage.matchManager.itemPairSlots[slot];
        stage.matchManager.SetPairOnSlot(pair, s);
        pair.SceneObject.Position = s.SceneObject.Position;
        return pair;
    }

    /// <summary>Hands a pair to the tray as a shelf does and lets it land.</summary>
    public ItemPair Land(ItemMatchLevel stage, int a, int b)
    {
        var pair = MakePair(stage, a, b);
        // The slot is chosen at the moment of the call. The wait covers the move plus two frames,
        // but not a swap or boxing that follows, so callers wait for those themselves.
        stage.matchManager.MovePairToSlot(pair, stage.matchManager.GetEmptySlot());
        Seconds(stage.matchManager.pairMoveDuration + 2 * TestWorld.Frame);
        return pair;
    }

    /// <summary>
    /// Sets the flag alone: items already spawned stay in the shelf's list.
    /// </summary>
    public static void EmptyShelves(ItemMatchLevel stage)
    {
        foreach (var shelf in stage.shelves) shelf.isEmpty = true;
    }

    /// <summary>As the tray does: the pair found correct leaves its slot, then the match is counted.</summary>
    public static void CountMatchFreeing(ItemMatchLevel stage, int slot)
    {
        // The slot is emptied before the match is counted, so that the tray no longer holds the
        // pair when AddmatchPoints looks at the stage. The pair's object itself is not destroyed
        // here.
        stage.matchManager.itemPairSlots[slot].itemPair = null;
        stage.AddmatchPoints();
    }

    /// <summary>Empties the shelves and counts the match that takes the last pair from the tray.</summary>
    public void ClearStage(ItemMatchLevel stage)
    {
        // Both the shelves and the tray must be empty when the match is counted, as that call is
        // what completes the stage. It overwrites slot 0 and returns at once; callers then wait
        // about two seconds for the hand-over.
        EmptyShelves(stage);
        PutPair(stage, 0);
        CountMatchFreeing(stage, 0);
    }

    /// <summary>Begins the scene and runs the first frame (the level start).</summary>
    public LevelRig Start()
    {
        // Records, locks and a chosen stage must be set before this call, since the first frame
        // already starts the level. Returning the rig lets a test build and start it in one
        // expression.
        Scene.Begin();
        Step(1);
        return this;
    }

    public void Step(int frames) => ShellScene.Frames(Scene, frames);

    public void Seconds(double seconds)
    {
        // The small tolerance keeps rounding in the summed frame times from adding an extra frame.
        // Time moves in whole frames, so the wait may run slightly over, and zero seconds steps
        // none.
        double end = Scene.Time + seconds - 1e-6;
        while (Scene.Time < end) Scene.Step(TestWorld.Frame);
    }

    /// <summary>
    /// Replaces the whole saved record, so coins fall back to 0 unless given. Call it before
    /// building a rig on the same store.
    /// </summary>
    public static void SaveLevel(IKeyValueStore store, int level, float coins = 0f) =>
        store.SetString(GameDataBase.saveGameDataKey, ShellScene.Record(level, coins));
}
