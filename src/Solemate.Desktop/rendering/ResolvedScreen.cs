using System.Runtime.InteropServices;
using Raylib_cs;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// The window's pixels as the player sees them. The frame is drawn multisampled (into <see cref="ScreenTarget"/>, or
/// a multisampled window), and reading it directly gives one sample per pixel: hard, stepped edges that never reach the
/// screen. A blit into a plain framebuffer averages the samples as the resolve into the window does, so kept pictures
/// and screenshots show the same smooth edges as the window.
/// </summary>
public sealed unsafe class ResolvedScreen : IDisposable
{
    const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000, Nearest = 0x2600;

    // GL's blit, from the table Raylib's own loader fills when the window's context is made: so the slot is read at
    // each use. Not found, nothing here works and callers fall back.
    static readonly nint blitSlot = Find("glad_glBlitFramebuffer");

    static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> Blit =>
        blitSlot == 0 ? null : *(delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>*)blitSlot;

    static nint Find(string name) =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib) && NativeLibrary.TryGetExport(raylib, name, out var slot) ? slot : 0;

    RenderTexture2D target;

    /// <summary>Whether the window can be read this way at all.</summary>
    public static bool Available => Blit != null;

    /// <summary>The resolved pixels, rows from the bottom as GL keeps them (from the top when <see cref="RowsFromTop"/>).</summary>
    public Texture2D Texture => target.Texture;

    /// <summary>Whether <see cref="Texture"/>'s rows run from the top: read from a picture drawn upside down (<see cref="ScreenTarget.Flipped"/>).</summary>
    public bool RowsFromTop { get; private set; }

    /// <summary>
    /// Resolves the rectangle (window pixels, rows from the top) of the frame drawn so far into <see cref="Texture"/>,
    /// sized to the window; false when it cannot.
    /// </summary>
    public bool Resolve(int width, int height, PixelRect r)
    {
        var blit = Blit;
        if (blit == null || !Fit(width, height)) return false;
        Rlgl.DrawRenderBatchActive();
        // The blit obeys the scissor; a frame's clip must not cut what is read.
        Rlgl.DisableScissorTest();
        var drawn = ScreenTarget.Current;
        Rlgl.BindFramebuffer(ReadFramebuffer, drawn);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
        RowsFromTop = ScreenTarget.Flipped;
        int bottom = RowsFromTop ? r.Y : height - (r.Y + r.Height), top = bottom + r.Height;
        blit(r.X, bottom, r.X + r.Width, top, r.X, bottom, r.X + r.Width, top, ColorBufferBit, Nearest);
        Rlgl.BindFramebuffer(ReadFramebuffer, drawn);
        Rlgl.BindFramebuffer(DrawFramebuffer, drawn);
        return true;
    }

    /// <summary>The whole window resolved.</summary>
    public bool Resolve(int width, int height) => Resolve(width, height, new PixelRect(0, 0, width, height));

    /// <summary>
    /// The whole frame drawn so far as an image, rows from the top and opaque, as a screen read would give it; the
    /// caller unloads it.
    /// </summary>
    public static Image ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        // Drawn into a picture of its own, the frame is averaged into the plain window, which reads back as it shows.
        if (ScreenTarget.Current != 0)
        {
            ScreenTarget.Resolve();
            return Raylib.LoadImageFromScreen();
        }
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        using var resolved = new ResolvedScreen();
        if (!resolved.Resolve(w, h)) return Raylib.LoadImageFromScreen();
        var image = Raylib.LoadImageFromTexture(resolved.Texture);
        if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8) return image;
        Raylib.ImageFlipVertical(ref image);
        var pixels = (byte*)image.Data;
        for (long i = 3, n = (long)image.Width * image.Height * 4; i < n; i += 4) pixels[i] = 255;
        return image;
    }

    bool Fit(int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return true;
        Drop();
        if (width <= 0 || height <= 0) return false;
        target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) return false;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        return true;
    }

    void Drop()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }

    public void Dispose() => Drop();
}
