using System.Globalization;
using Solemate.Platform;
using Solemate.Shell;

namespace Solemate.Hud;

/// <summary>The level line and the stage indicators.</summary>
public sealed class LevelUIElement : Component
{
    public TextLabel levelText = null!;
    public LevelIndicator[] levelIndicators = Array.Empty<LevelIndicator>();

    /// <summary>Shows one indicator per stage of <paramref name="level"/>; bound by the scene.</summary>
    public void InitializeElement(Level level)
    {
        levelText.Text = "Level " + level.levelId.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < level.matchLevels.Length; i++)
        {
            var ind = levelIndicators[i];
            ind.ToggleIndicator();
            ind.indicator.SetActive(true);
            ind.forgroundImage.SceneObject.SetActive(true);
        }
        // The current stage's flag flips back to where it was.
        levelIndicators[level.currentMatchLevel].ToggleIndicator();
    }

    /// <summary>Called by the stage transition; leaves every fill image enabled.</summary>
    public void UpdateElement(Level level)
    {
        for (int i = 0; i < levelIndicators.Length; i++) levelIndicators[i].DisableForground();
        levelIndicators[level.currentMatchLevel].EnableForground();
    }
}
