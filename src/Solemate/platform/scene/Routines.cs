using System.Collections;

namespace Solemate.Platform;

/// <summary>Yielded by a routine to wait this many seconds of game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine to wait this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running timed routine; its owner can stop it.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Routine(Component owner) => Owner = owner;

    public Component Owner { get; internal set; }
    public bool IsDone { get; internal set; }

    // A routine of one wait and then a call, with no body of its own: never handed out, so it is reused once ended.
    internal Action<object>? Then;
    internal object? ThenState;

    internal WaitKind Kind;
    internal double WaitUntil;
    internal long YieldFrame;
    internal Routine? WaitFor;
}

internal enum WaitKind { Frame, GameTime, RealTime, Routine }

/// <summary>
/// Runs the scene's routines once per frame. A routine runs at once up to its first wait; a wait of one frame
/// resumes in the next frame; a wait of seconds resumes in the first frame at or past its end time.
/// </summary>
public sealed class RoutineRunner
{
    const double Epsilon = 1e-6;
    readonly Scene scene;
    // Room for the routines a stage runs at once, made with the scene.
    readonly List<Routine> running = new(16);
    readonly Stack<Routine> freeCalls = new(16);

    internal RoutineRunner(Scene scene) => this.scene = scene;

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        CheckOwner(owner);
        var r = new Routine(owner);
        r.Stack.Push(body);
        running.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>
    /// A routine that waits <paramref name="seconds"/> of game time (none: the next frame) and then calls
    /// <paramref name="then"/> with <paramref name="state"/>; it stops as any routine of its owner does, and makes no
    /// object once a few such routines have ended.
    /// </summary>
    internal void StartCall(Component owner, float seconds, Action<object> then, object state)
    {
        CheckOwner(owner);
        var r = freeCalls.Count > 0 ? freeCalls.Pop() : new Routine(owner);
        r.Owner = owner;
        r.IsDone = false;
        r.Then = then;
        r.ThenState = state;
        r.WaitFor = null;
        r.YieldFrame = scene.FrameCount;
        r.Kind = WaitKind.GameTime;
        r.WaitUntil = scene.Time + seconds;
        running.Add(r);
    }

    /// <summary>Makes <paramref name="count"/> routines of a wait and a call ahead (as the scene is built), so that the
    /// most that wait at once (panels, boxes, a stage's end) find theirs made.</summary>
    public void ReserveCalls(int count)
    {
        freeCalls.EnsureCapacity(count);
        while (freeCalls.Count < count) freeCalls.Push(new Routine(null!));
        running.EnsureCapacity(count);
    }

    static void CheckOwner(Component owner)
    {
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on '{owner.Name}': its object is inactive or destroyed.");
    }

    internal void Stop(Routine r) => r.IsDone = true;

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) running[i].IsDone = true;
    }

    internal void Clear()
    {
        for (int i = 0; i < running.Count; i++) running[i].IsDone = true;
        running.Clear();
    }

    internal void Update()
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy) { r.IsDone = true; continue; }
            if (r.YieldFrame == scene.FrameCount) continue;
            bool ready = r.Kind switch
            {
                WaitKind.Frame => true,
                WaitKind.GameTime => scene.Time + Epsilon >= r.WaitUntil,
                WaitKind.RealTime => scene.RealTime + Epsilon >= r.WaitUntil,
                WaitKind.Routine => r.WaitFor == null || r.WaitFor.IsDone,
                _ => true,
            };
            if (!ready) continue;
            // What ran is looked up only for the probe: the step may end the routine.
            object? what = AllocationProbe.Report == null ? null : (object?)r.Then ?? r.Stack.Peek();
            long b = AllocationProbe.Before();
            Advance(r);
            if (what != null) AllocationProbe.After(what, b);
        }
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.IsDone) running[kept++] = r;
            else if (r.Then != null)
            {
                r.Then = null;
                r.ThenState = null;
                freeCalls.Push(r);
            }
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    void Advance(Routine r)
    {
        if (r.Then != null)
        {
            r.IsDone = true;
            r.Then(r.ThenState!);
            return;
        }
        while (!r.IsDone)
        {
            var top = r.Stack.Peek();
            if (!top.MoveNext())
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) r.IsDone = true;
                continue;
            }
            r.YieldFrame = scene.FrameCount;
            switch (top.Current)
            {
                case null:
                    r.Kind = WaitKind.Frame;
                    return;
                case WaitSeconds ws:
                    r.Kind = WaitKind.GameTime;
                    r.WaitUntil = scene.Time + ws.Seconds;
                    return;
                case WaitRealSeconds wr:
                    r.Kind = WaitKind.RealTime;
                    r.WaitUntil = scene.RealTime + wr.Seconds;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    r.Kind = WaitKind.Routine;
                    r.WaitFor = other;
                    return;
                default:
                    r.Kind = WaitKind.Frame;
                    return;
            }
        }
    }
}
