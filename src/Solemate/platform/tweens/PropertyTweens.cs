using System.Numerics;

namespace Solemate.Platform;

internal enum TransformChannel
{
    Position, LocalPosition,
    PositionX, PositionY, PositionZ,
    LocalX, LocalY, LocalZ,
    Scale,
}

/// <summary>Moves or scales a scene object: a whole vector or one axis, world or local.</summary>
internal sealed class TransformTween : Tween
{
    SceneObject target = null!;
    TransformChannel channel;
    float duration;
    Vector3 to;
    Vector3 from;

    public TransformTween(TweenFacility facility) : base(facility) { }

    internal TransformTween Init(SceneObject target, TransformChannel channel, Vector3 to, float duration)
    {
        ResetTween();
        this.target = target;
        this.channel = channel;
        this.to = to;
        this.duration = duration;
        from = default;
        return this;
    }

    internal override void Release()
    {
        base.Release();
        target = null!;
    }

    public override float Duration => duration;
    private protected override bool IsTargetDestroyed => target.IsDestroyed;

    private protected override void ReadStart() => from = channel switch
    {
        TransformChannel.LocalPosition or TransformChannel.LocalX or TransformChannel.LocalY or TransformChannel.LocalZ => target.LocalPosition,
        TransformChannel.Scale => target.LocalScale,
        _ => target.Position,
    };

    private protected override void Apply(float eased)
    {
        switch (channel)
        {
            case TransformChannel.Position: target.Position = Lerp(from, to, eased); break;
            case TransformChannel.LocalPosition: target.LocalPosition = Lerp(from, to, eased); break;
            case TransformChannel.Scale: target.LocalScale = Lerp(from, to, eased); break;
            case TransformChannel.PositionX: { var p = target.Position; p.X = Lerp(from.X, to.X, eased); target.Position = p; break; }
            case TransformChannel.PositionY: { var p = target.Position; p.Y = Lerp(from.Y, to.Y, eased); target.Position = p; break; }
            case TransformChannel.PositionZ: { var p = target.Position; p.Z = Lerp(from.Z, to.Z, eased); target.Position = p; break; }
            case TransformChannel.LocalX: { var p = target.LocalPosition; p.X = Lerp(from.X, to.X, eased); target.LocalPosition = p; break; }
            case TransformChannel.LocalY: { var p = target.LocalPosition; p.Y = Lerp(from.Y, to.Y, eased); target.LocalPosition = p; break; }
            case TransformChannel.LocalZ: { var p = target.LocalPosition; p.Z = Lerp(from.Z, to.Z, eased); target.LocalPosition = p; break; }
        }
    }
}

/// <summary>Adds a rotation about the object's own axes: end = start * Euler(delta).</summary>
internal sealed class RotateByTween : Tween
{
    SceneObject target = null!;
    Vector3 eulerDelta;
    float duration;
    Quaternion from;

    public RotateByTween(TweenFacility facility) : base(facility) { }

    internal RotateByTween Init(SceneObject target, Vector3 eulerDelta, float duration)
    {
        ResetTween();
        this.target = target;
        this.eulerDelta = eulerDelta;
        this.duration = duration;
        from = default;
        return this;
    }

    internal override void Release()
    {
        base.Release();
        target = null!;
    }

    public override float Duration => duration;
    private protected override bool IsTargetDestroyed => target.IsDestroyed;
    private protected override void ReadStart() => from = target.LocalRotation;

    // Scaling the angles (not slerping) keeps turns of more than half a circle going the long way round.
    private protected override void Apply(float eased) =>
        target.LocalRotation = from * Rotations.Euler(eased == 1f ? eulerDelta : eulerDelta * eased);
}

/// <summary>A spring swing of the local scale towards start + punch and back, ending exactly at the start.</summary>
internal sealed class PunchScaleTween : Tween
{
    SceneObject target = null!;
    Vector3 punch;
    float duration;
    int vibrato;
    float elasticity;
    Vector3 from;

    public PunchScaleTween(TweenFacility facility) : base(facility) { }

    internal PunchScaleTween Init(SceneObject target, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "A punch needs at least one oscillation.");
        ResetTween();
        this.target = target;
        this.punch = punch;
        this.duration = duration;
        this.vibrato = vibrato;
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
        from = default;
        return this;
    }

    internal override void Release()
    {
        base.Release();
        target = null!;
    }

    public override float Duration => duration;
    private protected override bool IsTargetDestroyed => target.IsDestroyed;
    private protected override void ReadStart() => from = target.LocalScale;

    private protected override void Apply(float eased) => target.LocalScale = from + punch * Offset(eased, vibrato, elasticity);

    /// <summary>The punch's share at time fraction <paramref name="t"/>: full swings towards the punch, back swings scaled by elasticity, decaying to 0.</summary>
    internal static float Offset(float t, int vibrato, float elasticity)
    {
        if (!(t > 0f) || t >= 1f) return 0f;
        float wave = MathF.Sin(2f * MathF.PI * vibrato * t);
        if (wave < 0f) wave *= elasticity;
        return wave * (1f - t);
    }
}

/// <summary>Moves a scene object's world position along a Catmull-Rom path at constant speed.</summary>
internal sealed class PathTween : Tween
{
    SceneObject target = null!;
    // Made with the tween (pooled ahead) with room for a short path: a pooled tween's first path makes nothing.
    readonly CatmullRomPath path = new(RoomWaypoints, RoomResolution);
    float duration;
    const int RoomWaypoints = 4, RoomResolution = 10;

    public PathTween(TweenFacility facility) : base(facility) { }

    /// <summary>The path is copied from <paramref name="waypoints"/>, so the caller may reuse its array.</summary>
    internal PathTween Init(SceneObject target, Vector3[] waypoints, float duration, int resolution)
    {
        // The path checks its waypoints before anything changes.
        path.Set(waypoints, resolution);
        ResetTween();
        this.target = target;
        this.duration = duration;
        return this;
    }

    internal override void Release()
    {
        base.Release();
        target = null!;
    }

    public override float Duration => duration;
    private protected override bool IsTargetDestroyed => target.IsDestroyed;
    private protected override void Apply(float eased) => target.Position = path.At(eased);
}

internal sealed class FadeTween : Tween
{
    CanvasGroup target = null!;
    float to;
    float duration;
    float from;

    public FadeTween(TweenFacility facility) : base(facility) { }

    internal FadeTween Init(CanvasGroup target, float to, float duration)
    {
        ResetTween();
        this.target = target;
        this.to = to;
        this.duration = duration;
        from = 0f;
        return this;
    }

    internal override void Release()
    {
        base.Release();
        target = null!;
    }

    public override float Duration => duration;
    private protected override bool IsTargetDestroyed => target.IsDestroyed;
    private protected override void ReadStart() => from = target.Alpha;
    private protected override void Apply(float eased) => target.Alpha = Lerp(from, to, eased);
}

internal sealed class AnchorPosTween : Tween
{
    UiRect target = null!;
    Vector2 to;
    float duration;
    Vector2 from;

    public AnchorPosTween(TweenFacility facility) : base(facility) { }

    internal AnchorPosTween Init(UiRect target, Vector2 to, float duration)
    {
        ResetTween();
        this.target = target;
        this.to = to;
        this.duration = duration;
        from = default;
        return this;
    }

    internal override void Release()
    {
        base.Release();
        target = null!;
    }

    public override float Duration => duration;
    private protected override bool IsTargetDestroyed => target.IsDestroyed;
    private protected override void ReadStart() => from = target.AnchoredPosition;
    private protected override void Apply(float eased) => target.AnchoredPosition = Lerp(from, to, eased);
}

/// <summary>Any float reached through a getter and a setter.</summary>
internal sealed class FloatTween : Tween
{
    readonly Func<float> get;
    readonly Action<float> set;
    readonly float to;
    readonly float duration;
    float from;

    public FloatTween(TweenFacility facility, Func<float> get, Action<float> set, float to, float duration) : base(facility)
    {
        this.get = get ?? throw new ArgumentNullException(nameof(get));
        this.set = set ?? throw new ArgumentNullException(nameof(set));
        this.to = to;
        this.duration = duration;
    }

    public override float Duration => duration;
    private protected override void ReadStart() => from = get();
    private protected override void Apply(float eased) => set(Lerp(from, to, eased));
}

/// <summary>A call at a point of a sequence: a tween of no length whose completion is the call.</summary>
internal sealed class CallbackTween : Tween
{
    public CallbackTween(TweenFacility facility, Action call) : base(facility) => OnComplete(call ?? throw new ArgumentNullException(nameof(call)));
    public override float Duration => 0f;
    private protected override void Apply(float eased) { }
}

/// <summary>A uniform Catmull-Rom spline through every waypoint, walked by arc length.</summary>
internal sealed class CatmullRomPath
{
    Vector3[] points = Array.Empty<Vector3>(); // waypoints with a mirrored control point at each end
    float[] lengths = Array.Empty<float>();     // arc length at each sample, resolution samples per segment
    int pointCount, sampleCount;                // the parts of the arrays in use: they only grow
    int resolution;

    public CatmullRomPath(Vector3[] waypoints, int resolution) => Set(waypoints, resolution);

    /// <summary>An empty path with room for <paramref name="waypoints"/> at <paramref name="resolution"/>, laid by <see cref="Set"/>.</summary>
    public CatmullRomPath(int waypoints, int resolution)
    {
        points = new Vector3[waypoints + 2];
        lengths = new float[(waypoints - 1) * resolution + 1];
    }

    /// <summary>Lays the path through new waypoints, reusing its arrays when they are big enough.</summary>
    public void Set(Vector3[] waypoints, int resolution)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Length < 2) throw new ArgumentException("A path needs at least two waypoints.", nameof(waypoints));
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "A path needs at least one sample per segment.");
        int n = waypoints.Length;
        pointCount = n + 2;
        if (points.Length < pointCount) points = new Vector3[pointCount];
        Array.Copy(waypoints, 0, points, 1, n);
        points[0] = 2f * waypoints[0] - waypoints[1];
        points[n + 1] = 2f * waypoints[n - 1] - waypoints[n - 2];
        this.resolution = resolution;

        int segments = n - 1;
        sampleCount = segments * resolution + 1;
        if (lengths.Length < sampleCount) lengths = new float[sampleCount];
        lengths[0] = 0f;
        var prev = waypoints[0];
        float total = 0f;
        for (int s = 0; s < segments; s++)
        {
            for (int j = 1; j <= resolution; j++)
            {
                var p = Point(s, (float)j / resolution);
                total += Vector3.Distance(prev, p);
                lengths[s * resolution + j] = total;
                prev = p;
            }
        }
    }

    public float Length => lengths[sampleCount - 1];
    public Vector3 Start => points[1];
    public Vector3 End => points[pointCount - 2];

    /// <summary>The point at this fraction of the path's length; the exact ends outside (0, 1).</summary>
    public Vector3 At(float fraction)
    {
        if (!(fraction > 0f) || Length <= 0f) return Start;
        if (fraction >= 1f) return End;
        float target = fraction * Length;
        int lo = 0, hi = sampleCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= target) lo = mid; else hi = mid;
        }
        float span = lengths[hi] - lengths[lo];
        float within = span > 0f ? (target - lengths[lo]) / span : 0f;
        int segment = lo / resolution;
        float u = (lo % resolution + within) / resolution;
        return Point(segment, u);
    }

    Vector3 Point(int segment, float u)
    {
        var p0 = points[segment];
        var p1 = points[segment + 1];
        var p2 = points[segment + 2];
        var p3 = points[segment + 3];
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
