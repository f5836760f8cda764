using Velmora.Desktop;

namespace Velmora.Tests.Desktop;

public sealed class WindowSizeTests
{
    [Theory]
    [InlineData(1920, 1080, 1280, 720, 1137, 640)]   // too large: into the screen less the panel margins, 16:9 kept
    [InlineData(1280, 720, 1280, 720, 1280, 720)]    // exactly the screen: kept as asked
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]   // fits: kept
    [InlineData(3000, 1500, 1280, 720, 1240, 620)]   // too wide: the width decides
    [InlineData(3000, 600, 1280, 720, 1240, 360)]    // too wide and flat: then raised to the smallest height
    [InlineData(600, 2000, 1280, 720, 640, 640)]     // too tall: the height decides, then raised to the smallest width
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]       // unknown screen: kept
    [InlineData(1920, 1080, 600, 400, 640, 360)]     // a screen below the smallest window: the smallest window
    public void A_window_larger_than_the_screen_is_fitted_keeping_its_shape(int width, int height, int screenWidth, int screenHeight, int fitWidth, int fitHeight)
    {
        Assert.Equal((fitWidth, fitHeight), WindowSize.FitToScreen(width, height, screenWidth, screenHeight));
    }

    [Theory]
    [InlineData(300, 720, 640, 720)]
    [InlineData(1280, 200, 1280, 360)]
    [InlineData(160, 160, 640, 360)]
    [InlineData(640, 360, 640, 360)]
    [InlineData(1280, 720, 1280, 720)]
    public void A_size_below_the_smallest_window_is_raised_side_by_side(int width, int height, int raisedWidth, int raisedHeight)
    {
        Assert.Equal((raisedWidth, raisedHeight), WindowSize.RaiseToMinimum(width, height));
    }
}
