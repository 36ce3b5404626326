/*
 * Checks how DesktopOptions.Parse turns a command line into settings. The first two tests compare
 * the parsed values with a full command line and with an empty one, and the theory feeds in bad
 * command lines and looks for the offending option's name in the DesktopOptionsException.
 */
using Gantry.Desktop;

namespace Gantry.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Every_option_on_the_command_line_is_read_into_its_setting()
    {
        // Flags such as --log-input take no value, so the --fixed-delta after it must still be
        // read as an option.
        var options = DesktopOptions.Parse(
            ["--package", "pkg", "--data", "docs", "--size", "800x600", "--frames", "12", "--screenshot", "shot.png", "--log", "run.log",
                "--log-input", "--fixed-delta", "0.025", "--native-sdk-stand-in"]);

        Assert.Equal("pkg", options.PackageFolder);
        Assert.Equal("docs", options.DataFolder);
        Assert.Equal((800, 600), (options.Width, options.Height));
        Assert.Equal(12, options.Frames);
        Assert.Equal("shot.png", options.ScreenshotPath);
        Assert.Equal("run.log", options.LogPath);
        Assert.True(options.LogInput);
        Assert.Equal(0.025, options.FixedDelta);
        Assert.True(options.NativeSdkStandIn);
        Assert.False(options.Headless);
    }

    [Fact]
    public void Defaults_to_a_1280_by_720_window_that_runs_until_closed()
    {
        var options = DesktopOptions.Parse([]);
        Assert.Equal((1280, 720), (options.Width, options.Height));
        // Null means no frame limit, as opposed to a count; 0 is refused below.
        Assert.Null(options.Frames);
        Assert.Null(options.FixedDelta);
        Assert.False(options.LogInput);
        Assert.False(options.NativeSdkStandIn);
        Assert.False(options.Headless);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "many")]
    [InlineData("--size", "800")]
    [InlineData("--size", "0x600")]
    [InlineData("--size", "99999x600")]
    [InlineData("--size", "axb")]
    [InlineData("--fixed-delta", "0")]
    [InlineData("--fixed-delta", "-0.1")]
    [InlineData("--fixed-delta", "1/60")]
    [InlineData("--fixed-delta", "NaN")]
    [InlineData("--fixed-delta")]
    [InlineData("--package")]
    [InlineData("--log", "--headless")]
    [InlineData("--fullscreen")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--screenshot", "x.png")]
    public void Rejects_bad_command_lines_naming_the_option(params string[] args)
    {
        // In "--log --headless" the second word is an option, so it does not serve as the file
        // name and --log is reported.
        var error = Assert.Throws<DesktopOptionsException>(() => DesktopOptions.Parse(args));
        // The option at fault comes first, except for --headless with --screenshot, where the
        // message must name --screenshot.
        Assert.Contains(args[0] == "--headless" ? "--screenshot" : args[0], error.Message);
    }
}
