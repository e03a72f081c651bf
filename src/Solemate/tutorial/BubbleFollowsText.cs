using Solemate.Platform;

namespace Solemate.Tutorial;

/// <summary>
/// Keeps a speech bubble from standing empty: the group round the bubble shows only while the tutorial's text is
/// up and says something. The bubble panel's own opening and closing are left as they are.
/// </summary>
public sealed class BubbleFollowsText : Component
{
    public CanvasGroup group = null!;
    public TextLabel text = null!;
    /// <summary>Seconds to fade between shown and hidden.</summary>
    public float fade = 0.15f;

    public bool HasWords => text.SceneObject.ActiveInHierarchy && text.Enabled && !string.IsNullOrWhiteSpace(text.Text);

    protected internal override void OnStart() => group.Alpha = HasWords ? 1f : 0f;

    protected internal override void OnUpdate()
    {
        float target = HasWords ? 1f : 0f;
        float step = fade <= 0f ? 1f : Scene.RealDeltaTime / fade;
        group.Alpha = target > group.Alpha ? MathF.Min(target, group.Alpha + step) : MathF.Max(target, group.Alpha - step);
    }
}
