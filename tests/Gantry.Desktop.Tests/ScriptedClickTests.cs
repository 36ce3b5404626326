/*
 * Follows scripted clicks from the --click option, written FRAME:X,Y, to the input that
 * ScriptedInputSource returns poll by poll. Frames count from 1, and X and Y count from the
 * window's top left corner.
 */
using System.Numerics;
using Gantry.Desktop;

namespace Gantry.Desktop.Tests;

public class ScriptedClickTests
{
    [Fact]
    public void Clicks_are_read_from_the_command_line_in_order()
    {
        var options = DesktopOptions.Parse(["--click", "10:5,7", "--click", "20:0,719"]);

        Assert.Equal([new ScriptedClick(10, 5, 7), new ScriptedClick(20, 0, 719)], options.Clicks);
    }

    [Theory]
    [InlineData("soon")]
    [InlineData("0:5,7")]
    [InlineData("3:5")]
    [InlineData("3:-1,2")]
    public void A_click_that_is_not_FRAME_X_Y_is_refused(string text) =>
        Assert.Contains("--click", Assert.Throws<DesktopOptionsException>(() => DesktopOptions.Parse(["--click", text])).Message);

    [Fact]
    public void A_click_presses_on_its_frame_and_releases_on_the_next_at_its_place_with_y_up()
    {
        var source = new ScriptedInputSource(null, [new ScriptedClick(2, 100, 20)], () => 720);

        var frames = Enumerable.Range(0, 4).Select(_ => source.Poll()).ToList();

        // The second poll is frame 2, so only that one holds the button.
        Assert.Equal([false, true, false, false], frames.Select(frame => frame.MouseButtonsHeld.Contains(0)));
        // The click lands on the pixel's centre: 100 + 0.5 across, and 720 - 20 - 0.5 = 699.5 up.
        Assert.Equal(new Vector2(100.5f, 699.5f), frames[1].MousePosition);
    }
}
