using System.Numerics;
using Solemate.Platform;

namespace Solemate.Hud;

/// <summary>Replaces the pointer image with a designer-chosen one, and sets it again on every press.</summary>
public sealed class CustomCursor : Component
{
    public Sprite? cursorTexture;
    public Vector2 hotSpot = Vector2.Zero;

    protected internal override void OnStart() => Apply();

    protected internal override void OnUpdate()
    {
        // Some platforms drop a custom image when the pointer is pressed; setting it again is cheap.
        if (Scene.Pointer.PressedThisFrame) Apply();
    }

    void Apply() => Scene.Services.Cursor.SetCursor(cursorTexture, hotSpot, software: true);
}
