namespace Solemate.Platform;

/// <summary>
/// Plays tweens on one timeline: appended ones after everything added so far, inserted ones at a given time.
/// The sequence drives its tweens itself. When several end in one update, their completion callbacks run in the
/// order they were added, then the sequence's update callback, then its completion callback.
/// A sequence is built before its first update; it runs on linear time and does not loop.
/// </summary>
public sealed class Sequence : Tween
{
    // Room for a swap's or a flight's few moves, made with the sequence (pooled ahead), not at its first use.
    readonly List<Tween> children = new(4);
    readonly List<double> startTimes = new(4);
    double intervalEnd;

    internal Sequence(TweenFacility facility) : base(facility) { }

    internal Sequence Init()
    {
        ResetTween();
        intervalEnd = 0;
        return this;
    }

    /// <summary>Hands back the marked tweens inside it and lets go of the rest.</summary>
    internal override void Release()
    {
        base.Release();
        for (int i = 0; i < children.Count; i++)
            if (children[i].Recycles) Facility.Return(children[i]);
        children.Clear();
        startTimes.Clear();
    }

    /// <summary>The end of the last thing added so far.</summary>
    public override float Duration => (float)TimelineLength;

    double TimelineLength
    {
        get
        {
            double end = intervalEnd;
            for (int i = 0; i < children.Count; i++)
            {
                double e = startTimes[i] + children[i].Length;
                if (e > end) end = e;
            }
            return end;
        }
    }

    /// <summary>Adds a tween to start after everything added so far.</summary>
    public Sequence Append(Tween tween) => Add(TimelineLength, tween);

    /// <summary>Adds a tween to start <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (!(atTime >= 0f)) throw new ArgumentOutOfRangeException(nameof(atTime), atTime, "A sequence time cannot be negative.");
        return Add(atTime, tween);
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval cannot be negative.");
        CheckOpen();
        intervalEnd = TimelineLength + seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => Add(TimelineLength, new CallbackTween(Facility, callback));

    public Sequence InsertCallback(float atTime, Action callback) => Insert(atTime, new CallbackTween(Facility, callback));

    Sequence Add(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (tween.Facility != Facility) throw new InvalidOperationException("A sequence can only hold tweens of its own scene.");
        if (tween.Parent != null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (!tween.IsActive || tween.HasStarted || tween.Elapsed > 0f)
            throw new InvalidOperationException("Only a fresh tween can join a sequence: this one has already run or been killed.");
        if (tween.Loops < 0) throw new InvalidOperationException("A tween inside a sequence cannot loop for ever.");
        for (Tween? s = this; s != null; s = s.Parent)
            if (s == tween) throw new InvalidOperationException("A sequence cannot contain itself.");
        tween.Parent = this;
        children.Add(tween);
        startTimes.Add(at);
        return this;
    }

    void CheckOpen()
    {
        if (HasStarted || !IsActive) throw new InvalidOperationException("A sequence cannot change once it has started or ended.");
    }

    private protected override void Evaluate(double p, bool done)
    {
        double length = TimelineLength;
        double t = done ? length : Math.Min(p, length);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.IsActive) continue;
            double local = t - startTimes[i];
            if (local < -Epsilon) continue;
            if (done && local < child.Length) local = child.Length;
            child.AdvanceTo(local < 0 ? 0 : local);
            if (!IsActive) return; // a child's callback killed the sequence
        }
    }

    private protected override void Apply(float eased) { }

    private protected override void OnStopped()
    {
        for (int i = 0; i < children.Count; i++) children[i].Stop();
    }

    public override Tween SetEase(Ease value) => throw new NotSupportedException("A sequence runs on linear time; ease the tweens inside it.");
    public override Tween SetEase(Ease value, float overshootAmount) => SetEase(value);
    public override Tween SetLoops(int count, LoopType type = LoopType.Restart) =>
        throw new NotSupportedException("A sequence does not loop; loop the tweens inside it.");

    // Same settings as a tween, typed so that building a sequence chains.
    public new Sequence SetDelay(float seconds) { base.SetDelay(seconds); return this; }
    public new Sequence SetRealTime(bool realTime = true) { base.SetRealTime(realTime); return this; }
    public new Sequence OnComplete(Action callback) { base.OnComplete(callback); return this; }
    public new Sequence OnUpdate(Action callback) { base.OnUpdate(callback); return this; }
    public new Sequence OnComplete(Action<object> callback, object state) { base.OnComplete(callback, state); return this; }
    public new Sequence OnUpdate(Action<object> callback, object state) { base.OnUpdate(callback, state); return this; }
    public new Sequence Recycle() { base.Recycle(); return this; }
}
