using System.Globalization;
using Solemate.Platform;

namespace Solemate.Shelves;

/// <summary>The HUD counter of collected box cutters not yet used; sealed boxes read and lower it.</summary>
public sealed class BoxCutterUIElement : Component
{
    public TextLabel text = null!;
    public int count;
    public CanvasGroup canvasGroup = null!;
    public static readonly Notification onUseCutter = new("BoxCutterUIElement.onUseCutter");

    Action? update;

    // The HUD is enabled from scene load, before any box exists, so this runs first on every collection and
    // the boxes read the new count.
    protected internal override void OnEnable() => BoxCutter.OnCollectBoxCutter.Subscribe(update ??= UpdateElement);

    protected internal override void OnDisable()
    {
        if (update != null) BoxCutter.OnCollectBoxCutter.Unsubscribe(update);
    }

    public void UpdateElement()
    {
        count += 1;
        text.Text = count.ToString(CultureInfo.InvariantCulture);
        if (canvasGroup.Alpha == 0f) EnableBoxCutterUI();
    }

    /// <summary>A sealed box that opens uses its cutters; the count is not checked here, the box did that.</summary>
    public void OnUseCutter(int _count)
    {
        count -= _count;
        text.Text = count.ToString(CultureInfo.InvariantCulture);
        onUseCutter.Raise();
    }

    public void EnableBoxCutterUI() => canvasGroup.Alpha = 1f;
}
