/*
 * Renders the shoe models and scene props to a PNG, with environment variables choosing the
 * picture and its options. Run hands over to one of three routines, which open a window, load the
 * shader and meshes, draw the same still frame three times, call Save, and then free everything
 * before closing the window. The order matters: loading and reading the screen both need the open
 * window's GL context. Cameras are given in Raylib's frame, while models are placed in the game
 * frame and have z flipped by ArtDraw, so a smaller model z is nearer the camera.
 */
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
        // Only the exact value "closeup" gives the single-model view; any other non-empty value
        // gives the large sheet, and an unset or empty one the main picture.
        string? sheet = Environment.GetEnvironmentVariable("ART_PREVIEW_SHEET");
        if (sheet == "closeup") { RunCloseup(pngPath, Environment.GetEnvironmentVariable("ART_MODEL") ?? "Sneaker"); return; }
        if (!string.IsNullOrEmpty(sheet)) { RunSheet(pngPath, sheet); return; }
        RunMain(pngPath);
    }

    /// <summary>
    /// Heights in pixels of the two 3D regions, stacked from the top: the grid fills 0–500 and the
    /// scene 500–900, which leaves 60 of the 960 rows for the icon strip.
    /// </summary>
    private const int GridH = 500;
    private const int SceneH = 400;

    private static void RunMain(string pngPath)
    {
        const int w = 540, h = 960;
        // Multisampling is a window-creation hint, so it has to be set before InitWindow.
        if (Environment.GetEnvironmentVariable("ART_NOMSAA") != "1") Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "Solemate art preview");
        Raylib.InitAudioDevice();
        // Runs the sound bank through loading, one effect, music and an update, so the art preview
        // also shows on the console whether audio came up.
        var sounds = SoundBank.Load();
        Console.WriteLine($"art preview: audio device ready: {Raylib.IsAudioDeviceReady()}, sounds loaded: {sounds.Enabled}");
        sounds.Play("selectPair");
        sounds.StartMusic();
        sounds.Update();
        var lit = LitShader.Load();
        var material = lit.CreateMaterial();
        var models = ShoeModels.Build();
        var icons = IconRenderer.RenderIcons(models, lit);
        var cubby = SceneMeshes.ShelfCubby().Upload();
        var tray = SceneMeshes.Tray().Upload();
        var box = SceneMeshes.ShoeBox().Upload();
        var padlock = SceneMeshes.Padlock().Upload();
        var cutter = SceneMeshes.BoxCutter().Upload();
        var coin = SceneMeshes.Coin().Upload();
        var shadow = SceneMeshes.ContactShadow().Upload();
        var labelMaterial = lit.CreateMaterial();
        // The label gets its own material so that this texture stays off the other props. Index 3
        // matches models[3], the pair drawn inside the box, so change both together.
        Raylib.SetMaterialTexture(ref labelMaterial, MaterialMapIndex.Albedo, icons[3]);

        var gridCam = new Camera3D
        {
            Position = new Vector3(0, 3.2f, 7.2f),
            Target = new Vector3(0, 0.02f, 0),
            Up = Vector3.UnitY,
            FovY = 15.5f,
            Projection = CameraProjection.Perspective,
        };
        // The scene is built around x = 50, away from the grid at x = 0. This x has to stay equal
        // to that of the origin used when the scene is drawn.
        var sceneCam = new Camera3D
        {
            Position = new Vector3(50.0f, 1.45f, 2.5f),
            Target = new Vector3(50.0f, 0.3f, 0.05f),
            Up = Vector3.UnitY,
            FovY = 24,
            Projection = CameraProjection.Perspective,
        };
        var bg = Rgb(234, 228, 246);
        for (int frame = 0; frame < 3; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(bg);
            BeginRegion(gridCam, 0, 0, w, GridH, h);
            for (int i = 0; i < models.Count; i++)
            {
                // Three columns, filled row by row: model 4 has c = 1 and r = 1, so its centre is
                // (0, 0.22, 0).
                int c = i % 3, r = i / 3;
                var center = new Vector3((c - 1) * 0.7f, 0.74f - r * 0.52f, 0);
                // The same pair twice, side by side, to compare the normal brightness on the left
                // with the dim one on the right.
                DrawPair(models[i], material, center + new Vector3(-0.165f, 0, 0), 0.75f, 0.95f, Gray(0.9f));
                DrawPair(models[i], material, center + new Vector3(0.185f, 0, 0), 0.75f, 0.95f, Gray(0.4f));
            }
            EndRegion(w, h);

            BeginRegion(sceneCam, 0, GridH, w, SceneH, h);
            var origin = new Vector3(50, 0, 0);
            // Shelf cubby (upper left) with a front and a back pair.
            var cubbyAt = origin + new Vector3(-0.44f, 0.4f, 0.3f);
            var cubbyM = Matrix4x4.CreateTranslation(cubbyAt);
            // The cubby's meshes carry no colours of their own, so they are paired with colours
            // here, unlike the padlock, cutter and coin, which are complete models.
            ArtDraw.DrawParts(new[] { new ShoePart(cubby.Body, Rgb(250, 206, 218)), new ShoePart(cubby.Back, Rgb(255, 238, 242)), new ShoePart(cubby.Stage, Rgb(108, 196, 206)) },
                material, cubbyM, Gray(1f));
            // The back pair, as z grows away from the camera; the next line, with z = -0.14, draws
            // the front one.
            DrawShadowed(models[1], material, shadow, cubbyAt + new Vector3(0, 0, 0.12f), 0.2f, 0.62f, Gray(0.9f));
            DrawShadowed(models[0], material, shadow, cubbyAt + new Vector3(0, 0, -0.14f), 0.2f, 0.62f, Gray(0.9f));
            // Padlocked cubby next to it.
            var cubby2 = origin + new Vector3(0.05f, 0.4f, 0.3f);
            ArtDraw.DrawParts(new[] { new ShoePart(cubby.Body, Rgb(250, 206, 218)), new ShoePart(cubby.Back, Rgb(255, 238, 242)), new ShoePart(cubby.Stage, Rgb(108, 196, 206)) },
                material, Matrix4x4.CreateTranslation(cubby2), Gray(1f));
            DrawShadowed(models[7], material, shadow, cubby2 + new Vector3(0, 0, 0.0f), 0.2f, 0.62f, Gray(0.4f));
            ArtDraw.Draw(padlock, material, Matrix4x4.CreateScale(0.9f) * Matrix4x4.CreateTranslation(cubby2 + new Vector3(0, 0.03f, -0.36f)), Gray(1f));
            // Box with the lid half closed, icon on the front.
            var boxAt = origin + new Vector3(0.55f, 0.2f, -0.05f);
            var boxM = Matrix4x4.CreateRotationY(-0.25f) * Matrix4x4.CreateTranslation(boxAt);
            // Drawn with the box's own yaw of -0.25, so the shoes stay lined up with its walls.
            DrawShadowed(models[3], material, shadow, boxAt + new Vector3(0, 0.01f, 0), -0.25f, 0.75f, Gray(0.9f), drawShadow: false);
            ArtDraw.DrawParts(new[] { new ShoePart(box.Base, SceneMeshes.Cardboard) }, material, boxM, Gray(1f));
            // Row vectors apply the left matrix first: the lid is posed in the box's local frame,
            // then turned and moved along with the box.
            ArtDraw.DrawParts(new[] { new ShoePart(box.Lid, SceneMeshes.CardboardLid) }, material, box.LidTransform(0.8f) * boxM, Gray(1f));
            ArtDraw.DrawParts(new[] { new ShoePart(box.Label, Color.White) }, labelMaterial, boxM, Gray(1f));
            // Tray with four slots, two pairs on it.
            var trayAt = origin + new Vector3(-0.1f, -0.02f, -0.2f);
            var trayM = Matrix4x4.CreateScale(0.72f) * Matrix4x4.CreateTranslation(trayAt);
            ArtDraw.DrawParts(new[] { new ShoePart(tray.Mat, Rgb(248, 244, 252)), new ShoePart(tray.Marks, Rgb(190, 170, 226)) }, material, trayM, Gray(1f));
            // Slots are in the tray's unscaled frame, so they need the same 0.72 as trayM; a
            // different factor would set the pairs beside their marks.
            DrawShadowed(models[2], material, shadow, trayAt + tray.Slots[0] * 0.72f, 0.2f, 0.62f, Gray(0.9f));
            DrawShadowed(models[9], material, shadow, trayAt + tray.Slots[2] * 0.72f, 0.2f, 0.62f, Gray(0.9f));
            // Props.
            ArtDraw.Draw(cutter, material, Matrix4x4.CreateScale(1.4f) * Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateTranslation(origin + new Vector3(0.5f, 0.0f, -0.5f)), Gray(1f));
            ArtDraw.Draw(coin, material, Matrix4x4.CreateScale(1.3f) * Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(origin + new Vector3(0.18f, 0.0f, -0.52f)), Gray(1f));
            ArtDraw.Draw(coin, material, Matrix4x4.CreateScale(1.3f) * Matrix4x4.CreateRotationY(-0.5f) * Matrix4x4.CreateTranslation(origin + new Vector3(0.28f, 0.0f, -0.48f)), Gray(1f));
            EndRegion(w, h);

            for (int i = 0; i < models.Count; i++)
            {
                int c = i % 3, r = i / 3;
                // Repeats the grid formula from the 3D pass, so a change to the spacing must be
                // made in both places or the names drift off their shoes.
                var center = new Vector3((c - 1) * 0.7f, 0.74f - r * 0.52f, 0);
                // Projected for a w by GridH view. That region starts at the window's top-left
                // corner, so the result needs no offset.
                var sp = Raylib.GetWorldToScreenEx(new Vector3(center.X, center.Y - 0.07f, 0), gridCam, w, GridH);
                int tw = Raylib.MeasureText(models[i].Name, 10);
                Raylib.DrawText(models[i].Name, (int)sp.X - tw / 2, (int)sp.Y, 10, Rgb(120, 108, 150));
            }
            for (int i = 0; i < icons.Length; i++)
            {
                // Twelve icons of 44 pixels fit in a row: the last ends at 6 + 12 · 44 = 534 of
                // 540. The modulo puts a thirteenth back on the first place.
                var dst = new Rectangle(6 + (i % 12) * 44, h - 50, 44, 44);
                Raylib.DrawTexturePro(icons[i], new Rectangle(0, 0, icons[i].Width, icons[i].Height), dst, Vector2.Zero, 0, Color.White);
            }
            Raylib.EndDrawing();
        }
        // Optional timing in three passes of 30 frames. Each average covers the whole frame,
        // EndDrawing included, so any wait for the display counts too. The first pass draws 40
        // pairs, hence 80 shoes, with the lit material.
        if (Environment.GetEnvironmentVariable("ART_BENCH") == "1")
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            const int frames = 30;
            for (int frame = 0; frame < frames; frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(bg);
                BeginRegion(gridCam, 0, 0, w, h, h);
                for (int i = 0; i < 40; i++)
                    DrawPair(models[i % models.Count], material, new Vector3((i % 5 - 2) * 0.4f, 0.8f - (i / 5) * 0.25f, 0), 0.75f, 0.6f, Gray(0.9f));
                EndRegion(w, h);
                Raylib.EndDrawing();
            }
            Console.WriteLine($"80 shoes: {sw.Elapsed.TotalMilliseconds / frames:F1} ms a frame");
            // The same shoes with Raylib's default material: the difference from the first pass is
            // the cost of the lit shader.
            var plain = Raylib.LoadMaterialDefault();
            sw.Restart();
            for (int frame = 0; frame < frames; frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(bg);
                BeginRegion(gridCam, 0, 0, w, h, h);
                for (int i = 0; i < 40; i++)
                    DrawPair(models[i % models.Count], plain, new Vector3((i % 5 - 2) * 0.4f, 0.8f - (i / 5) * 0.25f, 0), 0.75f, 0.6f, Gray(0.9f));
                EndRegion(w, h);
                Raylib.EndDrawing();
            }
            Console.WriteLine($"80 shoes, default shader: {sw.Elapsed.TotalMilliseconds / frames:F1} ms a frame");
            sw.Restart();
            for (int frame = 0; frame < frames; frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(bg);
                BeginRegion(gridCam, 0, 0, w, h, h);
                // At a scale of 0.06 instead of 0.6 the shoes have as many vertices but cover
                // about a hundredth of the pixels, which separates vertex and draw-call cost from
                // pixel cost. ART_EMPTY=1 leaves them out and draws one letter, giving the cost of
                // a nearly empty frame.
                for (int i = 0; i < (Environment.GetEnvironmentVariable("ART_EMPTY") == "1" ? 0 : 40); i++)
                    DrawPair(models[i % models.Count], material, new Vector3((i % 5 - 2) * 0.4f, 0.8f - (i / 5) * 0.25f, 0), 0.75f, 0.06f, Gray(0.9f));
                if (Environment.GetEnvironmentVariable("ART_EMPTY") == "1") Raylib.DrawText("x", 0, 0, 10, Color.Black);
                EndRegion(w, h);
                Raylib.EndDrawing();
            }
            Console.WriteLine($"80 tiny shoes: {sw.Elapsed.TotalMilliseconds / frames:F1} ms a frame");
        }
        // Has to come before the unloading below, while the window is still open to be read.
        Save(pngPath);
        foreach (var t in icons) Raylib.UnloadTexture(t);
        ShoeModels.Unload(models);
        cubby.Unload();
        tray.Unload();
        box.Unload();
        padlock.Unload();
        cutter.Unload();
        coin.Unload();
        Raylib.UnloadMesh(shadow);
        // GPU resources go before CloseWindow, which ends the GL context they live in, and sounds
        // go before their audio device. The device is closed only if it was ready, as a machine
        // may have none.
        lit.Dispose();
        sounds.Dispose();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
    }

    /// <summary>BeginMode3D into a sub-rectangle of the screen (top-left x, y), with the projection's aspect
    /// fixed for that rectangle.</summary>
    private static void BeginRegion(Camera3D camera, int x, int y, int w, int h, int screenH)
    {
        // GL counts viewport rows from the bottom, while y here counts from the top: the scene
        // region gets 960 - 500 - 400 = 60.
        Rlgl.Viewport(x, screenH - y - h, w, h);
        Raylib.BeginMode3D(camera);
        // BeginMode3D sets a projection with the whole window's aspect, which would stretch the
        // picture in a region of another shape, so this must follow it. FovY is in degrees and
        // MatrixPerspective takes radians.
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(camera.FovY * MathF.PI / 180, w / (double)h, 0.05, 200));
    }

    /// <summary>
    /// Ends a region opened by BeginRegion. The viewport is reset after EndMode3D because that call
    /// flushes what is still batched, which belongs to the region; later 2D drawing then covers the
    /// whole window.
    /// </summary>
    private static void EndRegion(int screenW, int screenH)
    {
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, screenW, screenH);
    }

    private static void DrawShadowed(ArtModel model, Material material, Mesh shadow, Vector3 at, float yaw, float scale, Color tint, bool drawShadow = true)
    {
        if (drawShadow)
        {
            // With depth writes off, the shadow is still hidden by nearer things but cannot hide
            // the soles drawn just above it. Writes must be on again before the pair is drawn, or
            // its parts would not sort by depth.
            Rlgl.DisableDepthMask();
            ArtDraw.DrawParts(new[] { new ShoePart(shadow, Color.White) }, material, Matrix4x4.CreateScale(scale * 1.3f, 1, scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at), Color.White);
            Rlgl.EnableDepthMask();
        }
        DrawPair(model, material, at, yaw, scale, tint);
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
        // An angle in radians, parsed with the invariant culture so that the decimal point works
        // under any locale.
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
                // GetWorldToScreen expects Raylib's frame, so z is negated by hand here, as
                // ArtDraw does for the shoes.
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
        // Builds just the named model, not the whole set.
        var model = ShoeModels.BuildData(name).UploadShoe();
        var camera = new Camera3D
        {
            Position = new Vector3(0, 1.6f, 4.2f),
            Target = new Vector3(0, -0.22f, 0),
            Up = Vector3.UnitY,
            FovY = 11,
            Projection = CameraProjection.Perspective,
        };
        // Toes point along +z, away from the camera, at yaw 0, so the views are: from behind at an
        // angle, from the side, straight from behind, and from the front at an angle.
        float[] yaws = { 0.7f, MathF.PI / 2, 0f, MathF.PI - 0.5f };
        var camEnv = Environment.GetEnvironmentVariable("ART_CAM");
        if (!string.IsNullOrEmpty(camEnv))
        {
            // Seven comma-separated numbers, all required as they are read by index: position x,
            // y, z, target x, y, z, and the vertical field of view in degrees, in Raylib's frame.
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
                // A two by two layout; the last view is dimmed, so the closeup shows both
                // brightnesses.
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
        // Places the two feet as one unit. The left foot is the right one mirrored in x before it
        // is moved aside, so the mirroring stays about the shoe's own centre. The centres are 0.13
        // apart before scaling, which leaves a gap of about 0.02 between shoes 0.11 wide.
        var pair = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(center);
        var left = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-0.065f, 0, 0) * pair;
        var right = Matrix4x4.CreateTranslation(0.065f, 0, 0) * pair;
        ArtDraw.Draw(model, material, left, tint);
        ArtDraw.Draw(model, material, right, tint);
    }

    private static void Save(string pngPath)
    {
        // Taking the full path first gives a bare file name a folder, the current one.
        // CreateDirectory does nothing if the folder exists.
        var dir = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Rendering.ResolvedScreen.ReadScreen();
        Raylib.ExportImage(image, pngPath);
        // The image is a CPU copy of the screen and is freed here, once written.
        Raylib.UnloadImage(image);
    }
}
