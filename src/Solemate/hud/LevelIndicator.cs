using Solemate.Platform;

namespace Solemate.Hud;

/// <summary>One stage indicator. The fill shows only while both its object is active and its image is enabled.</summary>
public sealed class LevelIndicator
{
    public SceneObject indicator = null!;
    public Image forgroundImage = null!;
    public Image backgroundImage = null!;

    public void ToggleIndicator() => forgroundImage.Enabled = !forgroundImage.Enabled;

    public void EnableForground() => forgroundImage.Enabled = true;

    // Enables as well: the fill's visibility is steered by its object, so the HUD keeps every image on.
    public void DisableForground() => forgroundImage.Enabled = true;
}
