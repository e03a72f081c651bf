using System.Numerics;

namespace Solemate.Platform;

/// <summary>A picture by name; the desktop program maps names to textures.</summary>
public sealed record Sprite(string Name);

/// <summary>An axis-aligned rectangle in canvas units, origin bottom left, y up.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
}

/// <summary>
/// The root of a user-interface tree. Its units are those of <see cref="ReferenceResolution"/>; the host scales
/// them to the play area (which keeps the reference aspect).
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(540, 960);
    /// <summary>Draw order among canvases; higher draws later, on top.</summary>
    public int SortOrder { get; set; }

    public float ScaleFor(Vector2 screenSize) => MathF.Min(screenSize.X / ReferenceResolution.X, screenSize.Y / ReferenceResolution.Y);

    /// <summary>Canvas units of a play-area pixel (origin top left).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen, Vector2 screenSize)
    {
        float s = ScaleFor(screenSize);
        return new Vector2(screen.X / s, (screenSize.Y - screen.Y) / s);
    }

    public Rect CanvasRect(Vector2 screenSize)
    {
        float s = ScaleFor(screenSize);
        return new Rect(0, 0, screenSize.X / s, screenSize.Y / s);
    }
}

/// <summary>A user-interface rectangle: anchors within the parent rectangle, a pivot, an anchored position and a size.</summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size added to the anchors' span (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>This rectangle in canvas units, given its parent's.</summary>
    public Rect Resolve(Rect parent)
    {
        float ax0 = parent.X + parent.Width * AnchorMin.X, ax1 = parent.X + parent.Width * AnchorMax.X;
        float ay0 = parent.Y + parent.Height * AnchorMin.Y, ay1 = parent.Y + parent.Height * AnchorMax.Y;
        float w = ax1 - ax0 + SizeDelta.X, h = ay1 - ay0 + SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        return new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>The rectangle in canvas units, walking up to the canvas.</summary>
    public Rect WorldRect(Vector2 screenSize)
    {
        var parent = SceneObject.Parent;
        Rect parentRect;
        var parentUi = parent?.GetComponent<UiRect>();
        if (parentUi != null) parentRect = parentUi.WorldRect(screenSize);
        else
        {
            var canvas = SceneObject.GetComponentInParent<Canvas>();
            parentRect = canvas?.CanvasRect(screenSize) ?? new Rect(0, 0, screenSize.X, screenSize.Y);
        }
        return Resolve(parentRect);
    }
}

/// <summary>Fades and gates a user-interface subtree: alpha, interactable, blocks input. Nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksInput { get; set; } = true;
}

/// <summary>What the user interface draws: an image or a text. Raycast targets take taps.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
}

public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    /// <summary>Corner radius in canvas units for plain (sprite-less) panels.</summary>
    public float CornerRadius { get; set; }
    /// <summary>
    /// A rectangle of the same canvas left out of this image while it is active: not drawn and not hit, so what
    /// lies under it shows and takes taps (a blocker that lets one target through).
    /// </summary>
    public UiRect? Cutout { get; set; }

    /// <summary>The cut-out rectangle in canvas units, or null when there is none to leave out now.</summary>
    public Rect? CutoutRect(Vector2 screenSize) =>
        Cutout != null && Cutout.IsActiveAndEnabled ? Cutout.WorldRect(screenSize) : null;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text label on the canvas.</summary>
public sealed class TextLabel : Graphic
{
    public TextLabel() => RaycastTarget = false;
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32f;
    public TextAlign Align { get; set; } = TextAlign.Center;
}

/// <summary>A clickable control; its click listeners run when a tap lands on it while it and its groups are interactable.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    public EventList OnClick { get; } = new();
    /// <summary>A keyboard key name (for example "R") that the host maps to a click.</summary>
    public string? Shortcut { get; set; }

    public void Click()
    {
        if (Interactable) OnClick.Invoke();
    }
}

/// <summary>The user-interface side of a tap.</summary>
public static class UiInput
{
    /// <summary>Effective alpha, interactable and blocks-input of an object under its canvas groups.</summary>
    public static (float Alpha, bool Interactable, bool BlocksInput) GroupState(SceneObject o)
    {
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (var p = o; p != null; p = p.Parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            alpha *= g.Alpha;
            interactable &= g.Interactable;
            blocks &= g.BlocksInput;
        }
        return (alpha, interactable, blocks);
    }

    /// <summary>The topmost graphic under the point that blocks input, or null. Later siblings and canvases draw on top.</summary>
    public static Graphic? HitTest(Scene scene, Vector2 screenPoint)
    {
        // The scene's own list: a tap allocates nothing.
        var canvases = scene.CanvasScratch;
        canvases.Clear();
        scene.FindComponents(canvases);
        canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            var p = canvas.ScreenToCanvas(screenPoint, scene.ScreenSize);
            var hit = HitInSubtree(canvas.SceneObject, p, scene.ScreenSize);
            if (hit != null) return hit;
        }
        return null;
    }

    static Graphic? HitInSubtree(SceneObject o, Vector2 p, Vector2 screenSize)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return null;
        for (int i = o.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitInSubtree(o.GetChild(i), p, screenSize);
            if (hit != null) return hit;
        }
        var g = o.GetComponent<Graphic>();
        if (g == null || !g.Enabled || !g.RaycastTarget) return null;
        var rect = o.GetComponent<UiRect>();
        if (rect == null || !rect.WorldRect(screenSize).Contains(p)) return null;
        if (g is Image image && image.CutoutRect(screenSize) is Rect hole && hole.Contains(p)) return null;
        return GroupState(o).BlocksInput ? g : null;
    }

    /// <summary>Delivers a tap to the user interface; true when a graphic took it (the 3D scene then gets nothing).</summary>
    public static bool TryClick(Scene scene, Vector2 screenPoint)
    {
        var g = HitTest(scene, screenPoint);
        if (g == null) return false;
        var button = g.SceneObject.GetComponentInParent<Button>();
        if (button != null && button.IsActiveAndEnabled && GroupState(button.SceneObject).Interactable) button.Click();
        return true;
    }
}
