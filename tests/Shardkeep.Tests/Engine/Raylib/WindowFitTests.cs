/*
 * Checks the window size WindowFit picks for a monitor, in steps of 480 by 270. A size equal to
 * the monitor's already shrinks, so 1920 by 1080 becomes 1440 by 810. One step is the floor even
 * on a smaller monitor, and a 0 by 0 monitor leaves the request alone.
 */
using Shardkeep.Engine.RaylibBackend;

namespace Shardkeep.Tests.Engine.Raylib;

public sealed class WindowFitTests
{
    [Theory]
    // asked w, h, monitor w, h → window w, h, shrunk
    [InlineData(1440, 810, 1280, 720, 960, 540, true)]
    [InlineData(960, 540, 1280, 720, 960, 540, false)]
    [InlineData(1440, 810, 1920, 1080, 1440, 810, false)]
    [InlineData(1920, 1080, 1920, 1080, 1440, 810, true)]
    [InlineData(960, 540, 800, 600, 480, 270, true)]
    [InlineData(960, 540, 400, 300, 480, 270, true)]
    [InlineData(3840, 2160, 0, 0, 3840, 2160, false)]
    public void The_window_never_opens_larger_than_the_monitor_has_room_for(int width, int height, int monitorWidth, int monitorHeight, int expectedWidth, int expectedHeight, bool shrunk)
    {
        var fit = WindowFit.Choose(width, height, 480, 270, monitorWidth, monitorHeight);
        Assert.Equal((expectedWidth, expectedHeight, shrunk), (fit.Width, fit.Height, fit.Shrunk));
    }
}
