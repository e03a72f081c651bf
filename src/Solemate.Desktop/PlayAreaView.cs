using Raylib_cs;

namespace Solemate.Desktop;

/// <summary>
/// Points Raylib's drawing at the play area for the length of a frame: viewport, scissor, a 2D
/// projection in play-area pixels and the mouse offset. Raylib keeps this state globally, so this
/// does too; only the host calls <see cref="Begin"/> and <see cref="End"/>.
/// </summary>
public static class PlayAreaView
{
    /// <summary>The play area of the frame being drawn; empty outside a frame.</summary>
    public static PlayArea Current { get; private set; }

    internal static void Begin(PlayArea area)
    {
        Current = area;
        Restore();
        Rendering.ScreenTarget.Scissor(area.X, area.Y, area.Width, area.Height);
        Raylib.SetMouseOffset(-area.X, -area.Y);
    }

    /// <summary>The play area and the mouse offset alone, without GL: for a frame whose draws are only recorded.</summary>
    internal static void Enter(PlayArea area)
    {
        Current = area;
        Raylib.SetMouseOffset(-area.X, -area.Y);
    }

    internal static void Leave()
    {
        Raylib.SetMouseOffset(0, 0);
        Current = default;
    }

    internal static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Raylib.SetMouseOffset(0, 0);
        Current = default;
        SetView(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>Points the viewport and the 2D projection at the play area again, e.g. after EndTextureMode.</summary>
    public static void Restore()
    {
        Rlgl.DrawRenderBatchActive();
        Rendering.ScreenTarget.Rebind();
        var area = Current;
        SetView(area.X, area.Y, area.Width, area.Height);
    }

    /// <summary>Raylib's BeginMode3D with the play area's aspect ratio instead of the window's. End it with Raylib.EndMode3D.</summary>
    public static void BeginMode3D(Camera3D camera)
    {
        Raylib.BeginMode3D(camera);
        Rlgl.SetMatrixProjection(Projection(camera, Current));
    }

    /// <summary>The projection <see cref="BeginMode3D"/> sets for <paramref name="area"/>, in Raylib's layout.</summary>
    internal static System.Numerics.Matrix4x4 Projection(Camera3D camera, PlayArea area)
    {
        var aspect = area.IsEmpty ? 1.0 : (double)area.Width / area.Height;
        double near = Rlgl.GetCullDistanceNear(), far = Rlgl.GetCullDistanceFar();
        if (camera.Projection == CameraProjection.Perspective)
            return Raymath.MatrixPerspective(camera.FovY * (Math.PI / 180.0), aspect, near, far);
        double top = camera.FovY / 2.0, right = top * aspect;
        return Raymath.MatrixOrtho(-right, right, -top, top, near, far);
    }

    private static void SetView(int x, int y, int width, int height)
    {
        Rendering.ScreenTarget.Viewport(x, y, width, height);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
    }
}
