using System.Globalization;
using Solemate.Platform;

namespace Solemate.Hud;

/// <summary>The match counter; its refresh tells the shelf locks.</summary>
public sealed class MatchesCountUIElement : Component
{
    public TextLabel text = null!;
    /// <summary>The number shown; its users write it directly before a refresh.</summary>
    public int count;
    public static readonly Notification onCountMatch = new("MatchesCountUIElement.onCountMatch");

    /// <summary>Tells the subscribers first, so they read the new count while the label still shows the old one.</summary>
    public void UpdateElement()
    {
        if (onCountMatch.HasSubscribers) onCountMatch.Raise();
        text.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Back to zero without telling anyone.</summary>
    public void ResetElement()
    {
        count = 0;
        text.Text = "0";
    }
}
