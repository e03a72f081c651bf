/*
 * Checks that PlayArea.Fit returns the largest centred 9:16 rectangle that fits a window. Fixed
 * sizes pin the rounding, windows without pixels must give an empty area, and a sweep over many
 * sizes tests the general rules.
 */
using Solemate.Desktop;

namespace Solemate.Tests.Desktop;

public class PlayAreaTests
{
    /// <summary>
    /// For 1000 by 700 the width is 700 * 9 / 16 = 393.75, rounded to 394, and the left bar is
    /// (1000 - 394) / 2 = 303. For 500 by 1300 the 411 spare rows halve to 205, rounded down.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1000, 700, 303, 0, 394, 700)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(500, 1300, 0, 205, 500, 889)]
    [InlineData(541, 960, 0, 0, 540, 960)]
    [InlineData(540, 961, 0, 0, 540, 960)]
    [InlineData(9, 16, 0, 0, 9, 16)]
    public void Fits_a_centred_portrait_area(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        Assert.Equal(new PlayArea(x, y, width, height), PlayArea.Fit(windowWidth, windowHeight));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    [InlineData(-10, 960)]
    public void A_window_without_pixels_has_an_empty_area(int windowWidth, int windowHeight)
    {
        var area = PlayArea.Fit(windowWidth, windowHeight);

        Assert.True(area.IsEmpty);
    }

    [Fact]
    public void Every_window_size_gets_the_largest_centred_area_inside_it()
    {
        for (var windowWidth = 90; windowWidth <= 2000; windowWidth += 37)
        {
            for (var windowHeight = 90; windowHeight <= 2000; windowHeight += 41)
            {
                var area = PlayArea.Fit(windowWidth, windowHeight);

                Assert.True(area.X >= 0 && area.Y >= 0 && area.X + area.Width <= windowWidth && area.Y + area.Height <= windowHeight);
                // One side always touches the window; the other is 9:16 to the nearest pixel.
                Assert.True(area.Width == windowWidth || area.Height == windowHeight);
                // Zero means exactly 9:16. The 394 by 700 area gives 6304 - 6300 = 4.
                Assert.InRange(area.Width * 16.0 - area.Height * 9.0, -16.0, 16.0);
                // Centred: the two bars differ by a pixel at most.
                Assert.InRange(windowWidth - area.Width - 2 * area.X, 0, 1);
                // An odd remainder leaves its extra pixel after the area: 411 - 2 * 205 = 1.
                Assert.InRange(windowHeight - area.Height - 2 * area.Y, 0, 1);
            }
        }
    }
}
