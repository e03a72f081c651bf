using System.Runtime.InteropServices;
using Raylib_cs;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// The multisampled picture a frame is drawn into, averaged into the window at the frame's end. The window opens
/// without samples: software GL resolves a multisampled window with shaders it compiles as the window opens, and reading
/// such a window back takes another; one resolve into the plain window serves the swap and the screenshot alike, and
/// the averaging is the same blit, so the pixels are too. Without the GL calls it needs, frames go to the window as it is.
/// </summary>
public static unsafe class ScreenTarget
{
    const int Framebuffer = 0x8D40, Renderbuffer = 0x8D41, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    const int ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A, FramebufferComplete = 0x8CD5;
    const int Rgba8 = 0x8058, Depth24Stencil8 = 0x88F0, ColorBufferBit = 0x4000, Nearest = 0x2600;
    /// <summary>The samples a pixel averages: what the window's multisampling gave.</summary>
    public const int Samples = 4;

    static nint raylib;
    static uint framebuffer, colorBuffer, depthBuffer;
    static int width, height;
    static bool resolved;

    /// <summary>Whether frames are drawn into the picture; set once the window, opened without samples, is up.</summary>
    public static bool Enabled { get; set; }

    /// <summary>The framebuffer a frame draws into: the picture's, or 0 (the window) when there is none.</summary>
    public static uint Current => Enabled ? framebuffer : 0;

    /// <summary>Points drawing at the picture, sized to the window; called right after BeginDrawing.</summary>
    public static void Begin()
    {
        resolved = false;
        if (!Enabled) return;
        if (!Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight())) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
    }

    /// <summary>
    /// Makes the picture and resolves it into the hidden window once, so that software GL compiles its resolve while the
    /// window's thread would otherwise wait for the game's data; the first frame covers what this put there.
    /// </summary>
    public static void Prepare()
    {
        Begin();
        Resolve();
    }

    /// <summary>Points drawing at the picture again, e.g. after EndTextureMode put it back on the window.</summary>
    public static void Rebind()
    {
        if (Current != 0) Rlgl.EnableFramebuffer(framebuffer);
    }

    /// <summary>Averages the frame drawn so far into the window, once a frame; drawing goes to the window after it.</summary>
    public static void Resolve()
    {
        if (Current == 0 || resolved) return;
        resolved = true;
        Rlgl.DrawRenderBatchActive();
        // The blit obeys the scissor; a frame's clip must not cut what is shown.
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        var blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Gl("glad_glBlitFramebuffer");
        blit(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Ends the frame: the picture into the window, then the swap.</summary>
    public static void EndDrawing()
    {
        Resolve();
        Raylib.EndDrawing();
    }

    public static void Dispose()
    {
        Drop();
        Enabled = false;
    }

    // GL's entry points, from the table Raylib's own loader fills when the window's context is made.
    static nint Gl(string name)
    {
        if (raylib == 0 && !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out raylib)) return 0;
        return NativeLibrary.TryGetExport(raylib, name, out var slot) ? *(nint*)slot : 0;
    }

    static bool Fit(int w, int h)
    {
        if (framebuffer != 0 && w == width && h == height) return true;
        Drop();
        if (w <= 0 || h <= 0) return false;
        nint genFramebuffers = Gl("glad_glGenFramebuffers"), genRenderbuffers = Gl("glad_glGenRenderbuffers"),
            bindRenderbuffer = Gl("glad_glBindRenderbuffer"), storage = Gl("glad_glRenderbufferStorageMultisample"),
            attach = Gl("glad_glFramebufferRenderbuffer"), status = Gl("glad_glCheckFramebufferStatus"), blit = Gl("glad_glBlitFramebuffer");
        if (genFramebuffers == 0 || genRenderbuffers == 0 || bindRenderbuffer == 0 || storage == 0 || attach == 0 || status == 0 || blit == 0)
        {
            Enabled = false;
            return false;
        }
        uint fb, color, depth;
        ((delegate* unmanaged<int, uint*, void>)genFramebuffers)(1, &fb);
        ((delegate* unmanaged<int, uint*, void>)genRenderbuffers)(1, &color);
        ((delegate* unmanaged<int, uint*, void>)genRenderbuffers)(1, &depth);
        (framebuffer, colorBuffer, depthBuffer, width, height) = (fb, color, depth, w, h);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(fb);
        // The window's own buffers: 8-bit colour, a 24-bit depth and a stencil.
        var store = (delegate* unmanaged<int, int, int, int, int, void>)storage;
        var attachTo = (delegate* unmanaged<int, int, int, uint, void>)attach;
        ((delegate* unmanaged<int, uint, void>)bindRenderbuffer)(Renderbuffer, color);
        store(Renderbuffer, Samples, Rgba8, w, h);
        attachTo(Framebuffer, ColorAttachment0, Renderbuffer, color);
        ((delegate* unmanaged<int, uint, void>)bindRenderbuffer)(Renderbuffer, depth);
        store(Renderbuffer, Samples, Depth24Stencil8, w, h);
        attachTo(Framebuffer, DepthStencilAttachment, Renderbuffer, depth);
        ((delegate* unmanaged<int, uint, void>)bindRenderbuffer)(Renderbuffer, 0);
        var complete = ((delegate* unmanaged<int, int>)status)(Framebuffer) == FramebufferComplete;
        Rlgl.DisableFramebuffer();
        if (complete) return true;
        Drop();
        Enabled = false;
        return false;
    }

    static void Drop()
    {
        if (framebuffer == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        nint deleteRenderbuffers = Gl("glad_glDeleteRenderbuffers"), deleteFramebuffers = Gl("glad_glDeleteFramebuffers");
        uint fb = framebuffer, color = colorBuffer, depth = depthBuffer;
        if (deleteRenderbuffers != 0)
        {
            ((delegate* unmanaged<int, uint*, void>)deleteRenderbuffers)(1, &color);
            ((delegate* unmanaged<int, uint*, void>)deleteRenderbuffers)(1, &depth);
        }
        if (deleteFramebuffers != 0) ((delegate* unmanaged<int, uint*, void>)deleteFramebuffers)(1, &fb);
        framebuffer = colorBuffer = depthBuffer = 0;
        width = height = 0;
    }
}
