using System.Numerics;
using Solemate.Board;
using Solemate.Content;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Shell;
using Solemate.Tutorial;

namespace Solemate.Solving;

public enum AutoPlayMode
{
    /// <summary>Clears every stage and presses "next level" on the complete panel.</summary>
    Solve,
    /// <summary>Fills the tray with pairs that cannot swap, to reach the fail panel.</summary>
    Fail,
    /// <summary>Taps open shelves by a seeded random draw, half of them the ones <see cref="Fail"/> would take, and
    /// presses Retry on the fail panel: lost boards, the hint's searches of them and retries.</summary>
    Careless,
}

/// <summary>
/// Plays the running scene as a person would, through real taps at screen positions: it waits until the board is at
/// rest (tray, cutters, box openings), reads the stage into the rules, asks the solver which shelf to take next and
/// taps that shelf's front object (a pair or a cutter) where the camera shows it. Fronts that something on the screen
/// covers are left alone (while a tutorial's blockers are up only its highlighted front is open); it presses a
/// tutorial's proceed button and the controls of the "complete" and "fail" panels, each after reading them.
/// Hosts call <see cref="BeforeFrame"/> before each step.
/// </summary>
public sealed class AutoPlayer(Scene scene, AutoPlayMode mode = AutoPlayMode.Solve, int seed = 0)
{
    /// <summary>Seconds of rest after a tap before the next one, so slides and flights settle.</summary>
    public float RestSeconds { get; set; } = 0.9f;
    /// <summary>Seconds a panel stays open before the player presses its control, as a person reads it first.</summary>
    public float ReadSeconds { get; set; } = 1.5f;
    public int Taps { get; private set; }
    /// <summary>Times the board was not what the rules said a tap would leave: the rules and the game disagree.</summary>
    public int Surprises { get; private set; }
    public int PanelPresses { get; private set; }
    public AutoPlayMode Mode { get; } = mode;
    public Scene Scene => scene;
    readonly Random random = new(seed);

    // The first tap also waits, so the shelves have grown their front objects into view.
    double lastAction;
    readonly Dictionary<string, double> openSince = new();

    public void BeforeFrame()
    {
        NoteTutorial();
        if (!scene.IsLive || scene.Time - lastAction < RestSeconds) return;
        var registry = GameRegistry.RegistryInstance;
        if (registry == null || registry.SceneObject.Scene != scene) return;

        if (TryPress(registry, "complete") || (Mode != AutoPlayMode.Fail && TryPress(registry, "fail"))) return;
        if (TryPressTutorial()) return;
        if (IsOpen(registry, "fail")) return;
        // The stage panel passes over the top shelves and takes the taps that land on it, as a player waits it out.
        if (registry.GetDialogueItem("completeSublevel") is { } stagePanel && (stagePanel.isOpen || stagePanel.dialogue.Alpha > 0.01f)) return;

        var manager = registry.levelManager;
        // After the last stage the level number is already the next one; wait for the panel.
        if (manager.currentLevel < 0 || manager.currentLevel >= manager.levels.Length) return;
        var stage = manager.GetCurrentLevel();
        if (!stage.SceneObject.ActiveInHierarchy || stage.levelCompleted) return;
        // A box that has just opened grows its pair into view: rest again before tapping it.
        int closed = ClosedBoxes(stage);
        if (closed != closedBoxes)
        {
            closedBoxes = closed;
            lastAction = scene.Time;
            return;
        }
        var tray = stage.matchManager;
        if (!AtRest(tray)) return;

        if (!ShelvesAtRest(stage)) return;

        var only = UncoveredShelves(stage);
        // A tutorial's words are read before its target is tapped.
        if (only != null && scene.Time - tutorialSince < ReadSeconds) return;
        int shelf = Mode switch
        {
            AutoPlayMode.Solve => NextToSolve(stage, only),
            AutoPlayMode.Fail => NextToFail(stage, only),
            _ => NextAtRandom(stage, only),
        };
        if (shelf < 0) return;
        // A box the rules count as open may still be opening: wait for its pair.
        if (stage.shelves[shelf].TappableFront() is not { } front) return;
        scene.QueueTap(ScreenPoint(front));
        (expected, expectedOn, expectedShelf) = (pendingExpected, stage, shelf);
        Taps++;
        lastAction = scene.Time;
    }

    // The tutorial text last seen and when it came up; the sealed and mystery boxes still closed.
    string? tutorialText;
    double tutorialSince;
    int closedBoxes = -1;

    static int ClosedBoxes(ItemMatchLevel stage)
    {
        int n = 0;
        foreach (var shelf in stage.shelves)
            foreach (var e in shelf.spawnableShelfItems)
                if (e.spawnType is SpawnType.LockedBox or SpawnType.MystryBox) n++;
        return n;
    }

    /// <summary>Writes each tutorial text the player is shown to the log, once, so a run's log tells its steps.</summary>
    void NoteTutorial()
    {
        var registry = GameRegistry.RegistryInstance;
        if (registry == null || registry.SceneObject.Scene != scene || registry.tutorialManager == null) return;
        var label = registry.tutorialManager.introductionTutorial.text;
        string? shown = label.Alive() && label.SceneObject.ActiveInHierarchy && label.Text.Length > 0 ? label.Text : null;
        if (shown == tutorialText) return;
        tutorialText = shown;
        tutorialSince = scene.Time;
        if (shown != null) scene.Services.Log.Log("Auto player reads the tutorial: " + shown);
    }

    static bool IsOpen(GameRegistry registry, string id)
    {
        var panel = registry.GetDialogueItem(id);
        return panel != null && panel.isOpen && panel.dialogue.Alpha > 0.99f;
    }

    bool TryPress(GameRegistry registry, string id)
    {
        if (!IsOpen(registry, id))
        {
            openSince.Remove(id);
            return false;
        }
        if (!openSince.TryGetValue(id, out double since)) openSince[id] = since = scene.Time;
        if (scene.Time - since < ReadSeconds) return true;
        var panel = registry.GetDialogueItem(id)!;
        var button = panel.SceneObject.GetComponentInChildren<Button>();
        var rect = button?.GetComponent<UiRect>();
        var canvas = panel.SceneObject.GetComponentInParent<Canvas>();
        if (button == null || rect == null || canvas == null) return false;
        TapCentre(rect, canvas);
        PanelPresses++;
        lastAction = scene.Time;
        return true;
    }

    /// <summary>A tutorial waiting for its proceed button gets it pressed, once it has been read.</summary>
    bool TryPressTutorial()
    {
        var tutorials = scene.Find("Tutorials");
        var button = tutorials?.GetComponentInChildren<Button>();
        if (button == null || !button.IsActiveAndEnabled) { openSince.Remove("tutorial-proceed"); return false; }
        if (!openSince.TryGetValue("tutorial-proceed", out double since)) openSince["tutorial-proceed"] = since = scene.Time;
        if (scene.Time - since < ReadSeconds) return true;
        var rect = button.GetComponent<UiRect>();
        var canvas = tutorials!.GetComponent<Canvas>();
        if (rect == null || canvas == null) return false;
        TapCentre(rect, canvas);
        PanelPresses++;
        lastAction = scene.Time;
        openSince.Remove("tutorial-proceed");
        return true;
    }

    /// <summary>Taps the middle of a user-interface rectangle, in play-area pixels.</summary>
    void TapCentre(UiRect rect, Canvas canvas)
    {
        var r = rect.WorldRect(scene.ScreenSize);
        float s = canvas.ScaleFor(scene.ScreenSize);
        scene.QueueTap(new Vector2(r.Center.X * s, scene.ScreenSize.Y - r.Center.Y * s));
    }

    /// <summary>No flight, swap or box under way; every selected pair sits in its slot; the occupied slots are a run from the front.</summary>
    public static bool AtRest(MatchManager tray) => tray.AtRest();

    bool ShelvesAtRest(ItemMatchLevel stage) => stage.ShelvesAtRest();

    static Pair? PairOf(ItemPair? pair) =>
        pair.Alive() && pair!.items.Count >= 2 ? new Pair(pair.items[0].itemMeshIndex, pair.items[1].itemMeshIndex) : null;

    /// <summary>
    /// The live stage as the rules see it: each shelf's spawn list as it stands now (an opened box reads as a pair),
    /// how far it has been taken, the locks, the score, the tray, the cutters held.
    /// </summary>
    public static (StageModel Model, StageState State) Read(ItemMatchLevel stage)
    {
        var shelves = new List<ShelfModel>();
        int perBox = 2;
        foreach (var box in stage.lockedItemBoxes)
            if (box.Alive()) { perBox = box.requiredToUnlock; break; }
        foreach (var shelf in stage.shelves)
        {
            var entries = new List<Entry>();
            foreach (var e in shelf.spawnableShelfItems)
                entries.Add(new Entry((EntryKind)(int)e.spawnType, new Pair((int)e.itemPairId.X, (int)e.itemPairId.Y)));
            shelves.Add(new ShelfModel { Entries = entries, Locked = shelf.isLocked, UnlockScore = shelf.unlockScore, DisplayCount = shelf.objectDisplayCount });
        }
        var model = new StageModel { Shelves = shelves, SlotCount = stage.matchManager.itemPairSlots.Length, CuttersPerBox = perBox };
        var tray = new List<Pair>();
        foreach (var slot in stage.matchManager.itemPairSlots)
            if (PairOf(slot.itemPair) is Pair p) tray.Add(p);
        var state = new StageState
        {
            Taken = stage.shelves.Select(s => Math.Min(s.itemSelectionCount, s.spawnableShelfItems.Length)).ToArray(),
            Locked = stage.shelves.Select(s => s.isLocked).ToArray(),
            Score = stage.matchScore,
            Tray = tray,
            Cutters = GameRegistry.RegistryInstance.boxCutterUIElement.count,
            Opened = new bool[model.Boxes.Count],
        };
        return (model, state);
    }

    /// <summary>
    /// The shelves whose front a tap can reach, when something on the screen covers the others (a tutorial's
    /// blockers leave only the highlighted front open); null when nothing covers any.
    /// </summary>
    List<int>? UncoveredShelves(ItemMatchLevel stage)
    {
        var open = new List<int>();
        bool covered = false;
        for (int s = 0; s < stage.shelves.Length; s++)
        {
            if (stage.shelves[s].FrontObject() is not SceneObject front) continue;
            if (UiInput.HitTest(scene, ScreenPoint(front)) == null) open.Add(s);
            else covered = true;
        }
        return covered ? open : null;
    }

    Vector2 ScreenPoint(SceneObject front)
    {
        var collider = front.GetComponent<BoxCollider>();
        var centre = collider == null ? front.Position : front.TransformPoint(collider.Center);
        return scene.MainCamera!.WorldToScreenPoint(centre, scene.ScreenSize);
    }

    /// <summary>States one search may look at between two frames: a clearable stage needs a handful, a lost one is given up quickly.</summary>
    const int PlanBudget = 50_000;

    // The rest of the last plan and the state its next tap starts from: while play goes as planned, no new search.
    List<int>? plan;
    string? planFrom;
    // What the rules say the board looks like after the last tap, and the stage it was on.
    string? expected, pendingExpected;
    int expectedShelf;
    ItemMatchLevel? expectedOn;

    int NextToSolve(ItemMatchLevel stage, List<int>? only)
    {
        var (model, state) = Read(stage);
        if (expected != null && expectedOn == stage)
        {
            string seen = StageRules.Describe(model, state);
            if (seen != expected)
            {
                Surprises++;
                var manager = GameRegistry.RegistryInstance.levelManager;
                scene.Services.Log.Log($"Auto player: the board is not as the rules said (level {manager.currentLevel}, stage {manager.matchLevel}, after a tap on shelf {expectedShelf}): expected {expected}, found {seen}");
            }
        }
        expected = pendingExpected = null;
        var taps = StageRules.Taps(model, state);
        if (only != null) taps.RemoveAll(s => !only.Contains(s));
        if (taps.Count == 0) return -1;
        if (plan == null || plan.Count == 0 || planFrom != state.Key() || !taps.Contains(plan[0]))
        {
            plan = StageSolver.Solve(model, state, only, PlanBudget).Plan;
            if (plan == null || plan.Count == 0)
            {
                plan = null;
                // No way to clear from here: take a tap that does not fail at once.
                foreach (int s in taps)
                    if (!StageRules.Tap(model, state, s).Failed) return s;
                return taps[0];
            }
        }
        int next = plan[0];
        plan.RemoveAt(0);
        var after = StageRules.Tap(model, state, next);
        planFrom = after.Key();
        pendingExpected = StageRules.Describe(model, after);
        return next;
    }

    int NextAtRandom(ItemMatchLevel stage, List<int>? only)
    {
        var (model, state, taps) = OpenTaps(stage, only);
        if (taps.Count == 0) return -1;
        // Every other tap, on average, the one that fills the tray fastest: random taps alone seldom lose.
        return random.Next(2) == 0 ? FillingTap(model, state, taps) : taps[random.Next(taps.Count)];
    }

    static int NextToFail(ItemMatchLevel stage, List<int>? only)
    {
        var (model, state, taps) = OpenTaps(stage, only);
        return taps.Count == 0 ? -1 : FillingTap(model, state, taps);
    }

    /// <summary>The stage as the rules see it and the taps it allows, those a cover leaves open.</summary>
    static (StageModel Model, StageState State, List<int> Taps) OpenTaps(ItemMatchLevel stage, List<int>? only)
    {
        var (model, state) = Read(stage);
        var taps = StageRules.Taps(model, state);
        if (only != null) taps.RemoveAll(s => !only.Contains(s));
        return (model, state, taps);
    }

    static int FillingTap(StageModel model, StageState state, List<int> taps)
    {
        // A pair that shares no model with the tray fills it fastest.
        foreach (int s in taps)
        {
            var e = model.Shelves[s].Entries[state.Taken[s]];
            if (StageRules.KindNow(model, state, s, state.Taken[s]) == EntryKind.Pair && !state.Tray.Exists(t => t.Shares(e.Pair))) return s;
        }
        return taps[0];
    }
}
