/*
 * Draws each model off-screen at three times the icon size, then finishes the picture on the CPU.
 * RenderIcons frames the model from its Bounds, draws it into a shared render texture and passes
 * the pixels through ReadPixels, Downsample, the optional Sticker and ToTexture. Between those
 * steps an image is a row-major Vector4 array with channels from 0 to 1 and colour not multiplied
 * by alpha. Results keep the order of the models, and the caller owns the textures.
 */
using System.Numerics;
using Raylib_cs;
using static Solemate.Desktop.Art.ArtMath;

namespace Solemate.Desktop.Art;

/// <summary>
/// Renders each shoe model into a small texture at start-up (the box icons): a three-quarter view on a
/// transparent background, rendered larger and box-filtered down for smooth edges, with an optional white
/// sticker outline so the icon reads on cardboard.
/// </summary>
public static class IconRenderer
{
    /// <summary>Renders one icon per model (needs a window). Unload the textures with
    /// <see cref="Raylib.UnloadTexture"/>.</summary>
    public static Texture2D[] RenderIcons(IReadOnlyList<ShoeModel> models, LitShader shader, int size = 128, bool sticker = true)
    {
        const int supersample = 3;
        int big = size * supersample;
        var material = shader.CreateMaterial();
        // One target serves all models: each pass clears it and copies its pixels out before the
        // next model is drawn.
        var rt = Raylib.LoadRenderTexture(big, big);
        var result = new Texture2D[models.Count];
        for (int i = 0; i < models.Count; i++)
        {
            var model = models[i];
            var (min, max) = Bounds(model);
            var center = (min + max) / 2;
            // Half the box diagonal, so the sphere around the centre holds the model at any
            // rotation. Camera distance and view height scale with it, which gives large and small
            // models similar framing.
            float radius = (max - min).Length() / 2;
            // Three-quarter view: turn the shoe so its outer side and toe face the viewer.
            var transform = Matrix4x4.CreateTranslation(-center) * Matrix4x4.CreateRotationY(2.3f);
            var camera = new Camera3D
            {
                Position = new Vector3(0, 1.1f, 2.4f) * radius * 2.2f,
                Target = Vector3.Zero,
                Up = Vector3.UnitY,
                FovY = radius * 1.62f,
                Projection = CameraProjection.Orthographic,
            };
            Raylib.BeginTextureMode(rt);
            // Alpha must start at 0, because the later steps read it as the model's coverage.
            Raylib.ClearBackground(new Color((byte)0, (byte)0, (byte)0, (byte)0));
            Raylib.BeginMode3D(camera);
            ArtDraw.Draw(model, material, transform, Gray(1f));
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(rt.Texture);
            // OpenGL render textures are stored bottom row first; the flip makes row 0 the top.
            Raylib.ImageFlipVertical(ref image);
            var pixels = ReadPixels(image, big);
            Raylib.UnloadImage(image);
            var small = Downsample(pixels, big, supersample);
            // The outline scales with the icon: 128 pixels gives 3.2, and sizes under 80 get the
            // minimum of 2.
            if (sticker) small = Sticker(small, size, MathF.Max(2f, size / 40f));
            result[i] = ToTexture(small, size);
        }
        Raylib.UnloadRenderTexture(rt);
        return result;
    }

    private static (Vector3 Min, Vector3 Max) Bounds(ArtModel model)
    {
        // Inverted start values let the first part set both corners, so the model needs at least
        // one part.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in model.Parts)
        {
            var bb = Raylib.GetMeshBoundingBox(p.Mesh);
            min = Vector3.Min(min, bb.Min);
            max = Vector3.Max(max, bb.Max);
        }
        return (min, max);
    }

    private static unsafe Vector4[] ReadPixels(Image image, int size)
    {
        var colors = Raylib.LoadImageColors(image);
        var px = new Vector4[size * size];
        for (int i = 0; i < px.Length; i++)
        {
            var c = colors[i];
            px[i] = new Vector4(c.R, c.G, c.B, c.A) / 255f;
        }
        // The colours are native memory that the garbage collector does not free; px is a managed
        // copy and outlives them.
        Raylib.UnloadImageColors(colors);
        return px;
    }

    /// <summary>Box filter with premultiplied alpha (no dark fringes).</summary>
    internal static Vector4[] Downsample(Vector4[] src, int srcSize, int factor)
    {
        int size = srcSize / factor;
        var dst = new Vector4[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var acc = Vector4.Zero;
                for (int dy = 0; dy < factor; dy++)
                {
                    for (int dx = 0; dx < factor; dx++)
                    {
                        var p = src[(y * factor + dy) * srcSize + x * factor + dx];
                        // Weighting by alpha keeps empty samples from tinting edges: one opaque
                        // red sample among nine yields pure red at alpha 1/9.
                        acc += new Vector4(p.X * p.W, p.Y * p.W, p.Z * p.W, p.W);
                    }
                }
                acc /= factor * factor;
                // Divides the weighting back out; the threshold avoids dividing by zero where all
                // samples are empty.
                dst[y * size + x] = acc.W > 1e-4f ? new Vector4(acc.X / acc.W, acc.Y / acc.W, acc.Z / acc.W, acc.W) : Vector4.Zero;
            }
        }
        return dst;
    }

    /// <summary>Puts a soft white outline of <paramref name="width"/> pixels behind the icon.</summary>
    internal static Vector4[] Sticker(Vector4[] src, int size, float width)
    {
        var outline = new float[size * size];
        // Reaches past width + 0.5, where cover falls to zero: width 3.2 searches 5 pixels each
        // way.
        int r = (int)MathF.Ceiling(width) + 1;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float best = 0;
                for (int dy = -r; dy <= r; dy++)
                {
                    int yy = y + dy;
                    if (yy < 0 || yy >= size) continue;
                    for (int dx = -r; dx <= r; dx++)
                    {
                        int xx = x + dx;
                        if (xx < 0 || xx >= size) continue;
                        float a = src[yy * size + xx].W;
                        // Cover is at most 1, so this neighbour cannot beat best and the square
                        // root is skipped.
                        if (a <= best) continue;
                        float dist = MathF.Sqrt(dx * dx + dy * dy);
                        // Fades over one pixel: with width 3.2, cover is full up to distance 2.7,
                        // 0.7 at 3 and zero from 3.7.
                        float cover = Clamp01(width + 0.5f - dist);
                        best = MathF.Max(best, a * cover);
                    }
                }
                outline[y * size + x] = best;
            }
        }
        var dst = new Vector4[size * size];
        var white = new Vector3(1f, 0.99f, 0.96f);
        for (int i = 0; i < dst.Length; i++)
        {
            var s = src[i];
            float ob = outline[i];
            // "over": icon over outline.
            float a = s.W + ob * (1 - s.W);
            // Dividing by the combined alpha returns to unmultiplied colour. An icon pixel at
            // alpha 0.5 over full outline becomes opaque, half icon and half white.
            var rgb = a > 1e-4f ? (new Vector3(s.X, s.Y, s.Z) * s.W + white * ob * (1 - s.W)) / a : Vector3.Zero;
            dst[i] = new Vector4(rgb, a);
        }
        return dst;
    }

    private static unsafe Texture2D ToTexture(Vector4[] px, int size)
    {
        var image = Raylib.GenImageColor(size, size, new Color((byte)0, (byte)0, (byte)0, (byte)0));
        // GenImageColor makes 8-bit RGBA pixels, matching Color's four bytes, so the buffer can be
        // written directly; px must hold no more than size × size entries.
        var data = (Color*)image.Data;
        for (int i = 0; i < px.Length; i++)
        {
            var p = px[i];
            data[i] = new Color(ToByte(p.X * 255), ToByte(p.Y * 255), ToByte(p.Z * 255), ToByte(p.W * 255));
        }
        return Rendering.SpriteLibrary.Smooth(image);
    }
}
