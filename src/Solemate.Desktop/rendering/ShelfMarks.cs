using System.Numerics;
using Raylib_cs;
using Solemate.Hud;
using Solemate.Platform;
using GameCamera = Solemate.Platform.Camera;
using RColor = Raylib_cs.Color;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// Rings drawn round whole shelves over the 3D picture and under the panels: the keyboard's focus and the hint's
/// pulse. Both are read from the scene each frame.
/// </summary>
public static class ShelfMarks
{
    static readonly RColor FocusColor = new(255, 255, 255, 255);
    static readonly RColor FocusEdge = new(42, 46, 66, 230);
    static readonly RColor HintColor = new(255, 196, 40, 255);

    public static void Draw(Scene scene, GameCamera camera, Vector2 screen)
    {
        if (Solemate.Shell.GameRegistry.RegistryInstance is not { } registry || !ReferenceEquals(registry.Scene, scene)) return;
        var root = registry.SceneObject;
        if (root.GetComponent<ShelfHint>() is { } hint && hint.PulsingShelf is { } pulsing)
        {
            // Two beats a second: the ring swells and fades and comes back.
            float beat = 0.5f + 0.5f * MathF.Sin((float)scene.RealTime * MathF.PI * 4f);
            var area = ShelfRect(pulsing.SceneObject, camera, screen, 6f + 8f * beat);
            var fill = HintColor;
            fill.A = (byte)(30 + 50 * beat);
            Draws.RoundedRect(area, 0.18f, 10, fill);
            Ring(area, 4f + 3f * beat, HintColor);
        }
        if (root.GetComponent<Solemate.Board.SwapTrails>() is { } swaps)
            for (int i = 0; i < swaps.Flashes.Count; i++) DrawFlash(swaps, swaps.Flashes[i], camera, screen);
        if (root.GetComponent<ShelfKeys>() is { focusShown: true } keys && keys.FocusedShelf is { } focused)
        {
            var area = ShelfRect(focused.SceneObject, camera, screen, 8f);
            Ring(Grow(area, 2f), 7f, FocusEdge);
            Ring(area, 4f, FocusColor);
        }
    }

    /// <summary>A pair that just traded a shoe: a warm glow that fades and a ring that widens from it.</summary>
    static void DrawFlash(Solemate.Board.SwapTrails swaps, Solemate.Board.SwapTrails.Flash flash, GameCamera camera, Vector2 screen)
    {
        var pair = flash.Pair.SceneObject;
        // The middle of the pair's shoes, and a point a shoe's width aside for the size on screen.
        var middle = pair.TransformPoint(new Vector3(0f, 0.05f, 0.145f));
        var aside = pair.TransformPoint(new Vector3(0.13f, 0.05f, 0.145f));
        var c = camera.WorldToScreenPoint(middle, screen);
        float unit = Vector2.Distance(c, camera.WorldToScreenPoint(aside, screen));
        float t = swaps.Progress(flash);
        float fade = 1f - t;
        var glow = HintColor;
        glow.A = (byte)(150 * fade);
        Draws.CircleGradient((int)c.X, (int)c.Y, unit * (1.1f + 0.3f * t), glow, new RColor(255, 196, 40, 0));
        float radius = unit * (0.9f + 0.9f * t);
        var ring = new RColor((byte)255, (byte)255, (byte)255, (byte)(230 * fade));
        Draws.Ring(c, radius, radius + 3f + 3f * fade, 40, ring);
    }

    static void Ring(Rectangle r, float thickness, RColor color) =>
        Draws.RoundedLines(r, 0.18f, 10, thickness, color);

    static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>The screen rectangle round the front face of a shelf's cubby, grown by a margin in pixels.</summary>
    static Rectangle ShelfRect(SceneObject shelf, GameCamera camera, Vector2 screen, float margin)
    {
        // The cubby's front edge, in the shelf's own units (see the shelf meshes).
        const float halfWidth = MeshLibrary.ShelfWidth / 2f, bottom = -0.06f, top = bottom + MeshLibrary.ShelfHeight, front = -0.05f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -halfWidth : halfWidth, (i & 2) == 0 ? bottom : top, front);
            var p = camera.WorldToScreenPoint(shelf.TransformPoint(local), screen);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Rectangle(min.X - margin, min.Y - margin, max.X - min.X + 2 * margin, max.Y - min.Y + 2 * margin);
    }
}
