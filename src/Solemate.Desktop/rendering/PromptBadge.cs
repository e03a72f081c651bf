using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Solemate.Desktop.Rendering;

/// <summary>The stage-complete prompts: a word in bold, outlined, two-tone lettering on a sunburst, painted once into a texture.</summary>
public static class PromptBadge
{
    public const int Width = 512, Height = 256;

    /// <param name="keep">Given the finished picture before it becomes a texture, to keep it.</param>
    public static unsafe Texture2D Render(FontLibrary fonts, string word, RColor fill, RColor accent, Action<Image>? keep = null)
    {
        var target = Raylib.LoadRenderTexture(Width, Height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(fill.R, fill.G, fill.B, (byte)0));
        var center = new Vector2(Width / 2f, Height / 2f);

        // Sunburst rays behind the word.
        const int rays = 14;
        for (int i = 0; i < rays; i++)
        {
            float a0 = i * MathF.Tau / rays, a1 = a0 + MathF.Tau / rays * 0.5f;
            var p0 = center + new Vector2(MathF.Cos(a0), MathF.Sin(a0) * 0.55f) * 250f;
            var p1 = center + new Vector2(MathF.Cos(a1), MathF.Sin(a1) * 0.55f) * 250f;
            Raylib.DrawTriangle(center, p1, p0, new RColor(accent.R, accent.G, accent.B, (byte)70));
        }
        Raylib.DrawEllipse((int)center.X, (int)center.Y, 200, 86, new RColor(255, 255, 255, 150));

        var text = FontLibrary.ToUtf8Z(word);
        const float size = 112f;
        var measured = fonts.Measure(text, size);
        var at = center - measured / 2f + new Vector2(0, 4);
        var dark = new RColor((byte)(accent.R * 0.45f), (byte)(accent.G * 0.45f), (byte)(accent.B * 0.45f), (byte)255);

        // Drop shadow, a wide white outline, a thin dark one, then the fill and its lighter top half.
        Outline(fonts, text, at + new Vector2(0, 9), size, 9f, new RColor(dark.R, dark.G, dark.B, (byte)120));
        Outline(fonts, text, at, size, 10f, RColor.White);
        Outline(fonts, text, at, size, 4.5f, dark);
        fonts.Draw(text, at, size, accent);
        Raylib.BeginScissorMode(0, 0, Width, (int)(at.Y + measured.Y * 0.52f));
        fonts.Draw(text, at, size, fill);
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();

        // Render textures come out upside down; read back, flip, and keep a plain texture.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.UnloadRenderTexture(target);
        keep?.Invoke(image);
        return SpriteLibrary.Smooth(image);
    }

    static void Outline(FontLibrary fonts, byte[] text, Vector2 at, float size, float radius, RColor color)
    {
        const int steps = 16;
        for (int i = 0; i < steps; i++)
        {
            float a = i * MathF.Tau / steps;
            fonts.Draw(text, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, size, color);
        }
    }
}
