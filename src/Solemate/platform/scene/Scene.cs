using System.Numerics;

namespace Solemate.Platform;

/// <summary>
/// Owns the objects of one loaded scene, its time and its frame loop.
/// <para>
/// Start-up runs in two waves: <see cref="Begin"/> runs the creation step (and enabling) of every component on an
/// active object; the first-run steps follow at the start of the first frame. Every frame advanced by
/// <see cref="Step"/> runs, in this fixed order:
/// 1 taps, 2 first runs, 3 per-frame updates, 4 tweens, 5 timed routines, 6 delayed calls, 7 destruction.
/// </para>
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();
    readonly List<Component> components = new();
    readonly List<Component> updatables = new();
    readonly List<Component> pendingStarts = new();
    readonly List<SceneObject> pendingObjectDestroys = new();
    readonly List<Component> pendingComponentDestroys = new();
    // Room for a frame's taps and for the components of the object a tap hits, made with the scene: the first tap
    // of a scene (and of every retry, which builds a new one) grows none of them.
    const int TapRoom = 8;
    readonly List<PointerEvent> pendingTaps = new(TapRoom);
    readonly List<PointerEvent> tapsInFlight = new(TapRoom);
    readonly List<Component> tapTargets = new(TapRoom);
    // And for the canvases a tap looks through.
    internal readonly List<Canvas> CanvasScratch = new(TapRoom);
    static readonly Dictionary<Type, bool> updateOverrides = new();
    // Made with the type, as the first scene is built, not at the first destruction in play.
    static readonly Predicate<Component> Gone = static c => c.IsDestroyed;

    public Scene(GameServices services, int buildIndex = 0)
    {
        Services = services;
        BuildIndex = buildIndex;
        Routines = new RoutineRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Tweens = new TweenFacility(this);
        destroyLater = o => Destroy((SceneObject)o);
    }

    public GameServices Services { get; }
    public int BuildIndex { get; }
    public RoutineRunner Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    public TweenFacility Tweens { get; }
    public PointerState Pointer { get; } = new();

    /// <summary>The camera taps and projections go through; the first camera created unless set.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Size in pixels of the play area the scene is drawn into (taps arrive in these pixels, origin top left).</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Game time in seconds since the scene began; scaled by <see cref="TimeScale"/>.</summary>
    public double Time { get; private set; }
    /// <summary>Real (unscaled) time in seconds since the scene began.</summary>
    public double RealTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float RealDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; private set; }

    /// <summary>True between <see cref="Begin"/> and <see cref="TearDown"/>.</summary>
    public bool IsLive { get; private set; }
    public bool IsTornDown { get; private set; }

    /// <summary>Set by <see cref="RequestReload"/>; the host reloads after the current frame.</summary>
    public int? ReloadRequest { get; private set; }

    public IReadOnlyList<SceneObject> Roots => roots;
    internal List<SceneObject> RootList => roots;

    // ---- Objects ---------------------------------------------------------------------------------

    /// <summary>Makes a new object under <paramref name="parent"/> (a root when null) at the parent's origin.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, bool active = true)
    {
        var o = new SceneObject(this, name, active);
        o.SetParent(parent, keepWorld: false);
        return o;
    }

    /// <summary>An object outside the graph: its components stay dormant until it is parented into the scene.</summary>
    public SceneObject CreateDetached(string name, bool active = true) => new(this, name, active);

    /// <summary>Clones a template: builds a fresh copy and puts it under <paramref name="parent"/> with the template's local transform.</summary>
    public SceneObject Instantiate(ObjectTemplate template, SceneObject? parent = null)
    {
        var root = template.BuildDetached(this);
        root.SetParent(parent, keepWorld: false);
        return root;
    }

    /// <summary>Clones a template at a world position and rotation, as a scene root.</summary>
    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        var root = template.BuildDetached(this);
        root.LocalPosition = position;
        root.LocalRotation = rotation;
        root.SetParent(null, keepWorld: false);
        return root;
    }

    // Copies of templates put away for reuse, by template.
    readonly Dictionary<ObjectTemplate, Stack<SceneObject>> parked = new();

    /// <summary>
    /// Switches off a root copy of <paramref name="template"/> and keeps it for <see cref="TakeParked"/>, instead of
    /// destroying it and building another. The caller puts it back as the template built it when it takes it again.
    /// </summary>
    public void Park(ObjectTemplate template, SceneObject o)
    {
        if (o.Parent != null) throw new InvalidOperationException($"Only a root can be parked; '{o.Name}' has a parent.");
        o.SetActive(false);
        if (!parked.TryGetValue(template, out var stack)) parked[template] = stack = new Stack<SceneObject>();
        stack.Push(o);
    }

    /// <summary>Makes room in the scene's own lists for <paramref name="components"/> more components, so those added
    /// later in play (a tap handler for a released pair) do not grow them in a frame of play.</summary>
    public void ReserveComponentRoom(int components)
    {
        this.components.EnsureCapacity(this.components.Count + components);
        updatables.EnsureCapacity(updatables.Count + components);
        pendingStarts.EnsureCapacity(components);
    }

    // Objects a stage's end destroys and recycles at once (its rows, their pairs, boxes and parts).
    const int DestroyRoom = 256;
    // Components that wake with a stage beyond those counted asleep (clones taken from the parked ones).
    const int WakeRoom = 256;

    /// <summary>Components made with the scene but not woken yet (later stages, panels) join the update list as they
    /// first wake, in the frame a stage starts: room for all of them, made once, after the scene's first frame; and
    /// room for a stage's end to destroy its rows.</summary>
    void ReserveUpdateRoom()
    {
        int asleep = 0;
        for (int i = 0; i < components.Count; i++)
            if (!components[i].Created && !components[i].IsDestroyed && components[i].WantsUpdate) asleep++;
        // Objects built ahead and parked are not in the list yet: room for a stage's worth of them as well.
        updatables.EnsureCapacity(updatables.Count + asleep + WakeRoom);
        pendingStarts.EnsureCapacity(WakeRoom);
        pendingObjectDestroys.EnsureCapacity(DestroyRoom);
        pendingComponentDestroys.EnsureCapacity(DestroyRoom / 4);
    }

    /// <summary>How many copies of the template are parked and can still be taken.</summary>
    public int ParkedCount(ObjectTemplate template)
    {
        if (!parked.TryGetValue(template, out var stack)) return 0;
        int count = 0;
        foreach (var o in stack)
            if (!o.IsDestroyed && o.Parent == null) count++;
        return count;
    }

    /// <summary>A parked copy of the template, still switched off and now last among the roots as a new copy stands; or null.</summary>
    public SceneObject? TakeParked(ObjectTemplate template)
    {
        if (!parked.TryGetValue(template, out var stack)) return null;
        while (stack.TryPop(out var o))
        {
            if (o.IsDestroyed || o.Parent != null) continue;
            roots.Remove(o);
            roots.Add(o);
            return o;
        }
        return null;
    }

    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    /// <summary>Destroys the object and its children: absent at once, removed at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o == null || o.IsDestroyed) return;
        o.MarkDestroyed();
        pendingObjectDestroys.Add(o);
    }

    /// <summary>Destroys the object after <paramref name="seconds"/> of game time.</summary>
    public void Destroy(SceneObject o, float seconds)
    {
        if (seconds <= 0f) { Destroy(o); return; }
        DelayedCalls.Schedule(null, destroyLater, o, seconds);
    }

    // Made with the scene, so a delayed destroy in play makes nothing.
    readonly Action<object> destroyLater;

    // Destroyed copies kept to be made as new again, by kind, with the frame they went in.
    readonly Dictionary<object, List<(SceneObject Object, long Frame)>> recycled = new();
    long recycledOpened;
    // Room for a stage's worth of a kind, so that giving them back in play grows no list.
    const int RecycledRoom = 64;

    /// <summary>
    /// Destroys the object as <see cref="Destroy(SceneObject)"/> does, then keeps it for <see cref="TakeRecycled"/> under
    /// <paramref name="kind"/> instead of dropping it. Only for objects the caller can set back as their builder made them.
    /// </summary>
    public void Recycle(SceneObject o, object kind)
    {
        if (o.IsDestroyed) return;
        o.RecycleKind = kind;
        Destroy(o);
    }

    /// <summary>
    /// Makes the copies recycled so far available to <see cref="TakeRecycled"/>: a stage's objects are taken again only
    /// once the references its play left to them are done with (called as a new stage starts).
    /// </summary>
    public void OpenRecycled() => recycledOpened = FrameCount;

    /// <summary>
    /// A recycled object of <paramref name="kind"/>, destroyed before the last <see cref="OpenRecycled"/> and at least a
    /// whole frame ago (so every tween, routine and delayed call on it has seen it go), revived: outside the scene,
    /// every component as if just added (created, enabled and started again when the object next enters the scene).
    /// Its fields are as its last use left them: the caller sets them back. Null when none waits.
    /// </summary>
    public SceneObject? TakeRecycled(object kind)
    {
        if (!recycled.TryGetValue(kind, out var list))
        {
            // Made where copies are built (a stage's start), so that giving one back in play grows nothing.
            recycled[kind] = new(RecycledRoom);
            return null;
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var (o, frame) = list[i];
            if (frame >= recycledOpened || frame + 1 >= FrameCount) continue;
            list.RemoveAt(i);
            Revive(o);
            return o;
        }
        return null;
    }

    /// <summary>
    /// Keeps a copy that has never been in the scene for <see cref="TakeRecycled"/> at once: copies built ahead (at the
    /// scene's start) for what later stages take.
    /// </summary>
    public void KeepForRecycling(SceneObject o, object kind)
    {
        if (o.IsAttached || o.Parent != null || o.IsDestroyed)
            throw new InvalidOperationException($"Only a detached copy that never entered the scene can be kept ahead; '{o.Name}' cannot.");
        o.MarkDestroyed();
        // Its components joined the scene's list when they were added; they join again when it is taken.
        components.RemoveAll(Gone);
        if (!recycled.TryGetValue(kind, out var list)) recycled[kind] = list = new(RecycledRoom);
        // Nothing has ever pointed at it, so it needs no frame to pass.
        list.Add((o, -2));
    }

    /// <summary>How many recycled objects of <paramref name="kind"/> wait, taken or not yet takeable.</summary>
    public int RecycledCount(object kind) => recycled.TryGetValue(kind, out var list) ? list.Count : 0;

    void KeepRecycled(SceneObject o)
    {
        var kind = o.RecycleKind!;
        o.RecycleKind = null;
        if (!recycled.TryGetValue(kind, out var list)) recycled[kind] = list = new(RecycledRoom);
        list.Add((o, FrameCount));
    }

    void Revive(SceneObject o)
    {
        o.Revive();
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].Revive();
            components.Add(list[i]);
        }
        for (int i = 0; i < o.ChildCount; i++) Revive(o.GetChild(i));
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        c.MarkDestroyed();
        pendingComponentDestroys.Add(c);
    }

    /// <summary>Components of type T on active objects of the scene, in hierarchy order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindComponents(list, includeInactive);
        return list;
    }

    /// <summary>Adds the components of type T on active objects to <paramref name="results"/>, in hierarchy order; allocates nothing.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++) roots[i].CollectInChildren(results, includeInactive);
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        var all = FindComponents<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Finds a root object by name, or a descendant by a slash-separated path from a root.</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].Name != first || roots[i].IsDestroyed) continue;
            return slash < 0 ? roots[i] : roots[i].Find(path[(slash + 1)..]);
        }
        return null;
    }

    /// <summary>Asks the host to load the scene with this build index after the current frame.</summary>
    public void RequestReload(int buildIndex) => ReloadRequest = buildIndex;

    // ---- Lifecycle -------------------------------------------------------------------------------

    /// <summary>The creation wave: every component of every active object is created and enabled, in hierarchy order.</summary>
    public void Begin()
    {
        if (IsLive) throw new InvalidOperationException("The scene has already begun.");
        if (IsTornDown) throw new InvalidOperationException("The scene has been torn down.");
        IsLive = true;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveSelf) ActivateSubtree(roots[i]);
    }

    internal void ComponentAdded(Component c)
    {
        components.Add(c);
        if (c is Camera cam && MainCamera == null) MainCamera = cam;
        if (IsLive && c.SceneObject.ActiveInHierarchy) CreateAndEnable(c);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!IsLive || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (!c.Created) { CreateAndEnable(c); return; }
        if (c.Enabled && !c.EnabledCalled) { c.EnabledCalled = true; c.OnEnable(); QueueStart(c); }
        else if (!c.Enabled && c.EnabledCalled) { c.EnabledCalled = false; c.OnDisable(); }
    }

    internal void HierarchyActivityChanged(SceneObject o, bool nowActive)
    {
        if (!IsLive) return;
        if (nowActive) ActivateSubtree(o);
        else DeactivateSubtree(o);
    }

    void ActivateSubtree(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (!o.ActiveInHierarchy) return; // a creation step switched the object off again
            CreateAndEnable(c);
        }
        for (int i = 0; i < o.ChildCount; i++) ActivateSubtree(o.GetChild(i));
    }

    void CreateAndEnable(Component c)
    {
        if (!c.Created)
        {
            c.Created = true;
            if (c.WantsUpdate) updatables.Add(c);
            c.OnCreate();
        }
        if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            c.OnEnable();
            QueueStart(c);
        }
    }

    void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        pendingStarts.Add(c);
    }

    void DeactivateSubtree(SceneObject o, bool top = true)
    {
        // Below the object that was switched off, a child that was already off had nothing enabled.
        if (!top && !o.ActiveSelf) return;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            Routines.StopAll(c);
            if (c.EnabledCalled) { c.EnabledCalled = false; c.OnDisable(); }
        }
        for (int i = 0; i < o.ChildCount; i++) DeactivateSubtree(o.GetChild(i), false);
    }

    internal bool TypeWantsUpdate(Type t)
    {
        lock (updateOverrides)
        {
            if (!updateOverrides.TryGetValue(t, out var wants))
            {
                var m = t.GetMethod(nameof(Component.OnUpdate), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
                wants = m != null && m.DeclaringType != typeof(Component);
                updateOverrides[t] = wants;
            }
            return wants;
        }
    }

    // ---- Frame -----------------------------------------------------------------------------------

    /// <summary>Advances one frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt)
    {
        if (!IsLive) throw new InvalidOperationException("Begin the scene before stepping it.");
        if (dt < 0f) throw new ArgumentOutOfRangeException(nameof(dt), "A frame cannot go back in time.");
        FrameCount++;
        RealDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        RealTime += dt;
        Time += DeltaTime;
        if (FrameCount == 2) ReserveUpdateRoom();

        RunTaps();
        RunStarts();
        RunUpdates();
        Tweens.Update(DeltaTime, RealDeltaTime);
        Routines.Update();
        DelayedCalls.Update();
        long destroyed = AllocationProbe.Before();
        RunDestruction();
        AllocationProbe.After("destruction", destroyed);
        Pointer.EndFrame();
    }

    void RunStarts()
    {
        // Starts queued by other starts (a stage activated by the level manager) run in the same wave.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            long b = AllocationProbe.Before();
            c.OnStart();
            AllocationProbe.After(c, b);
        }
        pendingStarts.Clear();
    }

    void RunUpdates()
    {
        int count = updatables.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updatables[i];
            if (!c.Started || !c.EnabledCalled || c.IsDestroyed) continue;
            long b = AllocationProbe.Before();
            c.OnUpdate();
            AllocationProbe.After(c, b);
        }
    }

    /// <summary>Delivers focus loss or regain to every enabled component on an active object.</summary>
    public void SetFocus(bool hasFocus)
    {
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.EnabledCalled && !c.IsDestroyed) c.OnFocusChanged(hasFocus);
        }
    }

    void RunDestruction()
    {
        if (pendingObjectDestroys.Count == 0 && pendingComponentDestroys.Count == 0) return;
        // Destroy steps may destroy more; keep going until the frame is clean.
        while (pendingObjectDestroys.Count > 0 || pendingComponentDestroys.Count > 0)
        {
            for (int i = 0; i < pendingComponentDestroys.Count; i++) FinishComponent(pendingComponentDestroys[i], true);
            pendingComponentDestroys.Clear();
            for (int i = 0; i < pendingObjectDestroys.Count; i++)
            {
                var o = pendingObjectDestroys[i];
                if (o.ActiveInHierarchy) DeactivateSubtree(o);
                FinishSubtree(o);
                o.Detach();
                if (o.RecycleKind != null) KeepRecycled(o);
            }
            pendingObjectDestroys.Clear();
        }
        components.RemoveAll(Gone);
        updatables.RemoveAll(Gone);
    }

    void FinishSubtree(SceneObject o)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++) FinishComponent(list[i], false);
        for (int i = 0; i < o.ChildCount; i++) FinishSubtree(o.GetChild(i));
    }

    void FinishComponent(Component c, bool removeFromObject)
    {
        Routines.StopAll(c);
        DelayedCalls.CancelAll(c);
        if (c.EnabledCalled) { c.EnabledCalled = false; c.OnDisable(); }
        if (c.Created) { c.Created = false; c.OnDestroy(); }
        if (removeFromObject) c.SceneObject.RemoveComponentInternal(c);
    }

    /// <summary>Tears the scene down as an unload does: every component is disabled and destroyed; nothing runs after.</summary>
    public void TearDown()
    {
        if (IsTornDown) return;
        if (IsLive)
        {
            for (int i = 0; i < roots.Count; i++)
                if (roots[i].ActiveInHierarchy) DeactivateSubtree(roots[i]);
            for (int i = 0; i < roots.Count; i++) FinishSubtree(roots[i]);
        }
        for (int i = 0; i < roots.Count; i++) roots[i].MarkDestroyed();
        IsLive = false;
        IsTornDown = true;
        Tweens.KillAll();
        Routines.Clear();
        DelayedCalls.Clear();
        roots.Clear();
        components.Clear();
        updatables.Clear();
        pendingStarts.Clear();
    }

    // ---- Taps ------------------------------------------------------------------------------------

    /// <summary>Queues a tap at a point of the play area in pixels (origin top left); it is delivered at the start of the next frame.</summary>
    /// <remarks>A tap is a press and a release at one point in the same frame.</remarks>
    public void QueueTap(Vector2 screenPoint) => pendingTaps.Add(new PointerEvent(screenPoint, PointerEventKind.Tap));

    /// <summary>
    /// Queues the pointer going down: the 3D scene takes it at once, as a tap; a button only arms, and clicks when
    /// the pointer comes up over it again (<see cref="QueueRelease"/>).
    /// </summary>
    public void QueuePress(Vector2 screenPoint) => pendingTaps.Add(new PointerEvent(screenPoint, PointerEventKind.Press));

    /// <summary>Queues the pointer coming up; it clicks the button the press armed when it is still over it.</summary>
    public void QueueRelease(Vector2 screenPoint) => pendingTaps.Add(new PointerEvent(screenPoint, PointerEventKind.Release));

    void RunTaps()
    {
        if (pendingTaps.Count == 0) return;
        tapsInFlight.Clear();
        tapsInFlight.AddRange(pendingTaps);
        pendingTaps.Clear();
        for (int i = 0; i < tapsInFlight.Count; i++)
        {
            var e = tapsInFlight[i];
            long b = AllocationProbe.Before();
            if (e.Kind != PointerEventKind.Release) DeliverPress(e.Point);
            if (e.Kind != PointerEventKind.Press) UiInput.Release(this, e.Point);
            AllocationProbe.After("taps", b);
        }
    }

    void DeliverPress(Vector2 screenPoint)
    {
        if (UiInput.Press(this, screenPoint)) return;
        var cam = MainCamera;
        if (cam == null || !cam.IsActiveAndEnabled) return;
        var ray = cam.ScreenPointToRay(screenPoint, ScreenSize);
        if (Physics.Raycast(this, ray) is not RaycastHit hit) return;
        tapTargets.Clear();
        hit.SceneObject.GetComponents(tapTargets);
        for (int i = 0; i < tapTargets.Count; i++)
        {
            if (!tapTargets[i].IsActiveAndEnabled) continue;
            long b = AllocationProbe.Before();
            tapTargets[i].OnTap();
            AllocationProbe.After(tapTargets[i], b);
        }
    }

    enum PointerEventKind { Tap, Press, Release }

    readonly record struct PointerEvent(Vector2 Point, PointerEventKind Kind);

    internal IReadOnlyList<Component> AllComponents => components;
}
