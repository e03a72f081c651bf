using System.Numerics;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// Paints anti-aliased shapes into an RGBA float buffer from signed distances, for the sprites made at start-up.
/// Colour stays straight (not premultiplied) and spreads into clear pixels, so filtering shows no dark fringes.
/// </summary>
public sealed class SpritePainter
{
    public SpritePainter(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Row by row from the top, straight RGBA in 0..1.</summary>
    public Vector4[] Pixels { get; }

    /// <summary>Lays a colour over every pixel by the coverage of a shape given by its signed distance (negative inside, in pixels).</summary>
    public void Fill(Func<Vector2, float> distance, Vector4 color, float softness = 1f)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float d = distance(p);
            float coverage = Math.Clamp(0.5f - d / MathF.Max(softness, 1e-3f), 0f, 1f);
            if (coverage <= 0f) continue;
            Blend(ref Pixels[y * Width + x], color with { W = color.W * coverage });
        }
    }

    /// <summary>Like <see cref="Fill"/> with a colour that depends on the pixel (gradients).</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Vector4> color, float softness = 1f)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float d = distance(p);
            float coverage = Math.Clamp(0.5f - d / MathF.Max(softness, 1e-3f), 0f, 1f);
            if (coverage <= 0f) continue;
            var c = color(p);
            Blend(ref Pixels[y * Width + x], c with { W = c.W * coverage });
        }
    }

    static void Blend(ref Vector4 dst, Vector4 src)
    {
        float a = src.W + dst.W * (1f - src.W);
        if (a <= 0f) { dst = src with { W = 0f }; return; }
        var rgb = (new Vector3(src.X, src.Y, src.Z) * src.W + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - src.W)) / a;
        dst = new Vector4(rgb, a);
    }

    /// <summary>Gives fully clear pixels the colour of their nearest painted neighbour, so edges filter cleanly.</summary>
    public void BleedEdges(int passes = 4)
    {
        var copy = new Vector4[Pixels.Length];
        for (int pass = 0; pass < passes; pass++)
        {
            Array.Copy(Pixels, copy, Pixels.Length);
            for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                if (copy[i].W > 0f || (copy[i].X + copy[i].Y + copy[i].Z) > 0f) continue;
                var sum = Vector3.Zero;
                int n = 0;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                    var c = copy[ny * Width + nx];
                    if (c.W <= 0f && (c.X + c.Y + c.Z) <= 0f) continue;
                    sum += new Vector3(c.X, c.Y, c.Z);
                    n++;
                }
                if (n > 0) Pixels[i] = new Vector4(sum / n, 0f);
            }
        }
    }

    // ---- Signed distances (pixels; negative inside) ------------------------------------------------

    public static float Circle(Vector2 p, Vector2 center, float radius) => Vector2.Distance(p, center) - radius;

    public static float Ring(Vector2 p, Vector2 center, float radius, float halfWidth) => MathF.Abs(Vector2.Distance(p, center) - radius) - halfWidth;

    public static float RoundedBox(Vector2 p, Vector2 center, Vector2 halfSize, float radius)
    {
        var q = Vector2.Abs(p - center) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A star with <paramref name="points"/> tips, its inner radius at <paramref name="inner"/> of the outer one.</summary>
    public static float Star(Vector2 p, Vector2 center, float outer, float inner, int points, float rotation = -MathF.PI / 2f)
    {
        var d = p - center;
        float r = d.Length();
        float a = MathF.Atan2(d.Y, d.X) - rotation;
        float sector = MathF.PI / points;
        float t = MathF.Abs(((a % (2 * sector)) + 2 * sector) % (2 * sector) - sector) / sector; // 0 at a tip, 1 between
        float edge = outer + (inner * outer - outer) * t;
        return (r - edge) * 0.8f;
    }

    /// <summary>A gear: teeth around a disc with a hole.</summary>
    public static float Gear(Vector2 p, Vector2 center, float outer, float root, float hole, int teeth)
    {
        var d = p - center;
        float r = d.Length();
        float a = MathF.Atan2(d.Y, d.X);
        float sector = 2 * MathF.PI / teeth;
        float local = MathF.Abs(((a % sector) + sector) % sector - sector / 2f) / (sector / 2f); // 0 mid-tooth, 1 between
        float toothEdge = local < 0.45f ? outer : local < 0.7f ? outer + (root - outer) * (local - 0.45f) / 0.25f : root;
        float body = r - toothEdge;
        return MathF.Max(body * 0.9f, hole - r);
    }
}
