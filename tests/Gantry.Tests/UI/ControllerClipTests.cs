/*
 * Plays the clip "In" of the window "test/soundwindow" from Lua and checks the returned seconds,
 * the name of the playing clip and the end callback. The constructor creates the window and leaves
 * its controller in the Lua global c, which the tests' snippets call. Time passes only through the
 * host's steps.
 */
namespace Gantry.Tests.UI;

/// <summary>Scripts playing a window's clips through its controller on the real interpreter.</summary>
public sealed class ControllerClipTests : IDisposable
{
    private readonly WindowFixture fixture = new();

    public ControllerClipTests()
    {
        // The prelude has to run first, because the next script already uses Win.
        fixture.Run(WindowScripts.Prelude);
        fixture.Run("""
            w = Win.new("w")
            win = UIUtils.CreateUIWindow("test/soundwindow", w, true, 0, false, false, 0)
            c = w.controller
            calls = {}
            """);
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_windows_own_clip_calls_the_scripts_callback_when_it_ends()
    {
        Assert.Equal(0.5, fixture.Get<double>("""c:StartAni("In", function(tbl) record("in done") end)"""));
        Assert.Equal("In", fixture.Get<string>("c:GetIsPlaying2(c:GetCom(28, 'soundwindow'))"));
        // Forty frames carry the half-second clip past its end, so the callback has come and the
        // button has its final scale.
        for (var frame = 0; frame < 40; frame++) fixture.Host.Step();

        Assert.Equal("in done", fixture.Get<string>("callList()"));
        Assert.Equal(2.0, fixture.Get<double>("c:FindTransformPath('Root/Button').transform.localScale.x"), 3);
        Assert.Empty(fixture.Errors);
    }

    [Theory]
    [InlineData("""c:StartAni("")""", 0.0)]
    [InlineData("""c:StartAni2(c:GetCom(28, 'soundwindow'), "Missing", false, false, false, false, nil, 0)""", 0.0)]
    [InlineData("""c:StartAni2(nil, "In", false, false, false, false, nil, 0)""", 0.0)]
    [InlineData("""c:StartAni2(c:GetCom(28, 'soundwindow'), "In", false, false, false, false, nil, 2)""", 2.0)]
    public void The_clip_calls_answer_the_seconds_a_play_takes_and_0_for_nothing(string call, double seconds)
    {
        // The call must run before the next check, which reads the playing state it leaves. With 2
        // as last argument the answer is 2 seconds, not the 0.5 that StartAni gives for the same
        // clip.
        Assert.Equal(seconds, fixture.Get<double>(call));
        Assert.Equal(seconds > 0, fixture.Get<bool>("c:FindAnim(c:GetCom(28, 'soundwindow'), 'In') and c:GetIsPlaying2(c:GetCom(28, 'soundwindow')) == 'In'"));
    }
}
