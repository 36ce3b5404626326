using Gantry.Desktop;
using Gantry.Engine.App;

namespace Gantry.Desktop.Tests;

public sealed class MonitorLayoutTests
{
    // A 1920x1080 main monitor with a 2560x1440 one to its right, tops aligned.
    private static readonly Display[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 2560, 1440)];

    [Theory]
    [InlineData(960, 540, 0)]
    [InlineData(1919, 1079, 0)]
    [InlineData(1920, 0, 1)]
    [InlineData(3000, 1300, 1)]
    [InlineData(1000, 1200, -1)]
    [InlineData(-5, 10, -1)]
    public void The_window_belongs_to_the_monitor_under_its_centre(int x, int y, int expected)
    {
        Assert.Equal(expected, MonitorLayout.IndexShowing(x, y, TwoMonitors));
    }
}
