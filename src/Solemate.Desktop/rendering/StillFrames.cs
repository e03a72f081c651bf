using System.Numerics;
using Raylib_cs;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// A settled screen is not drawn again: each frame's draws are recorded without drawing them and compared with the
/// draws of the picture kept last. Different, they are replayed; the same twice in a row, the finished frame is
/// read back into a texture once, and from then on that texture alone covers the screen until the draws or the screen
/// size change. Everything the game draws goes through <see cref="Draws"/> and its textures, meshes and shader
/// settings do not change after they are made, so equal draws mean an equal picture.
/// </summary>
public sealed class StillFrames : IDisposable
{
    public enum Shown { Drawn, DrawnAndKept, Kept }

    DrawList current = new(), previous = new();
    Texture2D picture;
    bool hasPicture, previousDrawn;
    int width, height;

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

    /// <summary>
    /// Puts the recorded frame on the screen, inside BeginDrawing; <paramref name="drawFrame"/> draws a list framed
    /// as the host frames the game.
    /// </summary>
    public void Show(Action<DrawList> drawFrame)
    {
        Draws.Recorder = null;
        Draws.RecordOnly = false;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        bool same = previousDrawn && w == width && h == height && current.SameAs(previous);
        previousDrawn = true;
        if (w != width || h != height) Drop();
        (width, height) = (w, h);
        if (same && hasPicture)
        {
            DrawPicture();
            Last = Shown.Kept;
            return;
        }
        drawFrame(current);
        if (same)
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
            }
            else Raylib.UpdateTexture(picture, image.Data);
            hasPicture = true;
        }
        finally
        {
            Raylib.UnloadImage(image);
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
