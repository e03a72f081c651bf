namespace Solemate.Desktop;

/// <summary>
/// The portrait 9:16 rectangle the game draws in, centred in the window with bars on the two
/// long sides. Pixels, origin at the window's top left.
/// </summary>
public readonly record struct PlayArea(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The largest 9:16 rectangle that fits in a window of the given size, centred.</summary>
    public static PlayArea Fit(int windowWidth, int windowHeight)
    {
        // A minimised window reports zero (or nonsense); there is nothing to draw into then.
        if (windowWidth <= 0 || windowHeight <= 0) return default;

        if ((long)windowWidth * AspectHeight > (long)windowHeight * AspectWidth)
        {
            // Wider than 9:16: full height, bars left and right.
            var width = (int)(((long)windowHeight * AspectWidth + AspectHeight / 2) / AspectHeight);
            return new PlayArea((windowWidth - width) / 2, 0, width, windowHeight);
        }

        // Taller than (or exactly) 9:16: full width, bars above and below.
        var height = (int)Math.Min(windowHeight, ((long)windowWidth * AspectHeight + AspectWidth / 2) / AspectWidth);
        return new PlayArea(0, (windowHeight - height) / 2, windowWidth, height);
    }
}
