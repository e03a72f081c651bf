using RColor = Raylib_cs.Color;

namespace Solemate.Desktop.Rendering;

/// <summary>Game colours (four floats) to Raylib's bytes.</summary>
public static class Colors
{
    public static RColor ToRaylib(Platform.Color c, float alphaScale = 1f) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alphaScale));

    /// <summary>For lit meshes: alpha is clamped to 1 (shoe tints carry a large alpha on purpose).</summary>
    public static RColor Opaque(Platform.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), (byte)255);

    public static byte ToByte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);

    public static RColor Scale(RColor c, float f) => new(ToByte(c.R * f / 255f), ToByte(c.G * f / 255f), ToByte(c.B * f / 255f), c.A);
}
