using System.Globalization;
using System.Numerics;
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

    /// <summary>Called by the stage transition: one indicator per stage of <paramref name="level"/>, filled up to
    /// and with its current stage.</summary>
    public void UpdateElement(Level level) => ShowStages(level.matchLevels.Length, level.currentMatchLevel + 1);

    /// <summary>Shows the first <paramref name="stages"/> indicators, centred where the whole row was designed,
    /// and hides the rest; the first <paramref name="filled"/> of them are filled.</summary>
    public void ShowStages(int stages, int filled)
    {
        designedX ??= DesignedPositions();
        float centre = 0f, spacing = 0f;
        if (designedX.Length > 0) centre = (designedX[0] + designedX[^1]) / 2f;
        if (designedX.Length > 1) spacing = (designedX[^1] - designedX[0]) / (designedX.Length - 1);
        for (int i = 0; i < levelIndicators.Length; i++)
        {
            var ind = levelIndicators[i];
            ind.indicator.SetActive(i < stages);
            ind.EnableForground();
            ind.forgroundImage.SceneObject.SetActive(i < filled);
            var rect = ind.indicator.GetComponent<UiRect>();
            if (rect != null && i < stages)
                rect.AnchoredPosition = new Vector2(centre + (i - (stages - 1) / 2f) * spacing, rect.AnchoredPosition.Y);
        }
    }

    float[]? designedX;

    float[] DesignedPositions()
    {
        var xs = new float[levelIndicators.Length];
        for (int i = 0; i < xs.Length; i++) xs[i] = levelIndicators[i].indicator.GetComponent<UiRect>()?.AnchoredPosition.X ?? 0f;
        return xs;
    }
}
