using Orvanta.Desktop.Window;

namespace Orvanta.Desktop.Tests.Window;

public class WindowFitTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)] // fits: as remembered
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)] // exactly the monitor still fits
    [InlineData(2560, 1440, 1366, 768, 1229, 691)] // from a big screen to a laptop: same shape, nine tenths
    [InlineData(3000, 600, 1920, 1080, 1728, 346)] // too wide only
    [InlineData(1280, 720, 0, 0, 1280, 720)] // no monitor known: as remembered
    [InlineData(16384, 200, 1920, 1080, 1728, 180)] // never below the smallest window
    public void A_remembered_window_opens_on_the_monitor(int width, int height, int monitorWidth, int monitorHeight, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowFit.Within(width, height, monitorWidth, monitorHeight, WindowHost.MinWidth, WindowHost.MinHeight));
    }
}
