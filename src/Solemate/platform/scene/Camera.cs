using System.Numerics;

namespace Solemate.Platform;

/// <summary>A ray in world space.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective camera looking along its object's +z. Viewport coordinates run from (0, 0) at the bottom left to
/// (1, 1) at the top right, z being the distance in front of the camera; screen points are pixels of the play area
/// with the origin at the top left.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 40f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 200f;
    public Color BackgroundColor { get; set; } = new(0.2f, 0.3f, 0.5f, 1f);

    /// <summary>Width over height of the picture; the host keeps it in step with the play area.</summary>
    public float Aspect { get; set; } = 540f / 960f;

    /// <summary>An offset the host may add for a camera shake; not part of the camera's position.</summary>
    public Vector3 ShakeOffset { get; set; }

    float TanHalf => MathF.Tan(FieldOfView * MathF.PI / 360f);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var o = SceneObject;
        var local = Vector3.Transform(world - o.Position, Quaternion.Inverse(o.Rotation));
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float t = TanHalf;
        float nx = local.X / (z * t * Aspect);
        float ny = local.Y / (z * t);
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, local.Z);
    }

    /// <summary>Screen pixel (origin top left) of a world point.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var v = WorldToViewportPoint(world);
        return new Vector2(v.X * screenSize.X, (1f - v.Y) * screenSize.Y);
    }

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float t = TanHalf;
        var dirLocal = new Vector3((viewport.X * 2f - 1f) * t * Aspect, (viewport.Y * 2f - 1f) * t, 1f);
        var o = SceneObject;
        return new Ray(o.Position, Vector3.Normalize(Vector3.Transform(dirLocal, o.Rotation)));
    }

    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize) =>
        ViewportPointToRay(new Vector2(screenPoint.X / screenSize.X, 1f - screenPoint.Y / screenSize.Y));
}
