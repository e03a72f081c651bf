using System.Numerics;

namespace Solemate.Platform;

/// <summary>The primary pointer as the host reports it each frame: position (play-area pixels), held, pressed this frame.</summary>
public sealed class PointerState
{
    public Vector2 Position { get; private set; }
    public bool Held { get; private set; }
    public bool PressedThisFrame { get; private set; }
    /// <summary>The button the pointer went down on and has not yet come up from; it clicks on a release over it.</summary>
    public Button? ArmedButton { get; internal set; }

    /// <summary>Sets the state for the frame about to run.</summary>
    public void Set(Vector2 position, bool held, bool pressedThisFrame)
    {
        Position = position;
        Held = held;
        PressedThisFrame = pressedThisFrame;
    }

    internal void EndFrame() => PressedThisFrame = false;
}
