using System.Numerics;

namespace Solemate.Platform;

/// <summary>A box that taps can hit, centred on <see cref="Center"/> in the object's local space.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
}

/// <summary>A value, so that a tap's ray test allocates nothing.</summary>
public readonly record struct RaycastHit(BoxCollider Collider, float Distance, Vector3 Point)
{
    public SceneObject SceneObject => Collider.SceneObject;
}

public static class Physics
{
    /// <summary>The nearest enabled collider on an active object along the ray, or null.</summary>
    public static RaycastHit? Raycast(Scene scene, Ray ray)
    {
        BoxCollider? best = null;
        float bestDistance = 0f;
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not BoxCollider box || !box.IsActiveAndEnabled) continue;
            if (!TryHit(box, ray, out float distance)) continue;
            if (best == null || distance < bestDistance) { best = box; bestDistance = distance; }
        }
        return best == null ? null : new RaycastHit(best, bestDistance, ray.GetPoint(bestDistance));
    }

    static bool TryHit(BoxCollider box, Ray ray, out float distance)
    {
        distance = 0f;
        var world = box.SceneObject.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var inv)) return false;
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv);
        var min = box.Center - box.Size * 0.5f;
        var max = box.Center + box.Size * 0.5f;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        if (!Slab(o.X, d.X, min.X, max.X, ref tMin, ref tMax)) return false;
        if (!Slab(o.Y, d.Y, min.Y, max.Y, ref tMin, ref tMax)) return false;
        if (!Slab(o.Z, d.Z, min.Z, max.Z, ref tMin, ref tMax)) return false;
        if (tMax < 0f) return false;
        float t = tMin >= 0f ? tMin : tMax;
        // t is in local units of the ray parameter; the ray parameter is shared with world space.
        distance = t;
        return true;
    }

    static bool Slab(float o, float d, float min, float max, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= min && o <= max;
        float t1 = (min - o) / d, t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }
}
