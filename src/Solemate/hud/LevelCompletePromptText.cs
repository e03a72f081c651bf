using System.Numerics;
using Solemate.Platform;

namespace Solemate.Hud;

/// <summary>The stage-complete picture that pops up, picked at random; bound by the scene.</summary>
public sealed class LevelCompletePromptText : Component
{
    public bool shrink = true;
    public Image imageElement = null!;
    public Sprite[] imageSrites = Array.Empty<Sprite>();

    const float PopScale = 0.7f;
    const float PopDuration = 0.5f;
    const float ShrinkDelay = 0.7f;

    /// <summary>Up at 0.5 s, held until 0.7 s and, when it shrinks, gone at 1.2 s.</summary>
    public void ShowPrompts()
    {
        var o = imageElement.SceneObject;
        o.LocalScale = Vector3.Zero;
        imageElement.Sprite = imageSrites[Scene.Services.Random.Range(0, imageSrites.Length)];
        Scene.Tweens.Scale(o, new Vector3(PopScale), PopDuration).SetEase(Ease.OutBounce).Recycle();
        if (shrink)
            Scene.Tweens.Scale(o, Vector3.Zero, PopDuration).SetEase(Ease.InBounce).SetDelay(ShrinkDelay).Recycle();
    }
}
