using Solemate.Platform;

namespace Solemate.Shelves;

// Types that later work fills in; they exist so the registry and stages can name them.

/// <summary>The HUD counter of collected box cutters.</summary>
public sealed class BoxCutterUIElement : Component
{
    public int count;
    public CanvasGroup canvasGroup = null!;
}

/// <summary>A sealed or mystery box on a shelf.</summary>
public sealed class LockedItemBox : Component
{
}

/// <summary>A shelf's lock.</summary>
public sealed class LockerItem : Component
{
}
