/*
 * Drives one game scene host from a seeded random source and audits the board between steps. Run
 * loads the scene, then loops: it queues taps and focus changes, steps the host by one frame, and
 * hands the result to Check, which calls the separate promise checks. The Tap methods turn shelves
 * and buttons into screen points, while the checks compare the live stage and the recorded
 * analytics events with what earlier frames left in the fields. Game state is reached through
 * statics such as GameRegistry.RegistryInstance and ItemPair.onMatchPairs, so two runs must not
 * overlap. Outcome is put together from the counters these checks fill.
 */
using System.Numerics;
using Solemate.Board;
using Solemate.Content;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Shell;
using Solemate.Tests.Support;

namespace Solemate.Tests.Play;

/// <summary>
/// Plays a built game with random taps at random frame gaps (several in one frame, or up to 40 frames apart), double
/// clicks and focus losses, and
/// checks after every frame what the rules promise. A run is deterministic for its seed; a broken promise throws
/// with the seed, the frame and what was seen, so the run can be replayed.
/// </summary>
public sealed class RandomPlay
{
    /// <summary>
    /// StartLevel is written into the save as currentLevel without a range check, so the caller
    /// must pick a level the content has.
    /// </summary>
    public sealed record Settings(int Seed, int Taps, int StartLevel = 1);

    /// <summary>What one run did, for the test's own sanity checks.</summary>
    public sealed record Outcome(int Taps, long Frames, int Matches, int Failures, int StagesCompleted, int Loads);

    /// <summary>Seconds of game time without any change on the board, panels or level before a run counts as stalled.</summary>
    const double StallSeconds = 60;
    /// <summary>Seconds a cleared board may take to be counted as complete.</summary>
    const double CompletionGrace = 0.5;

    readonly ContentSet content;
    readonly Settings settings;
    readonly Random random;
    readonly TestWorld world;
    readonly SceneHost host;

    int taps, matches, failures, stagesCompleted;
    long frame;
    int matchSignals;
    /// <summary>
    /// Highest point reached is not kept, only the score seen in the last frame; a stage not met
    /// before counts from 0.
    /// </summary>
    readonly Dictionary<ItemMatchLevel, int> lastScore = new();
    readonly HashSet<ItemMatchLevel> completedStages = new();
    /// <summary>
    /// Scene time at which the board was first seen cleared, or -1 while it is not. noMoveSince
    /// below works the same way.
    /// </summary>
    double clearedSince = -1;
    double noMoveSince = -1;
    string progress = "";
    double progressAt;

    /// <summary>
    /// The save has to be in the store before the world is built on it, and the world has to exist
    /// before the host builds a scene, because the factory's lambda reads the world field when it
    /// is called.
    /// </summary>
    public RandomPlay(ContentSet content, Settings settings)
    {
        this.content = content;
        this.settings = settings;
        random = new Random(settings.Seed);
        var store = new MemoryKeyValueStore();
        store.SetString(GameDataBase.saveGameDataKey,
            "{\"currentLevel\":" + settings.StartLevel + ",\"currency\":0,\"isIntroTutorialComplete\":false,\"isLockShelfTutorialComplete\":false,\"isLockBoxTutorialComplete\":false}");
        world = new TestWorld(store);
        host = new SceneHost(new GameSceneFactory(content, () => world.Services).Build);
    }

    Scene Scene => host.Current;

    /// <summary>Called after every frame's checks with the frame number, for tracing a replayed run.</summary>
    public Action<Scene, long>? AfterFrame { get; init; }

    public Outcome Run()
    {
        ItemPair.onMatchPairs.Subscribe(OnMatchSignal);
        try
        {
            host.Load(0);
            // Frames still to pass without a tap. Starting at 0 puts a tap before the first step;
            // a drawn gap of 3 lets three more frames go by untapped after the tap's own frame.
            int gap = 0;
            while (taps < settings.Taps)
            {
                if (gap-- <= 0)
                {
                    // Now and then several taps land in one frame.
                    int burst = random.Next(8) == 0 ? random.Next(2, 4) : 1;
                    // A burst is 2 or 3 taps, cut short when the budget is used up. While the
                    // scene is not live TapSomething counts nothing, so the run keeps stepping
                    // until taps land again.
                    for (int i = 0; i < burst && taps < settings.Taps; i++) TapSomething();
                    gap = random.Next(5) == 0 ? random.Next(0, 2) : random.Next(0, 41);
                }
                MaybeLoseFocus();
                // Cleared right before the step, so that CheckStages compares a score rise only
                // with the pairs signalled in that same frame.
                matchSignals = 0;
                // What the frame reports belongs to the scene it ran in, even if it asked for a reload.
                loadsBeforeStep = host.Loads;
                // A crash names the run too, so it can be replayed.
                try { host.Step(TestWorld.Frame); }
                catch (Exception e) { throw new InvalidOperationException(Broken("the frame threw").Message, e); }
                // Counted after the step: a crash in the very first step is reported as frame 0, a
                // promise found broken after it as frame 1.
                frame++;
                Check();
                AfterFrame?.Invoke(Scene, frame);
            }
            return new Outcome(taps, frame, matches, failures, stagesCompleted, host.Loads);
        }
        finally
        {
            // The event is static and would go on calling this run's handler, and keep the run in
            // memory, after it has ended or thrown.
            ItemPair.onMatchPairs.Unsubscribe(OnMatchSignal);
            host.Shutdown();
        }
    }

    void OnMatchSignal() => matchSignals++;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw themselves and Run can
    /// reuse the message around a crash.
    /// </summary>
    Exception Broken(string what) =>
        new InvalidOperationException($"random play seed {settings.Seed} (start level {settings.StartLevel}), frame {frame}, tap {taps}, {Where()}: {what}");

    static string Where()
    {
        var manager = GameRegistry.RegistryInstance?.levelManager;
        return manager == null ? "no level" : $"level {manager.currentLevel} stage {manager.matchLevel}";
    }

    // ---- Taps ----------------------------------------------------------------------------------------

    void TapSomething()
    {
        var scene = Scene;
        if (!scene.IsLive) return;
        // Counted before the kind is chosen, because each path below ends in exactly one queued
        // tap: a shelf that offers nothing falls through to a button, and that to a random point.
        // A roll under 8 with no earlier tap goes the same way.
        taps++;
        int roll = random.Next(100);
        // A double click: the same point again, in this frame or a few later (the gap is drawn after the tap).
        if (roll < 8 && lastTap is Vector2 again) Queue(scene, again);
        else if (roll < 78 && TapShelf(scene)) return;
        else if (roll < 95 && TapButton(scene)) return;
        else Queue(scene, new Vector2(random.NextSingle() * scene.ScreenSize.X, random.NextSingle() * scene.ScreenSize.Y));
    }

    Vector2? lastTap;

    void Queue(Scene scene, Vector2 point)
    {
        lastTap = point;
        scene.QueueTap(point);
    }

    /// <summary>Now and then the window loses its focus for a while and gets it back.</summary>
    void MaybeLoseFocus()
    {
        // Zero means the window has its focus. The return frame is at least one past the current
        // one, so it can't be zero: focus lost at frame 120 with a draw of 5 comes back before the
        // step at frame 125.
        if (focusBackAt > 0 && frame >= focusBackAt)
        {
            host.SetFocus(true);
            focusBackAt = 0;
        }
        else if (focusBackAt == 0 && random.Next(400) == 0)
        {
            host.SetFocus(false);
            focusBackAt = frame + random.Next(1, 30);
        }
    }

    long focusBackAt;

    bool TapShelf(Scene scene)
    {
        var stage = CurrentStage();
        if (stage == null || stage.shelves.Length == 0 || scene.MainCamera == null) return false;
        var shelf = stage.shelves[random.Next(stage.shelves.Length)];
        if (shelf.dynamicObjects.Count == 0) return false;
        // Mostly the front object, sometimes one behind it.
        int index = Math.Min(shelf.itemSelectionCount + (random.Next(6) == 0 ? 1 : 0), shelf.dynamicObjects.Count - 1);
        // On a shelf with 3 objects and a selection count of 3, the clamp yields index 2, the last
        // object, which may already be gone; hence the Alive test.
        var o = shelf.dynamicObjects[index].object_;
        if (!o.Alive()) return false;
        var collider = o.GetComponent<BoxCollider>();
        var centre = o.TransformPoint(collider?.Center ?? Vector3.Zero);
        var point = scene.MainCamera.WorldToScreenPoint(centre, scene.ScreenSize);
        // Up to 5 pixels off on each axis, so taps do not all hit the exact centre.
        point += new Vector2(random.NextSingle() * 10f - 5f, random.NextSingle() * 10f - 5f);
        Queue(scene, point);
        return true;
    }

    bool TapButton(Scene scene)
    {
        var buttons = new List<Button>();
        // Buttons in a group faded to half or less are left out, though they may be active and
        // enabled.
        foreach (var b in scene.FindComponents<Button>())
            if (b.IsActiveAndEnabled && UiInput.GroupState(b.SceneObject).Alpha > 0.5f) buttons.Add(b);
        if (buttons.Count == 0) return false;
        var button = buttons[random.Next(buttons.Count)];
        var rect = button.GetComponent<UiRect>();
        var canvas = button.SceneObject.GetComponentInParent<Canvas>();
        if (rect == null || canvas == null) return false;
        var r = rect.WorldRect(scene.ScreenSize);
        float s = canvas.ScaleFor(scene.ScreenSize);
        // The canvas rectangle is scaled to pixels and its height is turned over: on a screen 1000
        // high, a centre at y 100 with scale 2 gives 1000 - 200 = 800.
        Queue(scene, new Vector2(r.Center.X * s, scene.ScreenSize.Y - r.Center.Y * s));
        return true;
    }

    ItemMatchLevel? CurrentStage()
    {
        var registry = GameRegistry.RegistryInstance;
        // The static registry can be dead or belong to another scene than the current one; its
        // stages must not be judged then, and callers take null as no stage in play.
        if (registry == null || !registry.Alive() || registry.SceneObject.Scene != Scene) return null;
        var manager = registry.levelManager;
        if (manager.currentLevel < 0 || manager.currentLevel >= manager.levels.Length) return null;
        var level = manager.levels[manager.currentLevel];
        foreach (var stage in level.matchLevels)
            if (stage.SceneObject.ActiveInHierarchy) return stage;
        return null;
    }

    // ---- Promises ------------------------------------------------------------------------------------

    void Check()
    {
        var scene = Scene;
        if (!scene.IsLive) return;
        CheckPairs(scene);
        CheckStages(scene);
        CheckFailures();
        CheckLevels();
        CheckStall(scene);
        CheckMoves(scene);
    }

    void CheckLevels()
    {
        var manager = GameRegistry.RegistryInstance?.levelManager;
        if (manager == null) return;
        int active = 0;
        foreach (var level in manager.levels)
            foreach (var stage in level.matchLevels)
                if (stage.SceneObject.ActiveInHierarchy) active++;
        if (active > 1) throw Broken($"{active} stages are in play at once");

        // A level starts again (retry, reload), or after its predecessor was completed, or the list starts over.
        for (; checkedEvents < world.Analytics.Events.Count; checkedEvents++)
        {
            var e = world.Analytics.Events[checkedEvents];
            // Takes the number after the first underscore, so Level_12 gives 12.
            int n = int.Parse(e.LevelName.AsSpan(e.LevelName.IndexOf('_') + 1), System.Globalization.CultureInfo.InvariantCulture);
            if (e.Kind == AnalyticsEvent.FinishKind)
            {
                if (e.Completed) { lastCompleted = n; completedSinceStart = true; }
                continue;
            }
            // With level 3 last started and last completed, 3 or 4 may start and 5 throws. The
            // first start is exempt, and once the last level in the list has been completed any
            // start passes.
            if (lastStarted >= 0 && n != lastStarted && n != lastCompleted + 1 && lastCompleted < manager.levels.Length - 1)
                throw Broken($"{e.LevelName} started after Level_{lastStarted} with Level_{lastCompleted} the last completed");
            // In one scene a level starts only after the one before it was completed.
            if (startedInLoad == loadsBeforeStep && !completedSinceStart)
                throw Broken($"{e.LevelName} started again in one scene with no level completed since Level_{lastStarted} started");
            lastStarted = n;
            startedInLoad = loadsBeforeStep;
            completedSinceStart = false;
        }
    }

    /// <summary>
    /// checkedEvents is a cursor, so each event is judged once. The first start passes the
    /// one-scene rule because Run loads a scene before stepping, which makes loadsBeforeStep differ
    /// from the initial 0 of startedInLoad.
    /// </summary>
    int checkedEvents, lastStarted = -1, lastCompleted = -1, startedInLoad, loadsBeforeStep;
    bool completedSinceStart;

    void CheckPairs(Scene scene)
    {
        var faults = BoardInvariants.Faults(scene);
        if (faults.Count > 0) throw Broken(string.Join("; ", faults));
    }

    void CheckStages(Scene scene)
    {
        var stage = CurrentStage();
        if (stage == null) { clearedSince = -1; return; }

        int before = lastScore.TryGetValue(stage, out int s) ? s : 0;
        if (stage.matchScore > before)
        {
            // A rise of 2 needs at least two signals in the frame, and any rise needs one. More
            // signals than rise is accepted.
            int added = stage.matchScore - before;
            if (added > Math.Max(1, matchSignals) || matchSignals == 0)
                throw Broken($"the match count rose by {added} in a frame that made {matchSignals} correct pairs");
            matches += added;
        }
        lastScore[stage] = stage.matchScore;

        if (stage.levelCompleted)
        {
            // levelCompleted is seen again on later frames, so the set makes sure the stage is
            // counted once.
            if (completedStages.Add(stage)) stagesCompleted++;
            clearedSince = -1;
            return;
        }
        // Cleared means every shelf is empty, no slot holds a living pair and the tray's reference
        // list is empty. One frame that fails this starts the grace period afresh.
        bool cleared = true;
        foreach (var shelf in stage.shelves) cleared &= shelf.isEmpty;
        foreach (var slot in stage.matchManager.itemPairSlots) cleared &= !slot.itemPair.Alive();
        cleared &= stage.matchManager.itemPairRefrences.Count == 0;
        if (!cleared) { clearedSince = -1; return; }
        if (clearedSince < 0) clearedSince = scene.Time;
        else if (scene.Time - clearedSince > CompletionGrace) throw Broken("the stage's shelves and tray are empty but it never completes");
    }

    void CheckFailures()
    {
        // Between two level starts a level fails at most once.
        int sinceStart = 0;
        // The whole list is walked on each call, so the count is rebuilt rather than carried over.
        // Start, fail, start, fail passes; start, fail, fail throws.
        foreach (var e in world.Analytics.Events)
        {
            if (e.Kind == AnalyticsEvent.StartKind) sinceStart = 0;
            else if (!e.Completed && ++sinceStart > 1) throw Broken($"{e.LevelName} failed twice in one attempt");
        }
        int total = 0;
        foreach (var e in world.Analytics.Events) if (e.Kind == AnalyticsEvent.FinishKind && !e.Completed) total++;
        failures = total;
    }

    void CheckStall(Scene scene)
    {
        var registry = GameRegistry.RegistryInstance;
        var stage = CurrentStage();
        var manager = registry?.levelManager;
        // A snapshot of all that counts as progress, with -1 for parts not there. Having
        // host.Loads in it makes a reload restart the stall clock on the new scene's time.
        string now = string.Join(",", host.Loads, manager?.currentLevel ?? -1, manager?.matchLevel ?? -1, stage?.matchScore ?? -1,
            stage?.levelCompleted ?? false, Taken(stage), stage?.matchManager.itemPairRefrences.Count ?? -1, OpenPanels(scene),
            registry?.boxCutterUIElement.count ?? -1, world.Analytics.Events.Count);
        if (now != progress)
        {
            progress = now;
            progressAt = scene.Time;
            return;
        }
        if (scene.Time - progressAt > StallSeconds) throw Broken($"play stalled: nothing changed for {StallSeconds} s ({now})");
    }

    // The driver's own restarts would hide a stall from the check above: a board with no move must end itself.
    void CheckMoves(Scene scene)
    {
        var stage = CurrentStage();
        var fail = GameRegistry.RegistryInstance?.GetDialogueItem("fail");
        if (stage == null || stage.levelCompleted || (fail != null && fail.isOpen) || stage.HasMoveLeft())
        {
            noMoveSince = -1;
            return;
        }
        // The stage gets its own DeadBoardSeconds plus one second to end itself. A possible move,
        // a completed stage or an open fail panel resets the wait.
        if (noMoveSince < 0) noMoveSince = scene.Time;
        else if (scene.Time - noMoveSince > ItemMatchLevel.DeadBoardSeconds + 1)
            throw Broken("no tap is possible, nothing is on its way, and the stage neither completes nor fails: " + Describe(stage));
    }

    static string Describe(ItemMatchLevel stage)
    {
        var tray = stage.matchManager;
        var text = new System.Text.StringBuilder("tray [");
        // One pair 1,2 in a tray of four reads "tray [1,2 - - - ];".
        foreach (var slot in tray.itemPairSlots)
            text.Append(slot.itemPair.Alive() ? $"{slot.itemPair!.items[0].itemMeshIndex},{slot.itemPair.items[1].itemMeshIndex} " : "- ");
        text.Append(tray.CheckForMatchingPairsInSlots() ? "] a swap is possible;" : "];");
        foreach (var shelf in stage.shelves)
        {
            text.Append(shelf.isLocked ? $" locked {shelf.unlockScore}:" : " shelf:");
            for (int k = shelf.itemSelectionCount; k < shelf.spawnableShelfItems.Length; k++)
                text.Append(' ').Append(shelf.spawnableShelfItems[k].spawnType);
        }
        // Reads the registry without a null test, which holds because CheckMoves only gets here
        // with a stage, and CurrentStage finds one only through a living registry.
        return text.Append($"; score {stage.matchScore}, cutters {GameRegistry.RegistryInstance.boxCutterUIElement.count}").ToString();
    }

    static int Taken(ItemMatchLevel? stage)
    {
        if (stage == null) return -1;
        int n = 0;
        // Selections weigh 2 so that one made in the frame a lock opens still shows: +2 and -1
        // change the sum by 1, where equal weights would cancel out.
        foreach (var shelf in stage.shelves) n += shelf.itemSelectionCount * 2 + (shelf.isLocked ? 1 : 0) + (shelf.isEmpty ? 1 : 0);
        return n;
    }

    static string OpenPanels(Scene scene)
    {
        var open = new List<string>();
        foreach (var panel in scene.FindComponents<Solemate.Tutorial.GenericDialogueItem>())
            if (panel.isOpen) open.Add(panel.dialogueId ?? "?");
        // Names of usable buttons are included too, so a button that appears or goes counts as a
        // change even when no panel opens.
        foreach (var b in scene.FindComponents<Button>())
            if (b.IsActiveAndEnabled) open.Add(b.SceneObject.Name);
        return string.Join("|", open);
    }
}
