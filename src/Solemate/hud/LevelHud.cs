/*
 * Holds the labels and images of the level line, stage indicators and match counter; only the
 * counter acts, raising its static notification before it writes its number to the label.
 */
using Solemate.Platform;

namespace Solemate.Hud;

/// <summary>The level line and the stage indicators.</summary>
public sealed class LevelUIElement : Component
{
    public TextLabel levelText = null!;
    public LevelIndicator[] levelIndicators = Array.Empty<LevelIndicator>();
}

/// <summary>One stage indicator.</summary>
public sealed class LevelIndicator
{
    public SceneObject indicator = null!;
    public Image forgroundImage = null!;
    public Image backgroundImage = null!;
}

/// <summary>The match counter.</summary>
public sealed class MatchesCountUIElement : Component
{
    public TextLabel text = null!;
    public int count;
    public static readonly Notification onCountMatch = new("MatchesCountUIElement.onCountMatch");

    public void UpdateElement()
    {
        // Raised before the label is written, so a count changed by a subscriber is the one shown.
        if (onCountMatch.HasSubscribers) onCountMatch.Raise();
        text.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
