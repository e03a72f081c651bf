using Solemate.Platform;

namespace Solemate.Hud;

/// <summary>A plain coin label that a float event list of the scene drives.</summary>
public sealed class MoneyUIElement : Component
{
    public TextLabel text = null!;

    public void UpdateElement(float value) => text.Text = CurrencyManager.GeneralNumber(value);
}
