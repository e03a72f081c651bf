using System.Numerics;
using Raylib_cs;
using Solemate.Desktop.Rendering;
using Solemate.Platform;
using Solemate.Tests.Support;
using GameCamera = Solemate.Platform.Camera;

namespace Solemate.Tests.Desktop;

/// <summary>The z flip into Raylib's frame must put every point where the game's own camera maths says it is.</summary>
public class GameFrameTests
{
    static readonly Vector2 Screen = new(540, 960);

    public static TheoryData<Vector3, Vector3> CameraPoses => new()
    {
        { new Vector3(0f, 1.25f, -5.2f), new Vector3(4f, 0f, 0f) },      // the shipped camera
        { new Vector3(0.7f, 2.1f, -3.6f), new Vector3(18f, -12f, 0f) },  // looking down and to the left
        { new Vector3(-1.5f, 0.4f, 2.5f), new Vector3(-6f, 160f, 3f) },  // turned round, rolled a little
    };

    static GameCamera MakeCamera(Vector3 position, Vector3 euler)
    {
        var world = new TestWorld();
        var o = world.Scene.CreateObject("Camera");
        o.Position = position;
        o.LocalEulerAngles = euler;
        return o.AddComponent<GameCamera>(c => { c.FieldOfView = 38f; c.Aspect = Screen.X / Screen.Y; });
    }

    /// <summary>Where Raylib draws a point given in Raylib's world frame, in play-area pixels (origin top left).</summary>
    static Vector2 RaylibScreen(Camera3D camera, Vector3 rayWorld)
    {
        var view = Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up);
        var projection = Raymath.MatrixPerspective(camera.FovY * Math.PI / 180.0, Screen.X / Screen.Y, 0.01, 1000.0);
        // Raylib's matrices are column-major maths stored row by row: transposed, they act on row vectors.
        var clip = Vector4.Transform(new Vector4(rayWorld, 1f), Matrix4x4.Transpose(projection * view));
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X + 1f) / 2f * Screen.X, (1f - ndc.Y) / 2f * Screen.Y);
    }

    [Theory]
    [MemberData(nameof(CameraPoses))]
    public void A_world_point_lands_on_the_pixel_the_game_camera_projects_it_to(Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(position, euler);
        var ray = GameFrame.ToRaylib(camera);
        var forward = camera.SceneObject.Forward;
        var right = camera.SceneObject.Right;
        var up = camera.SceneObject.Up;
        foreach (var offset in new[] { new Vector3(0f, 0f, 3f), new Vector3(0.6f, -0.4f, 4f), new Vector3(-0.9f, 1.1f, 6f) })
        {
            var world = position + right * offset.X + up * offset.Y + forward * offset.Z;
            var expected = camera.WorldToScreenPoint(world, Screen);
            var actual = RaylibScreen(ray, GameFrame.ToRaylib(world));
            Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"{world}: game {expected}, Raylib {actual}");
        }
    }

    [Fact]
    public void A_mesh_matrix_places_local_points_where_the_scene_graph_does_and_the_shake_moves_the_view()
    {
        var camera = MakeCamera(new Vector3(0f, 1.25f, -5.2f), new Vector3(4f, 0f, 0f));
        var shoe = camera.Scene.CreateObject("Shoe");
        shoe.Position = new Vector3(0.3f, 1.1f, 0.2f);
        shoe.LocalEulerAngles = new Vector3(10f, 35f, -5f);
        shoe.LocalScale = new Vector3(-1.2f, 1.2f, 1.2f); // the other foot
        var local = new Vector3(0.04f, 0.05f, 0.12f);

        var drawn = Vector4.Transform(new Vector4(local, 1f), Matrix4x4.Transpose(GameFrame.ToRaylib(shoe.WorldMatrix)));
        var expected = camera.WorldToScreenPoint(shoe.TransformPoint(local), Screen);
        Assert.True(Vector2.Distance(expected, RaylibScreen(GameFrame.ToRaylib(camera), new Vector3(drawn.X, drawn.Y, drawn.Z))) < 0.05f);
        Assert.True(GameFrame.FlipsWinding(shoe.WorldMatrix));
        Assert.False(GameFrame.FlipsWinding(camera.SceneObject.WorldMatrix));

        var still = RaylibScreen(GameFrame.ToRaylib(camera), GameFrame.ToRaylib(shoe.Position));
        camera.ShakeOffset = new Vector3(0.01f, 0f, 0f);
        var shaken = RaylibScreen(GameFrame.ToRaylib(camera), GameFrame.ToRaylib(shoe.Position));
        // The camera moves right, so the picture moves left, by a few pixels only.
        Assert.InRange(still.X - shaken.X, 0.3f, 4f);
    }
}
