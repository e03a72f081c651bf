using System.Numerics;

namespace Solemate.Platform;

/// <summary>
/// The tweens of one scene, advanced in the scene's tween phase. A tween made before that phase gets its first
/// advance in the same frame; one made during it (from a callback) starts advancing in the next frame.
/// A tween completes in the first update at or past its delay plus its loops, and then holds exactly its end value.
/// </summary>
public sealed class TweenFacility
{
    readonly Scene scene;
    readonly List<Tween> running = new();
    // Ended tweens marked for reuse, by kind: the moves of play make their tweens from these.
    readonly Stack<TransformTween> transforms = new();
    readonly Stack<RotateByTween> rotations = new();
    readonly Stack<PunchScaleTween> punches = new();
    readonly Stack<PathTween> paths = new();
    readonly Stack<Sequence> sequences = new();
    readonly Stack<FadeTween> fades = new();
    readonly Stack<AnchorPosTween> slides = new();

    internal TweenFacility(Scene scene) => this.scene = scene;

    /// <summary>
    /// The ease of every tween that sets none, read when the tween is made. Static on purpose: the game has one
    /// setting for all its scenes.
    /// </summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    public Scene Scene => scene;

    /// <summary>Tweens this facility drives itself (not those inside sequences) that are still running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++)
                if (running[i].IsActive && running[i].Parent == null) n++;
            return n;
        }
    }

    // ---- Factories -------------------------------------------------------------------------------

    /// <summary>World position.</summary>
    public Tween Move(SceneObject o, Vector3 toWorld, float duration) => Transform(o, TransformChannel.Position, toWorld, duration);
    public Tween MoveLocal(SceneObject o, Vector3 toLocal, float duration) => Transform(o, TransformChannel.LocalPosition, toLocal, duration);
    public Tween MoveX(SceneObject o, float toWorld, float duration) => Transform(o, TransformChannel.PositionX, new Vector3(toWorld, 0, 0), duration);
    public Tween MoveY(SceneObject o, float toWorld, float duration) => Transform(o, TransformChannel.PositionY, new Vector3(0, toWorld, 0), duration);
    public Tween MoveZ(SceneObject o, float toWorld, float duration) => Transform(o, TransformChannel.PositionZ, new Vector3(0, 0, toWorld), duration);
    public Tween MoveLocalX(SceneObject o, float toLocal, float duration) => Transform(o, TransformChannel.LocalX, new Vector3(toLocal, 0, 0), duration);
    public Tween MoveLocalY(SceneObject o, float toLocal, float duration) => Transform(o, TransformChannel.LocalY, new Vector3(0, toLocal, 0), duration);
    public Tween MoveLocalZ(SceneObject o, float toLocal, float duration) => Transform(o, TransformChannel.LocalZ, new Vector3(0, 0, toLocal), duration);

    /// <summary>Local scale.</summary>
    public Tween Scale(SceneObject o, Vector3 to, float duration) => Transform(o, TransformChannel.Scale, to, duration);

    /// <summary>Adds <paramref name="eulerDegrees"/> about the object's own axes: end = start * Euler(delta).</summary>
    public Tween RotateBy(SceneObject o, Vector3 eulerDegrees, float duration) =>
        Register(Take(rotations, MakeRotateBy).Init(Target(o), eulerDegrees, Check(duration)));

    /// <summary>
    /// Swings the local scale towards start + <paramref name="punch"/> and back, <paramref name="vibrato"/> oscillations,
    /// back swings past the start scaled by <paramref name="elasticity"/> (0..1), ending exactly at the start.
    /// </summary>
    public Tween PunchScale(SceneObject o, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Register(Take(punches, MakePunch).Init(Target(o), punch, Check(duration), vibrato, elasticity));

    /// <summary>
    /// World position along a Catmull-Rom path through every waypoint, starting at the first, at constant speed
    /// (arc length from <paramref name="resolution"/> samples per segment; the ease applies to the fraction of length).
    /// </summary>
    public Tween Path(SceneObject o, Vector3[] waypoints, float duration, int resolution = 10) =>
        Register(Take(paths, MakePath).Init(Target(o), waypoints, Check(duration), resolution));

    /// <summary>Alpha of a canvas group.</summary>
    public Tween Fade(CanvasGroup g, float toAlpha, float duration) =>
        Register(Take(fades, MakeFade).Init(g ?? throw new ArgumentNullException(nameof(g)), toAlpha, Check(duration)));

    /// <summary>Anchored position of a user-interface rectangle.</summary>
    public Tween AnchorPos(UiRect r, Vector2 to, float duration) =>
        Register(Take(slides, MakeSlide).Init(r ?? throw new ArgumentNullException(nameof(r)), to, Check(duration)));

    /// <summary>Anything else with a getter and a setter; <see cref="Tween.LinkTo(SceneObject)"/> ties it to an owner.</summary>
    public Tween To(Func<float> get, Action<float> set, float to, float duration) =>
        Register(new FloatTween(this, get, set, to, Check(duration)));

    /// <summary>An empty sequence to append and insert tweens into.</summary>
    public Sequence Sequence() => Register(Take(sequences, MakeSequence).Init());

    Tween Transform(SceneObject o, TransformChannel channel, Vector3 to, float duration) =>
        Register(Take(transforms, MakeTransform).Init(Target(o), channel, to, Check(duration)));

    T Take<T>(Stack<T> pool, Func<TweenFacility, T> make) where T : Tween => pool.Count > 0 ? pool.Pop() : make(this);

    // Made with the type: a lambda at each call site would be made at that site's first run, in play.
    static readonly Func<TweenFacility, TransformTween> MakeTransform = static f => new TransformTween(f);
    static readonly Func<TweenFacility, RotateByTween> MakeRotateBy = static f => new RotateByTween(f);
    static readonly Func<TweenFacility, PunchScaleTween> MakePunch = static f => new PunchScaleTween(f);
    static readonly Func<TweenFacility, PathTween> MakePath = static f => new PathTween(f);
    static readonly Func<TweenFacility, Sequence> MakeSequence = static f => new Sequence(f);
    static readonly Func<TweenFacility, FadeTween> MakeFade = static f => new FadeTween(f);
    static readonly Func<TweenFacility, AnchorPosTween> MakeSlide = static f => new AnchorPosTween(f);

    /// <summary>Fills each kind's reuse pool to <paramref name="count"/>, so the most moves at once a stage will see
    /// find their tweens made (called as a stage is built).</summary>
    public void Reserve(int count)
    {
        Fill(transforms, count, MakeTransform);
        Fill(rotations, count, MakeRotateBy);
        Fill(punches, count, MakePunch);
        Fill(paths, count, MakePath);
        Fill(sequences, count, MakeSequence);
        Fill(fades, count, MakeFade);
        Fill(slides, count, MakeSlide);
        running.EnsureCapacity(running.Count + count);
    }

    void Fill<T>(Stack<T> pool, int count, Func<TweenFacility, T> make) where T : Tween
    {
        while (pool.Count < count) pool.Push(make(this));
    }

    /// <summary>Takes back an ended tween marked for reuse.</summary>
    internal void Return(Tween tween)
    {
        tween.Release();
        switch (tween)
        {
            case TransformTween t: transforms.Push(t); break;
            case RotateByTween t: rotations.Push(t); break;
            case PunchScaleTween t: punches.Push(t); break;
            case PathTween t: paths.Push(t); break;
            case Sequence t: sequences.Push(t); break;
            case FadeTween t: fades.Push(t); break;
            case AnchorPosTween t: slides.Push(t); break;
        }
    }

    SceneObject Target(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (o.Scene != scene) throw new InvalidOperationException($"'{o.Name}' belongs to another scene than this tween facility.");
        return o;
    }

    static float Check(float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more seconds.");
        return duration;
    }

    T Register<T>(T tween) where T : Tween
    {
        running.Add(tween);
        return tween;
    }

    // ---- Frame -----------------------------------------------------------------------------------

    internal void Update(float dt, float realDt)
    {
        // Tweens made inside callbacks land past count and wait for the next frame.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (!t.IsActive || t.Parent != null) continue;
            long b = AllocationProbe.Before();
            t.AdvanceTo(t.ElapsedExact + (double)(t.RealTime ? realDt : dt));
            AllocationProbe.After(t, b);
        }
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.Parent != null) continue;
            if (t.IsActive) running[kept++] = t;
            else if (t.Recycles) Return(t);
        }
        if (kept < running.Count) running.RemoveRange(kept, running.Count - kept);
    }

    /// <summary>Stops every tween quietly (scene teardown).</summary>
    internal void KillAll()
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Parent == null) running[i].Stop();
        running.Clear();
    }
}
