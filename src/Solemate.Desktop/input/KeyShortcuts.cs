using Raylib_cs;
using Solemate.Platform;

namespace Solemate.Desktop.Input;

/// <summary>
/// Keyboard shortcuts for buttons: a button whose <see cref="Button.Shortcut"/> names a key is clicked when that
/// key goes down while the button is active, interactable and visible (its groups' alpha above one half).
/// </summary>
public sealed class KeyShortcuts
{
    /// <summary>A group alpha at or below this counts as hidden: a fading panel's keys stop working halfway.</summary>
    public const float VisibleAlpha = 0.5f;

    readonly List<Button> buttons = new();
    readonly List<KeyboardKey> took = new();

    /// <summary>True when the last <see cref="Apply"/> clicked a button with this key.</summary>
    public bool Took(KeyboardKey key) => took.Contains(key);

    /// <summary>The key a shortcut name means: a letter or digit, or a named key; case does not matter.</summary>
    public static bool TryParse(string? name, out KeyboardKey key)
    {
        key = KeyboardKey.Null;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var n = name.Trim();
        if (n.Length == 1)
        {
            char c = char.ToUpperInvariant(n[0]);
            if (c is >= 'A' and <= 'Z') { key = KeyboardKey.A + (c - 'A'); return true; }
            if (c is >= '0' and <= '9') { key = KeyboardKey.Zero + (c - '0'); return true; }
            if (c == ' ') { key = KeyboardKey.Space; return true; }
            return false;
        }
        key = n.ToLowerInvariant() switch
        {
            "enter" or "return" => KeyboardKey.Enter,
            "escape" or "esc" => KeyboardKey.Escape,
            "space" => KeyboardKey.Space,
            "tab" => KeyboardKey.Tab,
            "backspace" => KeyboardKey.Backspace,
            "left" => KeyboardKey.Left,
            "right" => KeyboardKey.Right,
            "up" => KeyboardKey.Up,
            "down" => KeyboardKey.Down,
            _ when n.Length >= 2 && (n[0] == 'F' || n[0] == 'f') && int.TryParse(n.AsSpan(1), out var f) && f is >= 1 and <= 12 => KeyboardKey.F1 + (f - 1),
            _ => KeyboardKey.Null,
        };
        return key != KeyboardKey.Null;
    }

    /// <summary>True when a key press should reach the button now.</summary>
    public static bool Accepts(Button button)
    {
        if (!button.IsActiveAndEnabled || !button.Interactable) return false;
        var (alpha, interactable, _) = UiInput.GroupState(button.SceneObject);
        return interactable && alpha > VisibleAlpha;
    }

    /// <summary>Clicks every button whose key <paramref name="isPressed"/> reports as just pressed; returns how many.</summary>
    public int Apply(Scene scene, Func<KeyboardKey, bool> isPressed)
    {
        buttons.Clear();
        took.Clear();
        Collect(scene, buttons);
        int clicked = 0;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!TryParse(b.Shortcut, out var key) || !(isPressed(key) || key == KeyboardKey.Enter && AnyPressed(EnterKeys, isPressed))
                || !Accepts(b) || Covered(scene, b)) continue;
            b.Click();
            took.Add(key);
            if (key == KeyboardKey.Enter) took.AddRange(EnterKeys);
            clicked++;
        }
        return clicked;
    }

    // A panel's main button is named Enter; the keypad's Enter and Space press it as well.
    static readonly KeyboardKey[] EnterKeys = [KeyboardKey.KpEnter, KeyboardKey.Space];

    static bool AnyPressed(KeyboardKey[] keys, Func<KeyboardKey, bool> isPressed)
    {
        foreach (var k in keys)
            if (isPressed(k)) return true;
        return false;
    }

    /// <summary>
    /// True when something that takes taps lies over the middle of the button (a modal panel opened over it), so a
    /// click there would not reach it: its key does not either.
    /// </summary>
    public static bool Covered(Scene scene, Button button)
    {
        var rect = button.SceneObject.GetComponent<UiRect>();
        var canvas = button.SceneObject.GetComponentInParent<Canvas>();
        if (rect == null || canvas == null) return false;
        var middle = rect.WorldRect(scene.ScreenSize).Center;
        float s = canvas.ScaleFor(scene.ScreenSize);
        var top = UiInput.HitTest(scene, new System.Numerics.Vector2(middle.X * s, scene.ScreenSize.Y - middle.Y * s));
        return top != null && !ReferenceEquals(top.SceneObject.GetComponentInParent<Button>(), button);
    }

    static void Collect(Scene scene, List<Button> into)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], into);
    }

    static void Collect(SceneObject o, List<Button> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Button b && b.Shortcut != null) into.Add(b);
        for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i), into);
    }
}
