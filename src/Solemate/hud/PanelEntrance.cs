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

    // Pooled tweens, each with the use it served here: once ended it may serve another move, which is not ours to stop.
    Tween? fade, grow;
    int fadeUse, growUse;

    protected internal override void OnEnable()
    {
        if (!Scene.IsLive) return;
        Stop();
        group.Alpha = 0f;
        panel.LocalScale = new Vector3(startScale);
        fade = Scene.Tweens.Fade(group, 1f, duration * 0.6f).SetEase(Ease.OutQuad).Recycle();
        fadeUse = fade.Use;
        grow = Scene.Tweens.Scale(panel, Vector3.One, duration).SetEase(Ease.OutBack, 1.7f).Recycle();
        growUse = grow.Use;
    }

    void Stop()
    {
        if (fade != null && fade.Use == fadeUse) fade.Kill();
        if (grow != null && grow.Use == growUse) grow.Kill();
        fade = grow = null;
    }

    protected internal override void OnDisable()
    {
        // Switched off halfway, it comes back whole the next time.
        Stop();
        group.Alpha = 1f;
        panel.LocalScale = Vector3.One;
    }
}
