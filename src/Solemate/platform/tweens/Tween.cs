using System.Numerics;

namespace Solemate.Platform;

/// <summary>
/// A timed change of one value, driven by its scene's <see cref="TweenFacility"/> (or by the sequence it was added to).
/// Settings return the tween so they chain. The start value is read when the tween starts, after its delay.
/// </summary>
public abstract class Tween
{
    /// <summary>Slack against float drift when comparing elapsed time with an end time.</summary>
    internal const double Epsilon = 1e-5;

    private protected Ease ease = TweenFacility.DefaultEase;
    private protected float overshoot = Easing.DefaultOvershoot;
    private protected float period;
    private protected int loops = 1;
    private protected LoopType loopType;
    float delay;
    double elapsed;
    bool started;
    Action? onComplete;
    Action? onUpdate;
    // Callbacks that take a state object: a per-move callback without a closure made for each move.
    Action<object>? onCompleteWith;
    Action<object>? onUpdateWith;
    object? completeState;
    object? updateState;
    SceneObject? linkedObject;
    Component? linkedComponent;
    bool recycle;

    private protected Tween(TweenFacility facility) => Facility = facility;

    internal TweenFacility Facility { get; }
    /// <summary>The sequence that drives this tween, if any.</summary>
    internal Sequence? Parent { get; set; }
    internal bool RealTime { get; private set; }
    internal bool HasStarted => started;

    /// <summary>False once the tween has completed, been killed, or stopped because its target was destroyed.</summary>
    public bool IsActive { get; private set; } = true;
    /// <summary>True once the tween reached its end (by itself or through <c>Kill(true)</c>).</summary>
    public bool IsComplete { get; private set; }
    /// <summary>Seconds since the tween was first advanced, its delay included.</summary>
    public float Elapsed => (float)elapsed;
    internal double ElapsedExact => elapsed;
    /// <summary>Seconds of one loop, without the delay.</summary>
    public abstract float Duration { get; }
    public float Delay => delay;
    public int Loops => loops;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    internal double Length => loops < 0 ? double.PositiveInfinity : delay + (double)Duration * loops;

    // ---- Settings --------------------------------------------------------------------------------

    public virtual Tween SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    /// <summary>An ease with the back eases' overshoot (1.70158 is the usual).</summary>
    public virtual Tween SetEase(Ease value, float overshootAmount)
    {
        ease = value;
        overshoot = overshootAmount;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay cannot be negative.");
        delay = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> loops of one duration each; -1 loops for ever.</summary>
    public virtual Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (count == 0 || count < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "Loops must be positive, or -1 for endless.");
        if (count < 0 && Parent != null) throw new InvalidOperationException("A tween inside a sequence cannot loop for ever.");
        loops = count;
        loopType = type;
        return this;
    }

    /// <summary>Runs on real time, ignoring the scene's time scale. Inside a sequence the sequence's clock counts instead.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        RealTime = realTime;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        onComplete = callback;
        onCompleteWith = null;
        completeState = null;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> with <paramref name="state"/> at the end, instead of a parameterless callback.</summary>
    public Tween OnComplete(Action<object> callback, object state)
    {
        onComplete = null;
        onCompleteWith = callback;
        completeState = state;
        return this;
    }

    /// <summary>Called after every update that wrote a value (not while waiting out the delay).</summary>
    public Tween OnUpdate(Action callback)
    {
        onUpdate = callback;
        onUpdateWith = null;
        updateState = null;
        return this;
    }

    public Tween OnUpdate(Action<object> callback, object state)
    {
        onUpdate = null;
        onUpdateWith = callback;
        updateState = state;
        return this;
    }

    /// <summary>
    /// Hands the tween back to its facility once it has ended (completed or killed), to be reused by a later tween
    /// of its kind. Only for tweens nothing keeps or reads past their end. A sequence hands back with it the tweens
    /// inside it that are marked too.
    /// </summary>
    public Tween Recycle()
    {
        recycle = true;
        return this;
    }

    internal bool Recycles => recycle;

    /// <summary>Counts the tween's uses: a holder of a recycled tween compares it with the use it started.</summary>
    internal int Use { get; private set; }

    /// <summary>Everything back as a new tween has it, for reuse.</summary>
    private protected void ResetTween()
    {
        ease = TweenFacility.DefaultEase;
        overshoot = Easing.DefaultOvershoot;
        period = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        delay = 0f;
        elapsed = 0;
        started = false;
        onComplete = onUpdate = null;
        onCompleteWith = onUpdateWith = null;
        completeState = updateState = null;
        linkedObject = null;
        linkedComponent = null;
        recycle = false;
        Use++;
        Parent = null;
        RealTime = false;
        IsActive = true;
        IsComplete = false;
    }

    /// <summary>Drops what the ended tween points at, so a tween waiting in the pool keeps nothing alive.</summary>
    internal virtual void Release()
    {
        onComplete = onUpdate = null;
        onCompleteWith = onUpdateWith = null;
        completeState = updateState = null;
        linkedObject = null;
        linkedComponent = null;
    }

    /// <summary>Stops the tween quietly once <paramref name="owner"/> is destroyed (for tweens made with getters and setters).</summary>
    public Tween LinkTo(SceneObject owner)
    {
        linkedObject = owner;
        return this;
    }

    public Tween LinkTo(Component owner)
    {
        linkedComponent = owner;
        return this;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (!complete || TargetGone()) { Stop(); return; }
        if (!started) { started = true; ReadStart(); }
        Evaluate(Length - delay, true);
        if (!IsActive) return;
        Finish();
    }

    // ---- Driving ---------------------------------------------------------------------------------

    /// <summary>What the tween calls back, for the allocation probe's names.</summary>
    public Delegate? Callback => (Delegate?)onCompleteWith ?? (Delegate?)onComplete ?? (Delegate?)onUpdateWith ?? onUpdate;

    /// <summary>Moves the tween's clock to <paramref name="time"/> seconds (delay included) and writes its value.</summary>
    internal void AdvanceTo(double time)
    {
        if (!IsActive) return;
        elapsed = time;
        // A destroyed target ends the tween at once, even while it waits out its delay.
        if (TargetGone()) { Stop(); return; }
        double p = time - delay;
        if (p < -Epsilon) return;
        if (!started) { started = true; ReadStart(); }
        double d = Duration;
        bool done = d <= 0 || (loops > 0 && p >= d * loops - Epsilon);
        Evaluate(p < 0 ? 0 : p, done);
        if (!IsActive) return; // a callback inside killed it
        if (onUpdateWith != null) onUpdateWith(updateState!);
        else onUpdate?.Invoke();
        if (done && IsActive) Finish();
    }

    void Finish()
    {
        IsActive = false;
        IsComplete = true;
        long b = AllocationProbe.Before();
        if (onCompleteWith != null) onCompleteWith(completeState!);
        else onComplete?.Invoke();
        if (AllocationProbe.Report != null && Callback is { } c) AllocationProbe.After(c, b);
    }

    internal void Stop()
    {
        if (!IsActive) return;
        IsActive = false;
        OnStopped();
    }

    bool TargetGone() =>
        (linkedObject != null && linkedObject.IsDestroyed) || (linkedComponent != null && linkedComponent.IsDestroyed) || IsTargetDestroyed;

    /// <summary>Writes the value at <paramref name="p"/> seconds past the delay; <paramref name="done"/> writes the final value.</summary>
    private protected virtual void Evaluate(double p, bool done)
    {
        float f;
        if (done)
            f = loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0 ? 0f : 1f;
        else
        {
            double d = Duration;
            double k = Math.Floor(p / d);
            double local = p - k * d;
            // On a loop boundary show the end of the loop just finished.
            if (k > 0 && local < Epsilon) { k -= 1; local = d; }
            else if (d - local < Epsilon) local = d;
            f = (float)Math.Clamp(local / d, 0.0, 1.0);
            if (loopType == LoopType.Yoyo && ((long)k & 1) == 1) f = 1f - f;
        }
        Apply(Easing.Evaluate(ease, f, overshoot, period));
    }

    private protected virtual bool IsTargetDestroyed => false;
    /// <summary>Reads the start value; called once, when the tween starts after its delay.</summary>
    private protected virtual void ReadStart() { }
    /// <summary>Writes the value for an eased fraction (0 start, 1 end; may leave [0, 1] for back and elastic eases).</summary>
    private protected abstract void Apply(float eased);
    private protected virtual void OnStopped() { }

    internal static float Lerp(float a, float b, float t) => t == 1f ? b : a + (b - a) * t;
    internal static Vector2 Lerp(Vector2 a, Vector2 b, float t) => t == 1f ? b : a + (b - a) * t;
    internal static Vector3 Lerp(Vector3 a, Vector3 b, float t) => t == 1f ? b : a + (b - a) * t;
}
