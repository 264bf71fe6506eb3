using FuseParty.Window;

namespace FuseParty.Tests.Window;

/// <summary>The first window opens in the shape of the screen it is on, as large as the screen leaves room for.</summary>
public sealed class DefaultWindowSizeTests
{
    [Theory]
    // Wide screens: 1280 x 720, or the largest 16:9 beside a panel and a title bar.
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(2560, 1440, 1280, 720)]
    [InlineData(1366, 768, 1223, 688)]
    // Tall screens, and the tests' own 1280 x 2000 display: the portrait window.
    [InlineData(1280, 2000, 540, 960)]
    [InlineData(1080, 1920, 540, 960)]
    // A wide screen too low for a 16:9 of the minimum height keeps the portrait window at its minimum.
    [InlineData(1024, 600, 360, 640)]
    // A screen that says no size.
    [InlineData(0, 0, 540, 960)]
    public void TheFirstWindowFitsTheScreensShape(int screenWidth, int screenHeight, int width, int height)
    {
        Assert.Equal((width, height), WindowPlacement.DefaultSize(screenWidth, screenHeight));
    }
}
