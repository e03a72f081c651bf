using System.Numerics;
using Raylib_cs;
using GameCamera = Solemate.Platform.Camera;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// The game works in a left-handed frame (x right, y up, +z away from the camera) with row vectors; Raylib is
/// right-handed with column vectors. Flipping z maps one onto the other.
/// </summary>
public static class GameFrame
{
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 gamePoint) => new(gamePoint.X, gamePoint.Y, -gamePoint.Z);

    /// <summary>A game local-to-world matrix as the matrix Raylib's DrawMesh takes.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 gameWorld) => Matrix4x4.Transpose(gameWorld * FlipZ);

    /// <summary>
    /// True for a mirrored game matrix (negative determinant, e.g. a shoe with a negative x scale). The meshes are
    /// wound for the z flip alone; a mirror on top of it turns their faces around, so the other side is culled.
    /// </summary>
    public static bool FlipsWinding(Matrix4x4 gameWorld) => gameWorld.GetDeterminant() < 0f;

    /// <summary>The Raylib camera that sees the game camera's picture, shake included.</summary>
    public static Camera3D ToRaylib(GameCamera camera)
    {
        var o = camera.SceneObject;
        var position = o.Position + camera.ShakeOffset;
        var rotation = o.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Camera3D(ToRaylib(position), ToRaylib(position + forward), ToRaylib(up), camera.FieldOfView, CameraProjection.Perspective);
    }
}
