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

    /// <summary>Draws <paramref name="list"/> framed as the host frames the game, only inside <paramref name="clip"/> and only the commands <paramref name="only"/> and batch pieces <paramref name="pieces"/> mark.</summary>
    public delegate void DrawInside(DrawList list, PixelRect clip, ReadOnlySpan<bool> only, ReadOnlySpan<bool> pieces);

    DrawList current = new(), previous = new();
    readonly FrameChanges changes = new();
    readonly ResolvedScreen kept = new();
    bool hasPicture, previousDrawn;
    int width, height;
    PlayArea shownArea;

    /// <summary>Off, every frame is drawn anew and nothing is recorded.</summary>
    public bool Enabled { get => enabled && !unusable && ResolvedScreen.Available; set => enabled = value; }
    bool enabled = true, unusable;

    /// <summary>How the last frame came to the screen.</summary>
    public Shown Last { get; private set; }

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
            // Already averaged: straight into the window, the multisampled picture and its resolve left out.
            ScreenTarget.ToWindow();
            DrawPicture();
            Last = Shown.Kept;
            return;
        }
        if (verdict == FrameChanges.Verdict.Partial && hasPicture && BandsApart())
        {
            // The multisampled picture still holds what was kept from it, unless another frame was drawn into it since.
            if (ScreenTarget.Current == 0 || ScreenTarget.Resolves != keptInTarget) DrawPicture();
            LastRedrawn = changes.RedrawnPixels;
            // No rectangle when nothing changed on screen (a draw moved where nothing shows).
            for (int k = 0; k < changes.RectCount; k++) drawInside(current, Grown(changes.Rect(k), Band), changes.ReplayedIn(k), changes.PiecesIn(k));
            for (int k = 0; k < changes.RectCount; k++) DrawBand(changes.Rect(k));
            for (int k = 0; k < changes.RectCount; k++) KeepPart(changes.Rect(k));
            HeldInTarget();
            Last = Shown.Partial;
            return;
        }
        drawFrame(current);
        // A frame close to the last is kept: the next is likely to be close to it in turn.
        if (verdict != FrameChanges.Verdict.Full)
        {
            Keep();
            HeldInTarget();
            Last = Shown.DrawnAndKept;
        }
        else
        {
            hasPicture = false;
            Last = Shown.Drawn;
        }
    }

    long keptInTarget = -1;

    // This frame's picture is the kept one, samples and all, and is averaged once at the frame's end.
    void HeldInTarget() => keptInTarget = ScreenTarget.Resolves + 1;

    // The window's samples averaged as the swap averages them, so the kept picture has the window's own edges.
    void Keep() => KeepPart(new PixelRect(0, 0, width, height));

    void KeepPart(PixelRect r)
    {
        hasPicture = kept.Resolve(width, height, r);
        if (!hasPicture) unusable = true;
    }

    // Software GL's scissor on a multisampled window lets some samples of the pixels along the clip's edges through,
    // or holds them back. So a rectangle is redrawn with a margin, and the margin, whose pixels did not change, is
    // put back from the kept picture before the rectangle itself is kept.
    const int Band = FrameChanges.Margin;

    static PixelRect Grown(PixelRect r, int by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    static bool Meets(PixelRect a, PixelRect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Whether every rectangle's margin stays clear of the other rectangles, so putting it back loses nothing.</summary>
    bool BandsApart()
    {
        for (int i = 0; i < changes.RectCount; i++)
            for (int j = 0; j < changes.RectCount; j++)
                if (i != j && Meets(Grown(changes.Rect(i), 2 * Band + 1), changes.Rect(j))) return false;
        return true;
    }

    void DrawBand(PixelRect r)
    {
        var outer = Grown(r, Band + 1);
        BeginPicture();
        DrawPictureRect(outer.X, outer.Y, outer.Width, r.Y - outer.Y);
        DrawPictureRect(outer.X, r.Y + r.Height, outer.Width, outer.Y + outer.Height - (r.Y + r.Height));
        DrawPictureRect(outer.X, r.Y, r.X - outer.X, r.Height);
        DrawPictureRect(r.X + r.Width, r.Y, outer.X + outer.Width - (r.X + r.Width), r.Height);
        EndPicture();
    }

    void DrawPictureRect(int x, int y, int w, int h)
    {
        int x1 = Math.Min(x + w, width), y1 = Math.Min(y + h, height);
        x = Math.Max(x, 0);
        y = Math.Max(y, 0);
        if (x1 <= x || y1 <= y) return;
        // GL keeps the rows from the bottom, unless the picture was kept from a frame drawn upside down. Rows from the
        // top land the right way up in the window and in a picture drawn upside down alike.
        var source = kept.RowsFromTop ? new Rectangle(x, y, x1 - x, y1 - y) : new Rectangle(x, height - y1, x1 - x, -(y1 - y));
        Raylib.DrawTexturePro(kept.Texture, source, new Rectangle(x, y, x1 - x, y1 - y), Vector2.Zero, 0f, Color.White);
    }

    void BeginPicture()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
    }

    static void EndPicture()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void DrawPicture()
    {
        BeginPicture();
        DrawPictureRect(0, 0, width, height);
        EndPicture();
    }

    void Drop() => hasPicture = false;

    public void Dispose() => kept.Dispose();
}
