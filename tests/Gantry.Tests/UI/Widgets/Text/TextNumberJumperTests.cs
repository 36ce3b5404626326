/*
 * Checks how the jumper formats a number and how it rolls from one value to another. The format
 * tests pass a duration of 0 and read the text at once, without stepping the host. The rolling
 * tests give a duration, advance the host by 0.1 a step and compare the shown value with the share
 * of the time that has passed.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.TextMesh;
using Gantry.UI.Widgets.Text;

namespace Gantry.Tests.UI.Widgets.Text;

public sealed class TextNumberJumperTests : IDisposable
{
    private readonly HeadlessHost host = new(0.1f);
    private readonly TextMeshText text;
    private readonly TextNumberJumper jumper;

    public TextNumberJumperTests()
    {
        var number = new SceneObject("Number", withRect: true);
        text = number.AddComponent<TextMeshText>();
        jumper = number.AddComponent<TextNumberJumper>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The rows sit near the changes of form. Short numbers are cut, not rounded: 12345 gives 12K
    /// and 9999999 still gives 9999K. Times leave the hours out below one hour, 86400 still reads
    /// as 24 hours, and 90000 shows one whole day and drops the 3600 seconds left over.
    /// </summary>
    public static TheoryData<DisplayMode, int, string> Formats => new()
    {
        { DisplayMode.RAW, 25, "x25!" },
        { DisplayMode.SHORT_NUM, 9999, "x9999+!" },
        { DisplayMode.SHORT_NUM, 12345, "x12K+!" },
        { DisplayMode.SHORT_NUM, 9999999, "x9999K+!" },
        { DisplayMode.SHORT_NUM, 10000000, "x10M+!" },
        { DisplayMode.TIME, 0, "x00:00s!" },
        { DisplayMode.TIME, 59, "x00:59s!" },
        { DisplayMode.TIME, 3725, "x01:02:05s!" },
        { DisplayMode.TIME, 86400, "x24:00:00s!" },
        { DisplayMode.TIME, 90000, "x1d!" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Each_format_writes_the_number_between_its_prefix_and_postfixes(DisplayMode mode, int value, string shown)
    {
        jumper.SetPostfixByType((int)AttachType.COMMON_PREFIX, "x");
        jumper.SetPostfixByType((int)AttachType.COMMON_POSTFIX, "!");
        jumper.SetPostfixByType((int)AttachType.SHORT_NUM_POSTFIX, "+");
        jumper.SetPostfixByType((int)AttachType.DAY_POSTFIX, "d");
        jumper.SetPostfixByType((int)AttachType.HHMMSS_POSTFIX, "s");
        jumper.SetDisplayMode((int)mode);

        jumper.SetValue(value, 0);

        Assert.Equal(shown, text.Text);
    }

    [Fact]
    public void An_unknown_format_shows_the_number_plain_and_warns_once()
    {
        using var log = EngineLog.Capture();
        jumper.SetDisplayMode(7);

        jumper.SetValue(12345, 0);
        // A second value under the same unknown mode shows that the text still updates while the
        // warning is not repeated.
        jumper.SetValue(54321, 0);

        Assert.Equal("54321", text.Text);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_roll_interrupted_half_way_restarts_from_the_shown_value()
    {
        jumper.SetValue(100, 1f);
        Assert.True(jumper.InJumping());
        host.Step(5);
        var shown = jumper.currentValue;
        // Five steps are half of the roll, so about 50 is expected; the wide range leaves room for
        // the exact tick.
        Assert.InRange(shown, 30, 70);
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);

        jumper.SetValue(0, 1f);
        host.Step(1);
        // From about 50 down to 0 one step takes off about 5. A restart from 100 would land above
        // this range.
        Assert.InRange(jumper.currentValue, shown - 20, shown - 1);
        host.Step(12);
        Assert.Equal(("0", false), (text.Text, jumper.InJumping()));
    }

    [Fact]
    public void A_stopped_roll_keeps_the_last_shown_value_and_a_negative_duration_takes_the_default()
    {
        jumper.JumpDuration = 2f;
        // The -1 is replaced by JumpDuration, 2. Ten steps are then half the way from 10 to 20,
        // hence 15; a duration of 1 would already show 20.
        jumper.SetValueFromTo(10, 20, -1);
        Assert.Equal("10", text.Text);
        host.Step(10);
        Assert.Equal("15", text.Text);

        jumper.StopJump();
        // Twenty steps would be enough to finish the roll if it were still running.
        host.Step(20);

        Assert.Equal(("15", false), (text.Text, jumper.InJumping()));
    }
}
