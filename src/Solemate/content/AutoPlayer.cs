using System.Numerics;
using Solemate.Board;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Shell;
using Solemate.Tutorial;

namespace Solemate.Content;

public enum AutoPlayMode
{
    /// <summary>Clears every stage and presses "next level" on the complete panel.</summary>
    Solve,
    /// <summary>Fills the tray with pairs that cannot swap, to reach the fail panel.</summary>
    Fail,
}

/// <summary>
/// Plays the running scene as a person would, through real taps at screen positions: it waits until the tray is at
/// rest, asks the solver which shelf to take next, taps that shelf's front object where the camera shows it, and
/// presses the controls of the "complete" and "fail" panels. Hosts call <see cref="BeforeFrame"/> before each step.
/// </summary>
public sealed class AutoPlayer(Scene scene, AutoPlayMode mode = AutoPlayMode.Solve)
{
    /// <summary>Seconds of rest after a tap before the next one, so slides and flights settle.</summary>
    public float RestSeconds { get; set; } = 0.9f;
    /// <summary>Seconds a panel stays open before the player presses its control, as a person reads it first.</summary>
    public float ReadSeconds { get; set; } = 1.5f;
    public int Taps { get; private set; }
    public int PanelPresses { get; private set; }
    public AutoPlayMode Mode { get; } = mode;
    public Scene Scene => scene;

    // The first tap also waits, so the shelves have grown their front objects into view.
    double lastAction;
    readonly Dictionary<string, double> openSince = new();

    public void BeforeFrame()
    {
        if (!scene.IsLive || scene.Time - lastAction < RestSeconds) return;
        var registry = GameRegistry.RegistryInstance;
        if (registry == null || registry.SceneObject.Scene != scene) return;

        if (TryPress(registry, "complete") || (Mode == AutoPlayMode.Solve && TryPress(registry, "fail"))) return;
        if (TryPressTutorial()) return;
        if (IsOpen(registry, "fail")) return;

        var manager = registry.levelManager;
        // After the last stage the level number is already the next one; wait for the panel.
        if (manager.currentLevel < 0 || manager.currentLevel >= manager.levels.Length) return;
        var stage = manager.GetCurrentLevel();
        if (!stage.SceneObject.ActiveInHierarchy || stage.levelCompleted) return;
        var tray = stage.matchManager;
        if (!AtRest(tray)) return;

        int shelf = Mode == AutoPlayMode.Solve ? NextToSolve(stage) : NextToFail(stage);
        if (shelf < 0) return;
        // A tutorial's blockers let only its highlighted front through: tap that one while they are up.
        if (FrontPoint(stage.shelves[shelf]) is not Vector2 point || UiInput.HitTest(scene, point) != null)
        {
            shelf = Uncovered(stage);
            if (shelf < 0) return;
            point = FrontPoint(stage.shelves[shelf])!.Value;
        }
        scene.QueueTap(point);
        Taps++;
        lastAction = scene.Time;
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
    public static bool AtRest(MatchManager tray)
    {
        if (tray.isMatching || tray.isPositioningPair || tray.isBoxing || tray.isMakingSpace) return false;
        foreach (var pair in tray.itemPairRefrences)
            if (!pair.Alive() || pair.slot == null || pair.slot.itemPair != pair) return false;
        bool gap = false;
        foreach (var slot in tray.itemPairSlots)
        {
            bool occupied = slot.itemPair.Alive();
            if (occupied && gap) return false;
            gap |= !occupied;
        }
        return true;
    }

    /// <summary>Where the player sees the shelf's armed front object, or null when there is none to tap.</summary>
    Vector2? FrontPoint(ItemShelf shelf)
    {
        var front = FrontObject(shelf);
        var collider = front?.GetComponent<BoxCollider>();
        if (collider == null || !collider.Enabled) return null;
        return scene.MainCamera!.WorldToScreenPoint(front!.TransformPoint(collider.Center), scene.ScreenSize);
    }

    /// <summary>The first shelf whose armed front no user-interface element covers, or -1.</summary>
    int Uncovered(ItemMatchLevel stage)
    {
        for (int s = 0; s < stage.shelves.Length; s++)
            if (FrontPoint(stage.shelves[s]) is Vector2 p && UiInput.HitTest(scene, p) == null) return s;
        return -1;
    }

    static SceneObject? FrontObject(ItemShelf shelf)
    {
        if (shelf.isEmpty || shelf.isLocked || shelf.itemSelectionCount >= shelf.dynamicObjects.Count) return null;
        var o = shelf.dynamicObjects[shelf.itemSelectionCount].object_;
        return o.Alive() && o.ActiveInHierarchy ? o : null;
    }

    static LevelSolver.Pair? PairOf(ItemPair? pair) =>
        pair.Alive() && pair!.items.Count >= 2 ? new LevelSolver.Pair(pair.items[0].itemMeshIndex, pair.items[1].itemMeshIndex) : null;

    static List<LevelSolver.Pair> TrayPairs(MatchManager tray)
    {
        var list = new List<LevelSolver.Pair>();
        foreach (var slot in tray.itemPairSlots)
            if (PairOf(slot.itemPair) is LevelSolver.Pair p) list.Add(p);
        return list;
    }

    /// <summary>The remaining pairs of each shelf, front first, up to its first entry that is not a pair.</summary>
    static List<IReadOnlyList<LevelSolver.Pair>> ShelfPairs(ItemMatchLevel stage)
    {
        var shelves = new List<IReadOnlyList<LevelSolver.Pair>>();
        foreach (var shelf in stage.shelves)
        {
            var pairs = new List<LevelSolver.Pair>();
            if (!shelf.isEmpty)
                for (int k = shelf.itemSelectionCount; k < shelf.dynamicObjects.Count; k++)
                {
                    if (PairOf(shelf.dynamicObjects[k].itemPair) is not LevelSolver.Pair p) break;
                    pairs.Add(p);
                }
            shelves.Add(pairs);
        }
        return shelves;
    }

    static List<int?> Locks(ItemMatchLevel stage)
    {
        var locks = new List<int?>();
        foreach (var shelf in stage.shelves) locks.Add(shelf.isLocked ? shelf.unlockScore : null);
        return locks;
    }

    static int NextToSolve(ItemMatchLevel stage)
    {
        var shelves = ShelfPairs(stage);
        var tray = TrayPairs(stage.matchManager);
        int slots = stage.matchManager.itemPairSlots.Length;
        var plan = LevelSolver.Solve(shelves, slots, tray, Locks(stage), stage.matchScore);
        if (plan != null && plan.Count > 0) return plan[0];
        // No way to clear from here: take any tappable shelf that does not fail at once.
        for (int s = 0; s < shelves.Count; s++)
            if (shelves[s].Count > 0 && !stage.shelves[s].isLocked && LevelSolver.Land(tray, shelves[s][0], slots, out _) != null) return s;
        for (int s = 0; s < shelves.Count; s++)
            if (shelves[s].Count > 0 && !stage.shelves[s].isLocked) return s;
        return -1;
    }

    static int NextToFail(ItemMatchLevel stage)
    {
        var shelves = ShelfPairs(stage);
        var tray = TrayPairs(stage.matchManager);
        int fallback = -1;
        for (int s = 0; s < shelves.Count; s++)
        {
            if (shelves[s].Count == 0 || stage.shelves[s].isLocked) continue;
            if (fallback < 0) fallback = s;
            var p = shelves[s][0];
            bool shares = false;
            foreach (var t in tray) shares |= t.Shoe0 == p.Shoe0 || t.Shoe0 == p.Shoe1 || t.Shoe1 == p.Shoe0 || t.Shoe1 == p.Shoe1;
            if (!shares) return s;
        }
        return fallback;
    }
}
