using System.Numerics;
using Raylib_cs;
using Solemate.Platform;
using RColor = Raylib_cs.Color;
using Rect = Solemate.Platform.Rect;
using Image = Solemate.Platform.Image;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// Draws user-interface canvases over the 3D picture: rectangles resolved from the canvas's reference
/// resolution and scaled to the play area, canvas-group alpha multiplied down the tree, images as rounded
/// rectangles or sprites, text labels laid out once per change.
/// </summary>
public sealed class UiRenderer
{
    readonly SpriteLibrary sprites;
    readonly FontLibrary fonts;
    readonly MissingAssets missing;
    readonly Dictionary<TextLabel, TextLayout> layouts = new();
    readonly List<TextLabel> stale = new(16);
    long frame;
    float scale, height;
    Vector2 screen;
    Vector2 pointer;
    bool pointerHeld;

    public UiRenderer(SpriteLibrary sprites, FontLibrary fonts, MissingAssets missing)
    {
        this.sprites = sprites;
        this.fonts = fonts;
        this.missing = missing;
    }

    /// <summary>Draws one canvas's subtree into a play area of the given size.</summary>
    public void Draw(Canvas canvas, Vector2 screenSize, Vector2 pointerPosition, bool held)
    {
        scale = canvas.ScaleFor(screenSize);
        height = screenSize.Y;
        screen = screenSize;
        pointer = pointerPosition;
        pointerHeld = held;
        var rect = canvas.CanvasRect(screenSize);
        Visit(canvas.SceneObject, rect, 1f, Vector2.One, Vector2.Zero);
    }

    readonly List<TextLabel> ahead = new();

    /// <summary>Gives every label of the scene, shown or not, its layout with room for a few lines, so that a panel or a
    /// tutorial line first shown in play lays itself out into buffers made before.</summary>
    public void PrepareLabels(Scene scene) => PrepareAll(scene, ahead, layouts);

    /// <summary>Gives every component of type <typeparamref name="T"/> in the scene, shown or not, a layout
    /// <see cref="Prepared"/> in <paramref name="into"/>; <paramref name="scratch"/> is kept by the caller.</summary>
    internal static void PrepareAll<T>(Scene scene, List<T> scratch, Dictionary<T, TextLayout> into) where T : Component
    {
        scratch.Clear();
        scene.FindComponents(scratch, includeInactive: true);
        into.EnsureCapacity(into.Count + scratch.Count);
        for (int i = 0; i < scratch.Count; i++)
            if (!into.ContainsKey(scratch[i])) into[scratch[i]] = Prepared();
        scratch.Clear();
    }

    /// <summary>A layout with the room <see cref="PrepareLabels"/> gives.</summary>
    internal static TextLayout Prepared()
    {
        var layout = new TextLayout();
        layout.Reserve(4, 128);
        return layout;
    }

    /// <summary>Call once per frame after every canvas, to forget labels that are gone.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        stale.Clear();
        foreach (var (label, _) in layouts) // the dictionary's own enumerator: a first look at .Keys allocates
            if (label.IsDestroyed) stale.Add(label);
        for (int i = 0; i < stale.Count; i++) layouts.Remove(stale[i]);
    }

    /// <summary>
    /// Rectangles are laid out unscaled; an object's scale then shrinks or grows it, and its children, about its
    /// pivot. <paramref name="k"/> and <paramref name="b"/> carry the parents' scaling as p * k + b.
    /// </summary>
    void Visit(SceneObject o, Rect parentRect, float alpha, Vector2 k, Vector2 b)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var rect = parentRect;
        Image? image = null;
        TextLabel? label = null;
        Button? button = null;
        UiRect? uiRect = null;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiRect r: rect = r.Resolve(parentRect); uiRect = r; break;
                case CanvasGroup g when g.Enabled: alpha *= g.Alpha; break;
                case Image im when im.Enabled && !im.IsDestroyed: image = im; break;
                case TextLabel t when t.Enabled && !t.IsDestroyed: label = t; break;
                case Button bt when bt.Enabled: button = bt; break;
            }
        }
        if (alpha <= 0.004f) return;

        var s = o.LocalScale;
        if (s != Vector3.One)
        {
            if (MathF.Abs(s.X) < 1e-4f || MathF.Abs(s.Y) < 1e-4f) return; // scaled to nothing
            var pivot = uiRect == null ? rect.Center : new Vector2(rect.X + rect.Width * uiRect.Pivot.X, rect.Y + rect.Height * uiRect.Pivot.Y);
            var own = new Vector2(s.X, s.Y);
            b = (pivot - pivot * own) * k + b;
            k *= own;
        }

        var look = button == null ? ButtonLook.Rest : LookOf(button, ToPixels(rect, k, b));
        if (look == ButtonLook.Pressed)
        {
            // Pressed: the whole button, label and all, sinks a little into the panel.
            var centre = rect.Center;
            const float sink = 0.94f;
            b = (centre - centre * sink) * k + b - new Vector2(0f, 2f) * k;
            k *= sink;
        }
        var px = ToPixels(rect, k, b);
        if (image != null) DrawImage(image, px, alpha, look);
        if (label != null) DrawLabel(label, px, alpha, MathF.Abs(k.Y));
        for (int i = 0; i < o.ChildCount; i++) Visit(o.GetChild(i), rect, alpha, k, b);
    }

    Rectangle ToPixels(Rect r, Vector2 k, Vector2 b)
    {
        var min = new Vector2(r.X, r.Y) * k + b;
        var max = new Vector2(r.X + r.Width, r.Y + r.Height) * k + b;
        var lo = Vector2.Min(min, max);
        var hi = Vector2.Max(min, max);
        return new Rectangle(lo.X * scale, height - hi.Y * scale, (hi.X - lo.X) * scale, (hi.Y - lo.Y) * scale);
    }

    enum ButtonLook { Rest, Hover, Pressed }

    /// <summary>Pressed while the pointer that went down on it is still over it; hovered while the free pointer is.</summary>
    static ButtonLook LookOf(Button button, Rectangle px)
    {
        if (!button.Interactable) return ButtonLook.Rest;
        var scene = button.Scene;
        var p = scene.Pointer;
        // The cheap test first: only a pointer inside the drawn rectangle asks what lies on top there.
        if (!Raylib.CheckCollisionPointRec(p.Position, px)) return ButtonLook.Rest;
        if (ReferenceEquals(p.ArmedButton, button))
            return p.Held && UiInput.IsOver(scene, button, p.Position) ? ButtonLook.Pressed : ButtonLook.Rest;
        if (p.Held || p.ArmedButton != null || !UiInput.GroupState(button.SceneObject).Interactable) return ButtonLook.Rest;
        return UiInput.IsOver(scene, button, p.Position) ? ButtonLook.Hover : ButtonLook.Rest;
    }

    static RColor Lighten(RColor c, float t) =>
        new((byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t), c.A);

    void DrawImage(Image image, Rectangle px, float alpha, ButtonLook look)
    {
        var color = Colors.ToRaylib(image.Color, alpha);
        if (look == ButtonLook.Pressed) color = Colors.Scale(color, 0.8f);
        else if (look == ButtonLook.Hover) color = Lighten(color, 0.18f);
        if (color.A == 0 || px.Width <= 0 || px.Height <= 0) return;

        var sprite = image.Sprite;
        if (image.CutoutRect(screen) is Rect hole)
        {
            DrawAround(px, ToPixels(hole, Vector2.One, Vector2.Zero), color);
            return;
        }
        if (sprite == null)
        {
            RoundedRect(px, image.CornerRadius * scale, color);
            return;
        }
        switch (sprite.Name)
        {
            case SpriteNames.Pill:
                RoundedRect(px, MathF.Min(px.Width, px.Height) / 2f, color);
                return;
            case SpriteNames.Panel:
                float radius = (image.CornerRadius > 0 ? image.CornerRadius : 28f) * scale;
                var shadow = new Rectangle(px.X, px.Y + 6f * scale, px.Width, px.Height);
                RoundedRect(shadow, radius, new RColor((byte)0, (byte)0, (byte)0, (byte)(40 * color.A / 255)));
                RoundedRect(px, radius, color);
                return;
        }
        if (!sprites.TryGet(sprite.Name, out var texture))
        {
            missing.Sprite(sprite.Name);
            return;
        }
        // Keep the picture's aspect inside the rectangle, centred, as a preserved-aspect image does.
        float aspect = texture.Width / (float)texture.Height;
        float w = px.Width, h = px.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        var dest = new Rectangle(px.X + (px.Width - w) / 2f, px.Y + (px.Height - h) / 2f, w, h);
        Draws.Texture(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, color);
    }

    /// <summary>A plain rectangle with a hole: the bands above, below, left and right of it.</summary>
    static void DrawAround(Rectangle r, Rectangle hole, RColor color)
    {
        float x0 = r.X, x1 = r.X + r.Width, y0 = r.Y, y1 = r.Y + r.Height;
        float hx0 = Math.Clamp(hole.X, x0, x1), hx1 = Math.Clamp(hole.X + hole.Width, x0, x1);
        float hy0 = Math.Clamp(hole.Y, y0, y1), hy1 = Math.Clamp(hole.Y + hole.Height, y0, y1);
        Band(x0, y0, x1, hy0);
        Band(x0, hy1, x1, y1);
        Band(x0, hy0, hx0, hy1);
        Band(hx1, hy0, x1, hy1);

        void Band(float left, float top, float right, float bottom)
        {
            if (right > left && bottom > top) Draws.Rect(new Rectangle(left, top, right - left, bottom - top), color);
        }
    }

    static void RoundedRect(Rectangle r, float radius, RColor color)
    {
        float shortSide = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f || shortSide <= 1f) { Draws.Rect(r, color); return; }
        float roundness = Math.Clamp(2f * radius / shortSide, 0f, 1f);
        Draws.RoundedRect(r, roundness, 12, color);
    }

    void DrawLabel(TextLabel label, Rectangle px, float alpha, float textScale)
    {
        var text = label.Text;
        if (string.IsNullOrEmpty(text)) return;
        var color = Colors.ToRaylib(label.Color, alpha);
        if (color.A == 0) return;
        float size = label.FontSize * scale * textScale;
        if (size < 3f) return;
        if (!layouts.TryGetValue(label, out var layout))
        {
            layout = new TextLayout();
            layouts[label] = layout;
        }
        layout.Update(fonts, text, size, px.Width);

        float y = px.Y + (px.Height - layout.Size.Y) / 2f;
        for (int i = 0; i < layout.LineCount; i++)
        {
            float w = layout.LineWidth(i);
            float x = label.Align switch
            {
                TextAlign.Left => px.X,
                TextAlign.Right => px.X + px.Width - w,
                _ => px.X + (px.Width - w) / 2f,
            };
            // Whole pixels keep small text sharp.
            fonts.Draw(layout.Line(i), new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
            y += layout.LineHeight;
        }
    }
}
