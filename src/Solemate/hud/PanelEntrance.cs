using System.Numerics;
using Solemate.Platform;

namespace Solemate.Hud;

/// <summary>
/// Brings a panel in each time its object is switched on: the group fades up while the panel grows from a little
/// under its size with a small overshoot, as the message panels slide in.
/// </summary>
public sealed class PanelEntrance : Component
{
    public CanvasGroup group = null!;
    public SceneObject panel = null!;
    public float duration = 0.3f;
    public float startScale = 0.85f;

    Tween? fade, grow;

    protected internal override void OnEnable()
    {
        if (!Scene.IsLive) return;
        fade?.Kill();
        grow?.Kill();
        group.Alpha = 0f;
        panel.LocalScale = new Vector3(startScale);
        fade = Scene.Tweens.Fade(group, 1f, duration * 0.6f).SetEase(Ease.OutQuad);
        grow = Scene.Tweens.Scale(panel, Vector3.One, duration).SetEase(Ease.OutBack, 1.7f);
    }

    protected internal override void OnDisable()
    {
        // Switched off halfway, it comes back whole the next time.
        fade?.Kill();
        grow?.Kill();
        group.Alpha = 1f;
        panel.LocalScale = Vector3.One;
    }
}
