using System.Numerics;

namespace Solemate.Platform;

/// <summary>Sets the pointer's image. With <c>software</c> the host draws the image itself instead of using a hardware cursor.</summary>
public interface ICursor
{
    void SetCursor(Sprite? texture, Vector2 hotSpot, bool software);
}

/// <summary>For hosts without a pointer image of their own (tests, headless runs).</summary>
public sealed class NullCursor : ICursor
{
    public static readonly NullCursor Instance = new();

    public void SetCursor(Sprite? texture, Vector2 hotSpot, bool software) { }
}
