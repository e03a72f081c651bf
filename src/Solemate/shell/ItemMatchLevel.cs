using Solemate.Board;
using Solemate.Platform;
using Solemate.Shelves;

namespace Solemate.Shell;

/// <summary>One stage: shelves and a slot tray; counts matches and completes when everything is cleared.</summary>
public sealed class ItemMatchLevel : Component
{
    public bool levelCompleted;
    public int matchScore;
    public ParticleEffect onLevelCompleteFx = null!;
    public ItemShelf[] shelves = Array.Empty<ItemShelf>();
    public MatchManager matchManager = null!;
    public EventList onLevelStartEvent = new();
    public EventList onLevelCompleteEvent = new();
    public static readonly Notification OnLevelReset = new("ItemMatchLevel.OnLevelReset");
    public List<LockedItemBox> lockedItemBoxes = new();

    const float CompletionDelay = 2f;

    /// <summary>
    /// Seconds a board with no move left waits before it counts as lost: longer than any cutter count, box opening
    /// or slide still on its way, which the checks below may not all see.
    /// </summary>
    public const float DeadBoardSeconds = 2f;
    float deadFor;

    /// <summary>Activates the stage; its shelves then run for the first time and spawn their rows.</summary>
    public void StartLevel()
    {
        // What earlier stages gave back may now be built again: nothing of theirs runs any more.
        Scene.OpenRecycled();
        SceneObject.SetActive(true);
    }

    public void DisableLevel() => SceneObject.SetActive(false);

    /// <summary>Switches the finished stage off for good; its shelf objects are given back for later stages.</summary>
    public void EndStage()
    {
        SceneObject.SetActive(false);
        for (int i = 0; i < shelves.Length; i++) shelves[i].ClearAway();
        lockedItemBoxes.Clear();
    }

    /// <summary>Runs when the level manager's camera move ends: lights this stage's indicator.</summary>
    public void OnStartLevel()
    {
        onLevelStartEvent.Invoke();
        var registry = GameRegistry.RegistryInstance;
        var manager = registry.levelManager;
        manager.UpdateUIElement();
        registry.levelUIElement.levelIndicators[manager.matchLevel].forgroundImage.SceneObject.SetActive(true);
    }

    /// <summary>Makes every spawned shelf object untappable.</summary>
    public void DisableSelection()
    {
        for (int i = 0; i < shelves.Length; i++)
        {
            var objects = shelves[i].dynamicObjects;
            for (int j = 0; j < objects.Count; j++)
            {
                var collider = objects[j].object_.GetComponent<BoxCollider>();
                if (collider != null) collider.Enabled = false;
            }
        }
    }

    /// <summary>Counts one match; called by the tray once per completed match.</summary>
    public void AddmatchPoints()
    {
        matchScore += 1;
        var counter = GameRegistry.RegistryInstance.matchesCountUIElement;
        counter.count = matchScore;
        counter.UpdateElement();
        Check();
        CheckForUnlockableShelves();
    }

    public void CheckLevelCompleted() => Check();

    // A tray that is not full and cannot swap, beside shelves whose fronts are all closed boxes or locks, would
    // otherwise wait forever: it neither completes nor fails. Such a board is a lost level, like a full tray.
    protected internal override void OnUpdate()
    {
        if (levelCompleted || HasMoveLeft())
        {
            deadFor = 0f;
            return;
        }
        deadFor += Scene.DeltaTime;
        if (deadFor < DeadBoardSeconds) return;
        deadFor = 0f;
        Check();
        if (!levelCompleted) GameRegistry.RegistryInstance.levelManager.FailLevel();
    }

    /// <summary>A front that takes a tap, or something still on its way that may bring one.</summary>
    public bool HasMoveLeft()
    {
        for (int i = 0; i < shelves.Length; i++)
            if (shelves[i].TappableFront() != null) return true;
        return !matchManager.AtRest() || !ShelvesAtRest();
    }

    /// <summary>No cutter on its way to the counter and no sealed box in its opening, so the counts are final.</summary>
    public bool ShelvesAtRest()
    {
        // A cutter on its way has left its shelf for the scene's top level: only the roots need a look.
        var roots = Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyed && roots[i].GetComponent<BoxCutter>() != null) return false;
        for (int i = 0; i < lockedItemBoxes.Count; i++)
        {
            var box = lockedItemBoxes[i];
            if (box.Alive() && box.cutter.Alive() && box.cutter.LocalScale.X > 0f) return false;
        }
        return true;
    }


    /// <summary>Complete once every shelf is empty and the tray holds no pair; never twice.</summary>
    public void Check()
    {
        for (int i = 0; i < shelves.Length; i++)
            if (!shelves[i].isEmpty) return;
        var slots = matchManager.itemPairSlots;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].itemPair.Alive()) return;
        if (levelCompleted) return;
        levelCompleted = true;
        LevelComplete();
    }

    // A skip and a cleared board, or two skips, within the wait would otherwise hand over twice.
    bool completing;

    /// <summary>Also the level manager's skip: completes without the board being cleared. Once per stage.</summary>
    public void LevelComplete()
    {
        if (completing) return;
        completing = true;
        onLevelCompleteFx.Play();
        StartRoutine(CompletionDelay, Completed, this);
    }

    static readonly Action<object> Completed = static s => ((ItemMatchLevel)s).CompleteLevel();

    /// <summary>The end of the completion's wait.</summary>
    public void CompleteLevel()
    {
        onLevelCompleteEvent.Invoke();
        // After the last stage the level end has already advanced the number, so this shows the next level.
        var registry = GameRegistry.RegistryInstance;
        registry.levelUIElement.levelText.Text = registry.levelManager.LevelLabel(registry.levelManager.currentLevel);
    }

    /// <summary>Opens every locked shelf whose count is reached. Each opening takes its score away and checks
    /// again before returning, so a later shelf opens only on what is left.</summary>
    public void CheckForUnlockableShelves()
    {
        for (int i = 0; i < shelves.Length; i++)
        {
            var shelf = shelves[i];
            if (shelf.isLocked && matchScore >= shelf.unlockScore) shelf.locker!.OnUnlockCountReached(this);
        }
    }

    /// <summary>Resets the stage in place. Completion and the HUD counter stay as they are.</summary>
    public void RestartLevel()
    {
        lockedItemBoxes.Clear();
        var slots = matchManager.itemPairSlots;
        for (int i = 0; i < slots.Length; i++)
        {
            var pair = slots[i].itemPair;
            if (!pair.Alive()) continue;
            Scene.Destroy(pair!.SceneObject);
            slots[i].itemPair = null;
        }
        matchManager.itemPairRefrences.Clear();
        matchManager.itemPairWaitList.Clear();
        for (int i = 0; i < shelves.Length; i++) shelves[i].Regenerate();
        matchScore = 0;
        matchManager.ClearFlags();
        var registry = GameRegistry.RegistryInstance;
        registry.boxCutterUIElement.count = 0;
        // The stage is played afresh, so its next failure is reported again.
        if (registry.levelManager != null) registry.levelManager.failureReported = false;
        OnLevelReset.Raise();
    }
}
