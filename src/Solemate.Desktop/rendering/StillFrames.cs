using System.Numerics;
using Raylib_cs;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// A settled screen is not drawn again: each frame's draws are recorded without drawing them and compared with the
/// draws of the picture kept last. Different, they are replayed; the same twice in a row, the finished frame is
/// read back into a texture once, and from then on that texture alone covers the screen until the draws or the screen
/// size change. Everything the game draws goes through <see cref="Draws"/> and its textures, meshes and shader
/// settings do not change after they are made, so equal draws mean an equal picture. When only a few draws changed
/// (a bobbing cutter, one shoe in flight), the kept picture is shown and only the rectangle they touch is drawn anew
/// over it (see <see cref="FrameChanges"/>), then kept again.
/// </summary>
public sealed class StillFrames : IDisposable
{
    public enum Shown { Drawn, DrawnAndKept, Kept, Partial }

    /// <summary>Draws <paramref name="list"/> framed as the host frames the game, only inside <paramref name="clip"/> and only the commands <paramref name="only"/> marks.</summary>
    public delegate void DrawInside(DrawList list, PixelRect clip, ReadOnlySpan<bool> only);

    DrawList current = new(), previous = new();
    readonly FrameChanges changes = new();
    Texture2D picture;
    bool hasPicture, previousDrawn;
    int width, height;
    PlayArea shownArea;

    /// <summary>Off, every frame is drawn anew and nothing is recorded.</summary>
    public bool Enabled { get => enabled && !unusable; set => enabled = value; }
    bool enabled = true, unusable;

    /// <summary>How the last frame came to the screen.</summary>
    public Shown Last { get; private set; }

    /// <summary>The draws of the last frame.</summary>
    public DrawList LastDraws => current;

    /// <summary>Starts a frame: the draws made until <see cref="Show"/> are recorded, not drawn.</summary>
    public void BeginRecording()
    {
        (previous, current) = (current, previous);
        current.Clear();
        Draws.Recorder = current;
        Draws.RecordOnly = true;
    }

    /// <summary>The pixels the last frame redrew over the kept picture, when it was <see cref="Shown.Partial"/>.</summary>
    public long LastRedrawn { get; private set; }

    /// <summary>
    /// Puts the recorded frame on the screen, inside BeginDrawing; <paramref name="drawFrame"/> draws a list framed
    /// as the host frames the game into <paramref name="area"/>, <paramref name="drawInside"/> a part of it.
    /// </summary>
    public void Show(PlayArea area, Action<DrawList> drawFrame, DrawInside drawInside)
    {
        Draws.Recorder = null;
        Draws.RecordOnly = false;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // The window's size reaches the play area a frame before the render size: both must hold.
        var verdict = previousDrawn && w == width && h == height && area == shownArea ? changes.Compare(previous, current, area) : FrameChanges.Verdict.Full;
        previousDrawn = true;
        shownArea = area;
        if (w != width || h != height) Drop();
        (width, height) = (w, h);
        if (verdict == FrameChanges.Verdict.Same && hasPicture)
        {
            DrawPicture();
            Last = Shown.Kept;
            return;
        }
        if (verdict == FrameChanges.Verdict.Partial && hasPicture)
        {
            DrawPicture();
            LastRedrawn = changes.RedrawnPixels;
            // No rectangle when nothing changed on screen (a draw moved where nothing shows).
            for (int k = 0; k < changes.RectCount; k++) drawInside(current, changes.Rect(k), changes.ReplayedIn(k));
            if (changes.RectCount > 0 && !CanReadPart) Keep();
            else for (int k = 0; k < changes.RectCount; k++) KeepPart(changes.Rect(k));
            Last = Shown.Partial;
            return;
        }
        drawFrame(current);
        // A frame close to the last is kept: the next is likely to be close to it in turn.
        if (verdict != FrameChanges.Verdict.Full)
        {
            Keep();
            Last = Shown.DrawnAndKept;
        }
        else
        {
            hasPicture = false;
            Last = Shown.Drawn;
        }
    }

    /// <summary>Forgets the kept picture and the last draws, e.g. after a frame drawn without recording.</summary>
    public void Forget()
    {
        hasPicture = false;
        previousDrawn = false;
    }

    unsafe void Keep()
    {
        // Read back as a screenshot reads it: a blit from the multisampled window resolves its edges differently.
        Rlgl.DrawRenderBatchActive();
        hasPicture = false;
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Width != width || image.Height != height)
            {
                // A window whose pixels cannot be read back as they show is drawn every frame.
                unusable = true;
                return;
            }
            if (picture.Id == 0)
            {
                picture = Raylib.LoadTextureFromImage(image);
                if (picture.Id == 0)
                {
                    unusable = true;
                    return;
                }
                Raylib.SetTextureFilter(picture, TextureFilter.Point);
                // Room to read any part of the screen back, and a row to spare: made with the picture, not in play.
                rows = new byte[(width * height + width) * 4];
            }
            else Raylib.UpdateTexture(picture, image.Data);
            hasPicture = true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // The GL read Raylib's own screen read calls: a rectangle of the window read with it resolves its samples as a
    // screenshot does. Not found, the whole screen is read instead.
    // The slot is filled when the window's GL context is made, so it is read at each use.
    static readonly nint readPixelsSlot = FindReadPixels();
    byte[] rows = [];

    static unsafe delegate* unmanaged<int, int, int, int, int, int, void*, void> ReadPixels =>
        readPixelsSlot == 0 ? null : *(delegate* unmanaged<int, int, int, int, int, int, void*, void>*)readPixelsSlot;

    static unsafe bool CanReadPart => ReadPixels != null;

    static nint FindReadPixels() =>
        System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
        && System.Runtime.InteropServices.NativeLibrary.TryGetExport(raylib, "glad_glReadPixels", out var slot) ? slot : 0;

    /// <summary>Reads <paramref name="r"/> of the finished frame into the kept picture, as <see cref="Keep"/> reads the whole.</summary>
    unsafe void KeepPart(PixelRect r)
    {
        var read = ReadPixels;
        Rlgl.DrawRenderBatchActive();
        int stride = r.Width * 4, bytes = stride * r.Height;
        if (rows.Length < bytes + stride) rows = new byte[bytes + stride];
        const int Rgba = 0x1908, UnsignedByte = 0x1401;
        fixed (byte* p = rows)
        {
            // GL counts rows from the bottom; the picture, as the screen read leaves it, from the top, alpha opaque.
            read(r.X, height - (r.Y + r.Height), r.Width, r.Height, Rgba, UnsignedByte, p);
            var all = new Span<byte>(p, bytes + stride);
            var spare = all.Slice(bytes, stride);
            for (int top = 0, bottom = r.Height - 1; top < bottom; top++, bottom--)
            {
                var a = all.Slice(top * stride, stride);
                var b = all.Slice(bottom * stride, stride);
                a.CopyTo(spare);
                b.CopyTo(a);
                spare.CopyTo(b);
            }
            for (int i = 3; i < bytes; i += 4) p[i] = 255;
            Raylib.UpdateTextureRec(picture, new Rectangle(r.X, r.Y, r.Width, r.Height), p);
        }
    }

    void DrawPicture()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, width, height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void Drop()
    {
        if (picture.Id != 0) Raylib.UnloadTexture(picture);
        picture = default;
        hasPicture = false;
    }

    public void Dispose() => Drop();
}
