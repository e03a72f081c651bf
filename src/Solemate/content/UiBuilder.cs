/*
 * Builds user-interface objects in code: a canvas at the root, then rectangles parented under it,
 * then the image, text or control each one carries. Each rectangle made here goes through the
 * longer Rect overload, which creates the child object and gives it a UiRect, so later code can
 * fetch that component without a null check. Image and Text only add a component to an object that
 * already exists, so the rectangle has to be made first. Button and Switch combine these steps
 * into whole controls.
 */
using System.Numerics;
using Solemate.Platform;

namespace Solemate.Content;

/// <summary>Small helpers that make user-interface objects for the scene builder.</summary>
public static class UiBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent, with y running upward: 0 is the bottom edge and 1 the
    /// top.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    public static SceneObject Canvas(Scene scene, string name, Vector2 referenceResolution, int sortOrder)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<Canvas>(c => { c.ReferenceResolution = referenceResolution; c.SortOrder = sortOrder; });
        return o;
    }

    /// <summary>A rectangle anchored at one point of its parent.</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool active = true) =>
        Rect(parent, name, anchor, anchor, anchor, position, size, active);

    /// <summary>
    /// The size is added to the span between the anchors. With equal anchors it is the whole size;
    /// with anchors at 0 and 1, as Fill passes them, zero means exactly the parent's size.
    /// </summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, bool active = true)
    {
        var o = parent.Scene.CreateObject(name, parent, active);
        o.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.Pivot = pivot;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        return o;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name, bool active = true) =>
        Rect(parent, name, Vector2.Zero, Vector2.One, Center, Vector2.Zero, Vector2.Zero, active);

    public static Image Image(SceneObject o, Color color, Sprite? sprite = null, float cornerRadius = 0f, bool raycastTarget = true) =>
        o.AddComponent<Image>(i => { i.Color = color; i.Sprite = sprite; i.CornerRadius = cornerRadius; i.RaycastTarget = raycastTarget; });

    public static TextLabel Text(SceneObject o, string text, float fontSize, Color color, TextAlign align = TextAlign.Center) =>
        o.AddComponent<TextLabel>(t => { t.Text = text; t.FontSize = fontSize; t.Color = color; t.Align = align; });

    /// <summary>A rounded button with a centred label; returns the button and its label.</summary>
    public static (Button Button, TextLabel Label) Button(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        string label, Color color, Color textColor, float fontSize = 30f, string? shortcut = null)
    {
        var o = Rect(parent, name, anchor, position, size);
        // Half the shorter side rounds the ends fully: a 220 by 70 button gets a radius of 35.
        Image(o, color, cornerRadius: MathF.Min(size.X, size.Y) * 0.5f);
        var button = o.AddComponent<Button>(b => b.Shortcut = shortcut);
        var text = Fill(o, "Label");
        var t = Text(text, label, fontSize, textColor);
        return (button, t);
    }

    /// <summary>A switch at the right end of a control: a pill track with a white knob.</summary>
    public static ToggleSwitch Switch(SceneObject control, Vector2 size)
    {
        // Anchor and pivot both sit at the middle of the right edge, so -12 leaves a 12-unit gap
        // inside the control.
        var trackObject = Rect(control, "Switch", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12f, 0f), size);
        var track = Image(trackObject, Color.White, new Sprite("pill"), raycastTarget: false);
        // Leaves 4 units of track above and below the knob.
        float knobSide = size.Y - 8f;
        var knobObject = Rect(trackObject, "Knob", Center, Vector2.Zero, new Vector2(knobSide, knobSide));
        Image(knobObject, Color.White, new Sprite("pill"), raycastTarget: false);
        return trackObject.AddComponent<ToggleSwitch>(s =>
        {
            s.track = track;
            s.knob = knobObject.GetComponent<UiRect>()!;
            // Distance from the centre to either end that keeps the same 4-unit gap at the sides.
            // For a 100 by 40 track the knob is 32 wide and travel is 30, so its edge stops at 46
            // of 50.
            s.travel = (size.X - size.Y) / 2f;
        });
    }
}
