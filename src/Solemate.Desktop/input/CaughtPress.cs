using System.Numerics;
using Solemate.Platform;

namespace Solemate.Desktop.Input;

/// <summary>
/// A press caught in a drawn frame and handed to the first step after it, at the point where it was caught: on a slow
/// frame the pointer has often moved on (to the next shelf) by the time the step runs.
/// </summary>
public sealed class CaughtPress
{
    bool pending;
    Vector2 point;

    /// <summary>A press seen this frame at <paramref name="at"/> (play-area pixels).</summary>
    public void Catch(Vector2 at)
    {
        pending = true;
        point = at;
    }

    /// <summary>Gives the scene the pointer for the step about to run, with the caught press; true if one was sent.</summary>
    public bool Apply(Scene scene, Vector2 pointer, bool held)
    {
        bool pressed = pending && Inside(point, scene.ScreenSize);
        pending = false;
        scene.Pointer.Set(pressed ? point : pointer, held && Inside(pointer, scene.ScreenSize), pressed);
        if (pressed) scene.QueuePress(point);
        return pressed;
    }

    static bool Inside(Vector2 p, Vector2 size) => p.X >= 0 && p.Y >= 0 && p.X < size.X && p.Y < size.Y;
}
