using System.Numerics;

namespace Solemate.Platform;

/// <summary>
/// An on/off switch drawn as a pill track with a round knob: the knob sits right on a coloured track when on,
/// left on a grey one when off, and slides between them.
/// </summary>
public sealed class ToggleSwitch : Component
{
    public const float SlideDuration = 0.15f;

    public Image track = null!;
    public UiRect knob = null!;
    public Color onColor = new(0.3f, 0.76f, 0.52f, 1f);
    public Color offColor = new(0.72f, 0.75f, 0.8f, 1f);
    /// <summary>How far the knob sits from the track's middle, in canvas units.</summary>
    public float travel = 15f;

    /// <summary>What the switch shows; read again each time it comes on screen, so a state set elsewhere shows.</summary>
    public Func<bool>? state;

    public bool IsOn { get; private set; }

    protected internal override void OnEnable()
    {
        if (state != null) Show(state(), slide: false);
    }

    /// <summary>Shows the state; <paramref name="slide"/> moves the knob over there instead of jumping.</summary>
    public void Show(bool on, bool slide)
    {
        IsOn = on;
        track.Color = on ? onColor : offColor;
        var to = new Vector2(on ? travel : -travel, 0f);
        if (slide && SceneObject.ActiveInHierarchy && Scene.IsLive) Scene.Tweens.AnchorPos(knob, to, SlideDuration).SetEase(Ease.OutQuad);
        else knob.AnchoredPosition = to;
    }
}
