using System.Runtime.InteropServices;
using Raylib_cs;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// The multisampled picture a frame is drawn into, averaged into the window at the frame's end. The window opens
/// without samples: software GL resolves a multisampled window with shaders it compiles afresh at every start, as the
/// window opens and again to read it back. Here one small shader of the game's own averages the samples, which software
/// GL keeps compiled between starts, and the plain window then serves the swap and the screenshot alike. It sums the
/// samples in order and scales by a quarter, as GL's own resolve does, so the pixels are the same as a blit's (the kept
/// pictures still resolve by a blit). The picture is drawn upside down (see <see cref="Flipped"/>). Without the GL calls
/// it needs, frames go to the window as it is.
/// </summary>
public static unsafe class ScreenTarget
{
    const int Framebuffer = 0x8D40, Renderbuffer = 0x8D41, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    const int ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A, FramebufferComplete = 0x8CD5;
    const int Rgba8 = 0x8058, Depth24Stencil8 = 0x88F0, ColorBufferBit = 0x4000, Nearest = 0x2600;
    const int Texture2DMultisample = 0x9100, Texture0 = 0x84C0, Triangles = 4;
    const int LowerLeft = 0x8CA1, UpperLeft = 0x8CA2, NegativeOneToOne = 0x935E, ClipOriginQuery = 0x935C;
    /// <summary>The samples a pixel averages: what the window's multisampling gave.</summary>
    public const int Samples = 4;

    // One triangle covering the window, its corners from the vertex's number: no vertex data to fetch.
    const string ResolveVertex = """
        #version 330
        void main() { gl_Position = vec4(float((gl_VertexID & 1) << 2) - 1.0, float((gl_VertexID & 2) << 1) - 1.0, 0.0, 1.0); }
        """;
    const string ResolveFragment = """
        #version 330
        uniform sampler2DMS picture;
        out vec4 finalColor;
        void main()
        {
            // The picture's rows run from the top (see Flipped), the window's from the bottom.
            ivec2 at = ivec2(gl_FragCoord.x, textureSize(picture).y - 1 - int(gl_FragCoord.y));
            vec4 sum = vec4(0.0);
            for (int i = 0; i < 4; i++) sum += texelFetch(picture, at, i);
            finalColor = sum * 0.25;
        }
        """;

    static nint raylib, clipControl;
    static uint framebuffer, colorTexture, depthBuffer, emptyArray;
    static Shader resolve;
    static int pictureLocation;
    static int width, height;
    static bool resolved, clipLookedFor;

    /// <summary>Whether frames are drawn into the picture; set once the window, opened without samples, is up.</summary>
    public static bool Enabled { get; set; }

    /// <summary>The framebuffer a frame draws into: the picture's, or 0 (the window) when there is none.</summary>
    public static uint Current => Enabled ? framebuffer : 0;

    /// <summary>
    /// Whether the picture is drawn upside down, rows from the top, as software GL keeps a window's buffers: only so do
    /// the samples fall on the geometry as they fell in the multisampled window, edge for edge. GL's clip origin turns
    /// every draw over; viewports and scissor rectangles set here (<see cref="Viewport"/>, <see cref="Scissor"/>)
    /// count rows from the top, and a resolved copy of the picture (<see cref="ResolvedScreen"/>) keeps them so. A render
    /// texture drawn in the middle of a frame would come out upside down too: they are all drawn before the first frame.
    /// </summary>
    public static bool Flipped => Current != 0 && clipControl != 0 && resolve.Id != 0;

    /// <summary>A viewport in window pixels, rows from the top, for whichever way up the frame is drawn.</summary>
    public static void Viewport(int x, int y, int w, int h) => Rlgl.Viewport(x, Flipped ? y : Raylib.GetRenderHeight() - (y + h), w, h);

    /// <summary>Raylib's BeginScissorMode, for whichever way up the frame is drawn.</summary>
    public static void Scissor(int x, int y, int w, int h)
    {
        if (!Flipped)
        {
            Raylib.BeginScissorMode(x, y, w, h);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }

    /// <summary>Points drawing at the picture, sized to the window; called right after BeginDrawing.</summary>
    public static void Begin()
    {
        resolved = false;
        if (!Enabled) return;
        if (!Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight())) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        if (Flipped) ClipOrigin(UpperLeft);
    }

    /// <summary>
    /// Makes the picture and resolves it into the hidden window once, so that the resolve's first-use costs fall while
    /// the window's thread would otherwise wait for the game's data; the first frame covers what this put there.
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
        if (Flipped) ClipOrigin(UpperLeft);
    }

    static void ClipOrigin(int origin) => ((delegate* unmanaged<int, int, void>)clipControl)(origin, NegativeOneToOne);

    /// <summary>
    /// Frames averaged from the picture so far: a frame drawn into it counts once. Between two counts the picture holds
    /// what the last frame left there (a frame sent <see cref="ToWindow"/> leaves it alone).
    /// </summary>
    public static long Resolves { get; private set; }

    /// <summary>Averages the frame drawn so far into the window, once a frame; drawing goes to the window after it.</summary>
    public static void Resolve()
    {
        if (Current == 0 || resolved) return;
        resolved = true;
        Resolves++;
        Rlgl.DrawRenderBatchActive();
        // A frame's clip must not cut what is shown.
        Rlgl.DisableScissorTest();
        Rlgl.DisableFramebuffer();
        if (resolve.Id == 0)
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            ((delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Gl("glad_glBlitFramebuffer"))(
                0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
            Rlgl.DisableFramebuffer();
            return;
        }
        if (Flipped) ClipOrigin(LowerLeft);
        // Every pixel written as it is averaged; the next frame sets the depth test itself.
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Viewport(0, 0, width, height);
        ((delegate* unmanaged<uint, void>)Gl("glad_glUseProgram"))(resolve.Id);
        ((delegate* unmanaged<int, void>)Gl("glad_glActiveTexture"))(Texture0);
        ((delegate* unmanaged<int, uint, void>)Gl("glad_glBindTexture"))(Texture2DMultisample, colorTexture);
        ((delegate* unmanaged<int, int, void>)Gl("glad_glUniform1i"))(pictureLocation, 0);
        ((delegate* unmanaged<uint, void>)Gl("glad_glBindVertexArray"))(emptyArray);
        ((delegate* unmanaged<int, int, int, void>)Gl("glad_glDrawArrays"))(Triangles, 0, 3);
        ((delegate* unmanaged<uint, void>)Gl("glad_glBindVertexArray"))(0);
        ((delegate* unmanaged<int, uint, void>)Gl("glad_glBindTexture"))(Texture2DMultisample, 0);
        ((delegate* unmanaged<uint, void>)Gl("glad_glUseProgram"))(0);
        // As Raylib keeps them between draws.
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Leaves this frame's picture unused and points drawing at the window, the right way up, for a frame that covers
    /// the window with pixels already averaged (a kept picture): through the picture they would only come back as they
    /// were, after writing every sample and reading them again. What the frame drew into the picture before is not shown.
    /// </summary>
    public static void ToWindow()
    {
        if (Current == 0 || resolved) return;
        resolved = true;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableFramebuffer();
        if (Flipped) ClipOrigin(LowerLeft);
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
        if (resolve.Id != 0) Raylib.UnloadShader(resolve);
        resolve = default;
        if (emptyArray != 0 && Gl("glad_glDeleteVertexArrays") is var deleteArrays and not 0)
        {
            uint array = emptyArray;
            ((delegate* unmanaged<int, uint*, void>)deleteArrays)(1, &array);
        }
        emptyArray = 0;
        Enabled = false;
        // The next window's context looks its entry points up again.
        clipControl = 0;
        clipLookedFor = false;
    }

    // GL's entry points, from the table Raylib's own loader fills when the window's context is made.
    static nint Gl(string name)
    {
        if (raylib == 0 && !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out raylib)) return 0;
        return NativeLibrary.TryGetExport(raylib, name, out var slot) ? *(nint*)slot : 0;
    }

    static readonly string[] Needed =
    [
        "glad_glGenFramebuffers", "glad_glGenRenderbuffers", "glad_glBindRenderbuffer", "glad_glRenderbufferStorageMultisample",
        "glad_glFramebufferRenderbuffer", "glad_glCheckFramebufferStatus", "glad_glBlitFramebuffer", "glad_glGenTextures",
        "glad_glBindTexture", "glad_glTexImage2DMultisample", "glad_glFramebufferTexture2D", "glad_glGenVertexArrays",
        "glad_glBindVertexArray", "glad_glUseProgram", "glad_glActiveTexture", "glad_glUniform1i", "glad_glDrawArrays",
    ];

    static bool Fit(int w, int h)
    {
        if (framebuffer != 0 && w == width && h == height) return true;
        Drop();
        if (w <= 0 || h <= 0) return false;
        foreach (var name in Needed)
            if (Gl(name) == 0)
            {
                Enabled = false;
                return false;
            }
        uint fb, color, depth;
        ((delegate* unmanaged<int, uint*, void>)Gl("glad_glGenFramebuffers"))(1, &fb);
        ((delegate* unmanaged<int, uint*, void>)Gl("glad_glGenTextures"))(1, &color);
        ((delegate* unmanaged<int, uint*, void>)Gl("glad_glGenRenderbuffers"))(1, &depth);
        (framebuffer, colorTexture, depthBuffer, width, height) = (fb, color, depth, w, h);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(fb);
        // The window's own buffers: 8-bit colour (a texture, so the resolve can read its samples), a 24-bit depth and a stencil.
        var bindTexture = (delegate* unmanaged<int, uint, void>)Gl("glad_glBindTexture");
        bindTexture(Texture2DMultisample, color);
        ((delegate* unmanaged<int, int, int, int, int, byte, void>)Gl("glad_glTexImage2DMultisample"))(Texture2DMultisample, Samples, Rgba8, w, h, 1);
        bindTexture(Texture2DMultisample, 0);
        ((delegate* unmanaged<int, int, int, uint, int, void>)Gl("glad_glFramebufferTexture2D"))(Framebuffer, ColorAttachment0, Texture2DMultisample, color, 0);
        var bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Gl("glad_glBindRenderbuffer");
        bindRenderbuffer(Renderbuffer, depth);
        ((delegate* unmanaged<int, int, int, int, int, void>)Gl("glad_glRenderbufferStorageMultisample"))(Renderbuffer, Samples, Depth24Stencil8, w, h);
        ((delegate* unmanaged<int, int, int, uint, void>)Gl("glad_glFramebufferRenderbuffer"))(Framebuffer, DepthStencilAttachment, Renderbuffer, depth);
        bindRenderbuffer(Renderbuffer, 0);
        var complete = ((delegate* unmanaged<int, int>)Gl("glad_glCheckFramebufferStatus"))(Framebuffer) == FramebufferComplete;
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Drop();
            Enabled = false;
            return false;
        }
        if (emptyArray == 0)
        {
            uint array;
            ((delegate* unmanaged<int, uint*, void>)Gl("glad_glGenVertexArrays"))(1, &array);
            emptyArray = array;
        }
        if (resolve.Id == 0)
        {
            resolve = Raylib.LoadShaderFromMemory(ResolveVertex, ResolveFragment);
            // A shader that did not compile comes back as Raylib's default: the blit resolves instead.
            if (resolve.Id == Rlgl.GetShaderIdDefault()) resolve = default;
            else pictureLocation = Raylib.GetShaderLocation(resolve, "picture");
        }
        // GL 4.5's, beyond Raylib's loader: asked of GLX. Without it the picture is drawn the right way up.
        if (!clipLookedFor)
        {
            clipLookedFor = true;
            if (NativeLibrary.TryLoad("libGL.so.1", out var gl) && NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var lookup))
            {
                var name = "glClipControl\0"u8;
                fixed (byte* n = name) clipControl = ((delegate* unmanaged<byte*, nint>)lookup)(n);
            }
            // GLX hands out an entry for any name: only a clip origin that reads back set is there.
            if (clipControl != 0 && !ClipControlWorks()) clipControl = 0;
            // The resolve shader reads the picture upside down, so a picture drawn the right way up is blitted.
            if (clipControl == 0 && resolve.Id != 0)
            {
                Raylib.UnloadShader(resolve);
                resolve = default;
            }
        }
        return true;
    }

    static bool ClipControlWorks()
    {
        if (Gl("glad_glGetIntegerv") is not (var getIntegerv and not 0)) return false;
        int origin = 0;
        ClipOrigin(UpperLeft);
        ((delegate* unmanaged<int, int*, void>)getIntegerv)(ClipOriginQuery, &origin);
        ClipOrigin(LowerLeft);
        return origin == UpperLeft;
    }

    static void Drop()
    {
        if (framebuffer == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        uint fb = framebuffer, color = colorTexture, depth = depthBuffer;
        if (Gl("glad_glDeleteTextures") is var deleteTextures and not 0) ((delegate* unmanaged<int, uint*, void>)deleteTextures)(1, &color);
        if (Gl("glad_glDeleteRenderbuffers") is var deleteRenderbuffers and not 0) ((delegate* unmanaged<int, uint*, void>)deleteRenderbuffers)(1, &depth);
        if (Gl("glad_glDeleteFramebuffers") is var deleteFramebuffers and not 0) ((delegate* unmanaged<int, uint*, void>)deleteFramebuffers)(1, &fb);
        framebuffer = colorTexture = depthBuffer = 0;
        width = height = 0;
    }
}
