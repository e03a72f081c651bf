using Solemate.Platform;

namespace Solemate.Hud;

/// <summary>Swaps two groups of objects; bound to the settings button.</summary>
public sealed class SettingButton : Component
{
    public SceneObject[] enabledElements = Array.Empty<SceneObject>();
    public SceneObject[] disabledElements = Array.Empty<SceneObject>();

    public void ToggleElemnts()
    {
        // The first enabled element decides, as seen in the hierarchy: under an inactive parent it counts as off.
        bool on = enabledElements[0].ActiveInHierarchy;
        for (int i = 0; i < enabledElements.Length; i++) enabledElements[i].SetActive(!on);
        for (int i = 0; i < disabledElements.Length; i++) disabledElements[i].SetActive(on);
    }
}
