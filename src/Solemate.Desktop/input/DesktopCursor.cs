using System.Numerics;
using Raylib_cs;
using Solemate.Desktop.Rendering;
using Solemate.Platform;

namespace Solemate.Desktop.Input;

/// <summary>
/// The pointer image, drawn by the program itself on top of everything once the scene has asked for one; the
/// system cursor is hidden then. A sprite the program does not know falls back to its own ring.
/// </summary>
public sealed class DesktopCursor : ICursor
{
    /// <summary>Pixels of the play area the cursor image covers at the reference height of 960.</summary>
    public const float ReferenceSize = 44f;

    Sprite? sprite;
    Vector2 hotSpot;
    bool active, hidden;

    public bool IsSet => active;
    public string? SpriteName => sprite?.Name;
    public int Sets { get; private set; }

    bool seen, enteredOnce;
    int frames;
    const int SettleFrames = 30;

    public void SetCursor(Sprite? texture, Vector2 hotSpot, bool software)
    {
        sprite = texture;
        this.hotSpot = hotSpot;
        active = true;
        Sets++;
    }

    /// <summary>Draws the image at the pointer (play-area pixels) when the pointer is inside the play area and the window.</summary>
    public void Draw(SpriteLibrary sprites, Vector2 pointer, int width, int height, bool hasWindow)
    {
        if (!active || !hasWindow) return;
        if (!hidden)
        {
            Raylib.HideCursor();
            hidden = true;
        }
        if (pointer.X < 0 || pointer.Y < 0 || pointer.X > width || pointer.Y > height) return;
        // A pointer that has left the window keeps its last place there: the image goes with the pointer. The library
        // can miss the first entry into a fresh window, so only a leave after an entry it saw hides the image.
        bool onScreen = Raylib.IsCursorOnScreen();
        enteredOnce |= onScreen;
        if (enteredOnce && !onScreen) return;
        // Until the pointer has moved or pressed it has no place of its own (a fresh window, a screenshot run).
        // The first frames report the jump to wherever the pointer already was; only later moves count.
        var delta = Raylib.GetMouseDelta(); // read every frame, so its first call is not a late one-off
        if (++frames > SettleFrames) seen |= delta != Vector2.Zero;
        seen |= Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        if (!seen) return;
        if (sprite == null || !sprites.TryGet(sprite.Name, out var texture)) sprites.TryGet(SpriteNames.Cursor, out texture);
        if (texture.Id == 0) return;
        float size = ReferenceSize * height / 960f;
        float scale = size / MathF.Max(texture.Width, texture.Height);
        // The hot spot is in the image's pixels; our own ring marks its centre.
        var spot = sprite != null && sprites.TryGet(sprite.Name, out _) ? hotSpot * scale : new Vector2(texture.Width, texture.Height) * scale / 2f;
        var dest = new Rectangle(pointer.X - spot.X, pointer.Y - spot.Y, texture.Width * scale, texture.Height * scale);
        Rendering.Draws.Texture(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Raylib_cs.Color.White);
    }
}
