using System.Runtime.CompilerServices;

namespace Solemate.Platform;

/// <summary>Calls of an operation after a number of seconds, fired in the order they were made.</summary>
public sealed class DelayedCalls
{
    const double Epsilon = 1e-6;
    readonly Scene scene;
    // Room for the calls a stage keeps waiting at once (an opened box's old object, a few delayed destroys), made
    // with the scene: its first delayed call grows nothing.
    readonly List<Entry> entries = new(16);

    // A value in the list, so scheduling a call makes no object.
    struct Entry
    {
        public Component? Owner;
        public Action? Call;
        public Action<object>? CallWith;
        public object? State;
        public double Due;
        public bool RealTime;
        public bool Done;
    }

    internal DelayedCalls(Scene scene) => this.scene = scene;

    public int Count => entries.Count;

    /// <summary>Schedules a call in game time; with an owner it is dropped when the owner is destroyed.</summary>
    public void Schedule(Component? owner, Action call, float seconds) =>
        entries.Add(new Entry { Owner = owner, Call = call, Due = scene.Time + seconds });

    /// <summary>The same with a state for the call, so a shared delegate serves and no closure is made.</summary>
    public void Schedule(Component? owner, Action<object> call, object state, float seconds) =>
        entries.Add(new Entry { Owner = owner, CallWith = call, State = state, Due = scene.Time + seconds });

    /// <summary>Schedules a call in real time, unaffected by the time scale.</summary>
    public void ScheduleReal(Component? owner, Action call, float seconds) =>
        entries.Add(new Entry { Owner = owner, Call = call, Due = scene.RealTime + seconds, RealTime = true });

    public void CancelAll(Component owner)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Owner == owner)
            {
                var e = entries[i];
                e.Done = true;
                entries[i] = e;
            }
    }

    internal void Clear() => entries.Clear();

    internal void Update()
    {
        int count = entries.Count;
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Done) { any = true; continue; }
            e.Done = true;
            if (e.Owner != null && e.Owner.IsDestroyed) { entries[i] = e; any = true; continue; }
            double now = e.RealTime ? scene.RealTime : scene.Time;
            if (now + Epsilon < e.Due) continue;
            // Marked before the call: the call may schedule more, or cancel.
            entries[i] = e;
            any = true;
            long b = AllocationProbe.Before();
            if (e.CallWith != null) e.CallWith(e.State!);
            else e.Call!();
            AllocationProbe.After((object?)e.CallWith ?? e.Call!, b);
        }
        if (any) entries.RemoveAll(static e => e.Done);
    }

    /// <summary>An awaitable wait of real milliseconds that lets frames run; it never resumes once the scene is torn down.</summary>
    public SceneDelay WaitMilliseconds(int milliseconds) => new(this, milliseconds / 1000f);

    public readonly struct SceneDelay(DelayedCalls calls, float seconds)
    {
        public Awaiter GetAwaiter() => new(calls, seconds);

        public readonly struct Awaiter(DelayedCalls calls, float seconds) : INotifyCompletion
        {
            public bool IsCompleted => false;
            public void OnCompleted(Action continuation) => calls.ScheduleReal(null, continuation, seconds);
            public void GetResult() { }
        }
    }
}
