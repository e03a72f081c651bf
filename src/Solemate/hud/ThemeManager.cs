using Solemate.Platform;

namespace Solemate.Hud;

/// <summary>The colours of one theme.</summary>
public sealed class ThemeColors
{
    public Color shelfMainColor;
    public Color shelfbackgroundColor;
    public Color shelfShoeStageColor;
    public Color cameraBackgroundColor;
}

/// <summary>A theme with its own materials; kept for the designers, the game reads none of it.</summary>
public sealed class ColorTheme
{
    public Color backgroundColor;
    public Color shelfMainColor;
    public Color shelfShoeStageColor;
    public Color shelfbackgroundColor;
    public Material shelfbackgroundMaterial = null!;
    public Material shelfMaterialMain = null!;
    public Material shelfShoeStageMaterial = null!;
}

/// <summary>Recolours the camera background and the shared shelf materials at every level start.</summary>
public sealed class ThemeManager : Component
{
    public ThemeColors[] ThemeColors = Array.Empty<ThemeColors>();
    public Material shelfbackgroundMaterial = null!;
    public Material shelfMainMaterial = null!;
    public Material shelfShoeStageMaterial = null!;
    public int i;

    /// <summary>Advances to the next theme, wrapping after the last, and applies it.</summary>
    public void SelectTheme()
    {
        int n = ThemeColors.Length;
        if (i < n)
        {
            i++;
            if (i == n) i = 0;
        }
        if (i < 0 || i >= n)
            throw new InvalidOperationException($"ThemeManager.i is {i}, but there are {n} themes.");
        SetThemeColors(ThemeColors[i]);
    }

    public void SetThemeColors(ThemeColors theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        var camera = Scene.MainCamera
            ?? throw new InvalidOperationException("The scene has no main camera to take the theme's background.");
        camera.BackgroundColor = theme.cameraBackgroundColor;
        // Shared materials: every shelf drawn with them changes at once.
        shelfbackgroundMaterial.Color = theme.shelfbackgroundColor;
        shelfMainMaterial.Color = theme.shelfMainColor;
        shelfShoeStageMaterial.Color = theme.shelfShoeStageColor;
    }
}
