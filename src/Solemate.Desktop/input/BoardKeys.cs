using Raylib_cs;
using Solemate.Hud;
using Solemate.Platform;

namespace Solemate.Desktop.Input;

/// <summary>
/// The board's keys: 1 to 9 tap the shelves in reading order, the arrows move the focus ring and Enter (or Space)
/// taps the focused shelf when no button on screen takes that key.
/// </summary>
public static class BoardKeys
{
    /// <summary>Sends this frame's board keys to the scene's shelf keys; <paramref name="buttonsTook"/> says which keys a button already used.</summary>
    public static void Apply(Scene scene, Func<KeyboardKey, bool> isPressed, Func<KeyboardKey, bool> buttonsTook)
    {
        var keys = Shelves(scene);
        if (keys == null) return;
        for (int n = 1; n <= 9; n++)
            if (isPressed(KeyboardKey.Zero + n) || isPressed(KeyboardKey.Kp0 + n)) keys.TapShelf(n - 1);
        if (isPressed(KeyboardKey.Left)) keys.MoveFocus(-1, 0);
        if (isPressed(KeyboardKey.Right)) keys.MoveFocus(1, 0);
        if (isPressed(KeyboardKey.Up)) keys.MoveFocus(0, 1);
        if (isPressed(KeyboardKey.Down)) keys.MoveFocus(0, -1);
        foreach (var key in TapKeys)
            if (isPressed(key) && !buttonsTook(key) && keys.focusShown) { keys.TapFocused(); break; }
    }

    static readonly KeyboardKey[] TapKeys = [KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Space];

    /// <summary>The pointer is back in use: the ring goes until the next arrow key.</summary>
    public static void PointerUsed(Scene scene)
    {
        if (Shelves(scene) is { } keys) keys.focusShown = false;
    }

    static ShelfKeys? Shelves(Scene scene) =>
        Solemate.Shell.GameRegistry.RegistryInstance is { } registry && ReferenceEquals(registry.Scene, scene) && registry.IsActiveAndEnabled
            ? registry.SceneObject.GetComponent<ShelfKeys>()
            : null;
}
