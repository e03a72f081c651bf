using System.Numerics;
using Raylib_cs;
using static Solemate.Desktop.Art.ArtMath;

namespace Solemate.Desktop.Art;

/// <summary>A preview of the art for its author: opens a window, draws everything, saves a PNG, closes.</summary>
public static class ArtPreview
{
    /// <summary>Draws all shoe models (left and right foot, bright and dim), a shelf cubby, a tray and a box
    /// with its lid half closed into a 540x960 window and saves the screen to <paramref name="pngPath"/>.</summary>
    public static void Run(string pngPath)
    {
        string? sheet = Environment.GetEnvironmentVariable("ART_PREVIEW_SHEET");
        if (sheet == "closeup") { RunCloseup(pngPath, Environment.GetEnvironmentVariable("ART_MODEL") ?? "Sneaker"); return; }
        if (!string.IsNullOrEmpty(sheet)) { RunSheet(pngPath, sheet); return; }
        RunSheet(pngPath, "all");
    }

    /// <summary>Debug sheet: the models large, in a 1200x1350 window.</summary>
    private static void RunSheet(string pngPath, string which)
    {
        const int w = 1200, h = 1350;
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "Solemate art sheet");
        var lit = LitShader.Load();
        var material = lit.CreateMaterial();
        var models = ShoeModels.Build();
        float yaw = float.Parse(Environment.GetEnvironmentVariable("ART_YAW") ?? "0.7", System.Globalization.CultureInfo.InvariantCulture);
        var camera = new Camera3D
        {
            Position = new Vector3(0, 2.2f, 5.2f),
            Target = new Vector3(0, -0.62f, 0),
            Up = Vector3.UnitY,
            FovY = 17,
            Projection = CameraProjection.Perspective,
        };
        for (int frame = 0; frame < 3; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Rgb(236, 230, 244));
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < models.Count; i++)
            {
                int c = i % 3, r = i / 3;
                var center = new Vector3((c - 1) * 0.5f, -r * 0.42f, 0);
                DrawPair(models[i], material, center, yaw, 1.0f, Gray(0.9f));
            }
            Raylib.EndMode3D();
            for (int i = 0; i < models.Count; i++)
            {
                int c = i % 3, r = i / 3;
                var center = new Vector3((c - 1) * 0.5f, -r * 0.42f, 0);
                var sp = Raylib.GetWorldToScreen(new Vector3(center.X, center.Y - 0.04f, -center.Z), camera);
                Raylib.DrawText(models[i].Name, (int)sp.X - 40, (int)sp.Y + 8, 20, Rgb(60, 50, 80));
            }
            Raylib.EndDrawing();
        }
        Save(pngPath);
        ShoeModels.Unload(models);
        lit.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>Debug: one model from four sides (1200x1200).</summary>
    private static void RunCloseup(string pngPath, string name)
    {
        const int w = 1200, h = 1200;
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "Solemate art closeup");
        var lit = LitShader.Load();
        var material = lit.CreateMaterial();
        var model = ShoeModels.BuildData(name).UploadShoe();
        var camera = new Camera3D
        {
            Position = new Vector3(0, 1.6f, 4.2f),
            Target = new Vector3(0, -0.22f, 0),
            Up = Vector3.UnitY,
            FovY = 11,
            Projection = CameraProjection.Perspective,
        };
        float[] yaws = { 0.7f, MathF.PI / 2, 0f, MathF.PI - 0.5f };
        var camEnv = Environment.GetEnvironmentVariable("ART_CAM");
        if (!string.IsNullOrEmpty(camEnv))
        {
            var f = camEnv.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            camera.Position = new Vector3(f[0], f[1], f[2]);
            camera.Target = new Vector3(f[3], f[4], f[5]);
            camera.FovY = f[6];
        }
        for (int frame = 0; frame < 3; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Rgb(236, 230, 244));
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < 4; i++)
            {
                int c = i % 2, r = i / 2;
                var center = new Vector3((c - 0.5f) * 0.42f, -r * 0.42f, 0);
                DrawPair(model, material, center, yaws[i], 1.0f, Gray(i == 3 ? 0.4f : 0.9f));
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        Save(pngPath);
        model.Unload();
        lit.Dispose();
        Raylib.CloseWindow();
    }

    private static void DrawPair(ArtModel model, Material material, Vector3 center, float yaw, float scale, Color tint)
    {
        var pair = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(center);
        var left = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-0.065f, 0, 0) * pair;
        var right = Matrix4x4.CreateTranslation(0.065f, 0, 0) * pair;
        ArtDraw.Draw(model, material, left, tint);
        ArtDraw.Draw(model, material, right, tint);
    }

    private static void Save(string pngPath)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, pngPath);
        Raylib.UnloadImage(image);
    }
}
