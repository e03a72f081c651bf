using System.Collections;

namespace Solemate.Platform;

/// <summary>
/// Base of every game concept. The engine calls, in order: <see cref="OnCreate"/> once when the object is first
/// active, <see cref="OnEnable"/> whenever it becomes enabled and active, <see cref="OnStart"/> once before its first
/// frame, <see cref="OnUpdate"/> every frame, <see cref="OnDisable"/>, <see cref="OnDestroy"/>; besides
/// <see cref="OnFocusChanged"/> and <see cref="OnTap"/>.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    SceneObject? owner;

    /// <summary>The object the component hangs on.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not on a scene object.");
    public Scene Scene => SceneObject.Scene;
    public string Name => owner?.Name ?? GetType().Name;

    internal bool Created;
    internal bool EnabledCalled;
    internal bool Started;
    internal bool StartQueued;
    bool destroyedSelf;

    /// <summary>Destroyed itself or with its object; absent for presence tests from that moment.</summary>
    public bool IsDestroyed => destroyedSelf || (owner != null && owner.IsDestroyed);

    internal bool IsAttachedToObject => owner != null;
    internal void Attach(SceneObject o) => owner = o;
    internal void MarkDestroyed() => destroyedSelf = true;

    /// <summary>As if just added: a recycled object's components are created, enabled and started again.</summary>
    internal void Revive()
    {
        destroyedSelf = false;
        Created = EnabledCalled = Started = StartQueued = false;
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.Scene.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && owner != null && !IsDestroyed && owner.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnFocusChanged(bool hasFocus) { }
    protected internal virtual void OnTap() { }

    /// <summary>True when the type overrides <see cref="OnUpdate"/>; the frame loop calls only those.</summary>
    internal bool WantsUpdate => Scene.TypeWantsUpdate(GetType());

    // ---- Timed routines and delayed calls ---------------------------------------------------------

    /// <summary>Starts a routine that runs at once up to its first wait; it stops when this object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>
    /// A routine of one wait and a call: after <paramref name="seconds"/> of game time (0: the next frame) it calls
    /// <paramref name="then"/> with <paramref name="state"/>, unless this object is deactivated or destroyed first.
    /// A shared callback and a state make it allocate nothing.
    /// </summary>
    public void StartRoutine(float seconds, Action<object> then, object state) => Scene.Routines.StartCall(this, seconds, then, state);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Scene.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>Calls <paramref name="operation"/> after <paramref name="seconds"/> of game time, unless this component is destroyed first.</summary>
    public void Invoke(Action operation, float seconds) => Scene.DelayedCalls.Schedule(this, operation, seconds);

    public void CancelInvoke() => Scene.DelayedCalls.CancelAll(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
