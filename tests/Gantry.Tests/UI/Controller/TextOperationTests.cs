/*
 * Checks the controller's text operations: reading links and lines, cutting text to a width,
 * tweening the font size and revealing text as a typewriter. Each test gets its own WindowFixture
 * and open window, since xUnit builds a new instance per test, and calls the controller on "Mesh"
 * or "Label" directly or through Lua. Tweens and reveals advance only while a test steps the
 * fixture's host, so a test reads the state between steps to see a change half done, finished or
 * stopped.
 */
using Gantry.Engine.Fonts;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.TextMesh;
using Gantry.UI.Controller;

namespace Gantry.Tests.UI.Controller;

/// <summary>The controller's text operations on the test text window's text-mesh text "Mesh" and label "Label".</summary>
public sealed class TextOperationTests : IDisposable
{
    /// <summary>
    /// The separators " and " and ", " lie outside the link tags, so they must be missing from the
    /// link texts that are read back.
    /// </summary>
    private const string Links = "<link=a>one</link> and <link=b>two</link>, <link=c>three</link>";
    private readonly WindowFixture fixture = new();
    private readonly UIController controller;
    private readonly TextMeshText mesh;
    private readonly Label label;

    public TextOperationTests()
    {
        controller = fixture.OpenWindow(UIContent.TextWindow);
        mesh = (TextMeshText)controller.GetCom(27, "Mesh", false)!;
        label = (Label)controller.GetCom(1, "Label", false)!;
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Scripts_read_links_and_lines_of_any_string_as_the_text_would_lay_it_out()
    {
        // With two dollar signs only doubled braces interpolate, and the raw string leaves \n as
        // typed, so Lua itself turns it into the two line breaks that make three lines.
        fixture.Run($$"""
            local text = w.controller:GetCom(27, "Mesh")
            ids = table.concat(w.controller:GetLinkID(text, "{{Links}}"), ",")
            texts = table.concat(w.controller:GetLinkInfo(text, "{{Links}}"), ",")
            none = #w.controller:GetLinkInfo(text, "no links")
            lines = w.controller:GetTMPLineCount(text, "one\ntwo\nthree")
            """);

        Assert.Equal(("a,b,c", "one,two,three"), (fixture.Get<string>("ids"), fixture.Get<string>("texts")));
        Assert.Equal((0, 3), (fixture.Get<int>("none"), fixture.Get<int>("lines")));
        // The scripts pass their strings as arguments; the text object serves for layout only and
        // must not take them over as its own text.
        Assert.Equal("", mesh.Text);
    }

    // Widths in whole pixels of the label's glyphs at its size; the limit is set around the text's width.
    [Theory]
    [InlineData(10, false)]
    [InlineData(0, false)]
    [InlineData(-1, true)]
    public void LimitTextLength_cuts_only_a_text_wider_than_the_limit_and_keeps_room_for_the_ellipsis(int slack, bool cut)
    {
        const string text = "WWWWWW";
        label.Text = text;
        var face = label.Font ?? FontFace.Default;
        // Each glyph is rounded before summing, since rounding the sum could differ by some
        // pixels. With six equal glyphs of advance a, the full text is 6 × round(a) wide, and a
        // slack of -1 puts the limit one pixel below that.
        int Width(string shown) => shown.Sum(c => (int)MathF.Round(face.Advance(c, label.FontSize)));
        var limit = Width(text) + slack;

        controller.LimitTextLength(label, limit);

        Assert.Equal(cut, label.Text != text);
        // An uncut text has no ellipsis, so the checks below hold only for the cut case.
        if (!cut) return;
        var kept = label.Text[..^3];
        Assert.EndsWith("...", label.Text);
        Assert.InRange(Width(label.Text), 0, limit);
        // The cut must also keep as much as fits. The glyphs are all "W", so putting one in front
        // adds the same width as keeping one more before the dots, and that must pass the limit.
        Assert.True(Width("W" + label.Text) > limit, $"\"{kept}\" could keep one more glyph");
    }

    [Fact]
    public void A_font_size_tween_replaced_by_another_is_killed_and_the_new_one_starts_from_the_current_size()
    {
        controller.SetTMPFontSize(mesh, 60, 1);
        fixture.Host.Step(30);
        var halfway = mesh.FontSize;
        // The range leaves out the target 60, so the first tween is known to be still running when
        // the second one replaces it.
        Assert.InRange(halfway, 31, 59);

        controller.SetTMPFontSize(mesh, 10, 0);
        // These steps give the first tween time to write again. Had it survived, it would have
        // moved the size away from 10 towards 60.
        fixture.Host.Step(60);

        Assert.Equal(10, mesh.FontSize);
    }

    [Fact]
    public void The_typewriter_shows_everything_at_once_with_no_interval_and_sizes_the_layout_for_the_whole_text()
    {
        controller.ShowAVGText(mesh, "hello there", 0, 0, 0);

        Assert.Equal(("hello there", false), (mesh.Text, controller.IsAVGText(mesh)));
        // The layout element must hold the preferred width of the full text, which mesh itself
        // reports here because the whole string is already set.
        Assert.Equal(mesh.PreferredWidth, mesh.GetComponent<LayoutElement>()!.PreferredWidth);
    }

    [Fact]
    public void The_typewriter_reveals_after_its_delay_and_a_stop_during_the_delay_shows_everything()
    {
        controller.ShowAVGText(mesh, "abcdefghij", 1, 0, 0.5f);
        Assert.Equal("", mesh.Text);
        fixture.Host.Step(10);
        // A run counts as running from the call on, also while it waits out its delay with an
        // empty text.
        Assert.True(controller.IsAVGText(mesh));

        controller.StopAVGText(mesh);

        Assert.Equal(("abcdefghij", int.MaxValue, false), (mesh.Text, mesh.MaxVisibleCharacters, controller.IsAVGText(mesh)));
        // Frames after the stop must not wake the delayed start, which would empty the text or
        // hide characters again.
        fixture.Host.Step(60);
        Assert.Equal("abcdefghij", mesh.Text);
    }

    [Fact]
    public void A_second_run_stops_the_first_and_starts_from_an_empty_text()
    {
        controller.ShowAVGText(mesh, "first run", 1, 0, 0);
        fixture.Host.Step(20);
        // At least one and at most seven of the nine characters are visible, so the second call
        // meets a reveal that has begun but not ended.
        Assert.InRange(mesh.MaxVisibleCharacters, 1, 7);

        controller.ShowAVGText(mesh, "second run", 1, 0, 0);
        Assert.Equal("", mesh.Text);
        fixture.Host.Step(90);

        Assert.Equal(("second run", false), (mesh.Text, controller.IsAVGText(mesh)));
        // Take stops at the smaller of the visible limit and the number of character entries. That
        // comes to 9 here, while "second run" has ten characters with its space.
        Assert.Equal(9, mesh.TextInfo.CharacterInfo.Take(mesh.MaxVisibleCharacters).Count());
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("hidden and shown again in one frame")]
    [InlineData("destroyed")]
    public void A_run_whose_text_is_hidden_or_destroyed_mid_reveal_ends_instead_of_running_on_for_good(string how)
    {
        controller.ShowAVGText(mesh, "abcdefghij", 1, 0, 0);
        fixture.Host.Step(20);

        var destroy = how == "destroyed";
        if (destroy) Engine.Core.EngineObject.Destroy(mesh.SceneObject);
        else mesh.SceneObject.SetActive(false);
        // No frame passes between hiding and showing, so a check of the active state once per
        // frame would miss it; the run has to end because of the deactivation itself.
        if (how == "hidden and shown again in one frame") mesh.SceneObject.SetActive(true);
        fixture.Host.Step(2);

        Assert.False(controller.IsAVGText(mesh));
        // Ending a run by hiding shows the full text with no visible limit. A destroyed text is
        // not read any more.
        if (!destroy) Assert.Equal(("abcdefghij", int.MaxValue), (mesh.Text, mesh.MaxVisibleCharacters));
    }

    [Fact]
    public void Clearing_the_UI_kills_a_running_reveal_and_font_size_tween()
    {
        controller.ShowAVGText(mesh, "abcdefghij", 1, 0, 0);
        controller.SetTMPFontSize(mesh, 60, 1);
        fixture.Host.Step(20);
        // Both values are taken midway and compared after 60 more steps, so clearing must freeze
        // the reveal and the tween where they are, not carry them to their ends.
        var (visible, size) = (mesh.MaxVisibleCharacters, mesh.FontSize);

        controller.DoClear();
        fixture.Host.Step(60);

        Assert.Equal((visible, size), (mesh.MaxVisibleCharacters, mesh.FontSize));
    }
}
