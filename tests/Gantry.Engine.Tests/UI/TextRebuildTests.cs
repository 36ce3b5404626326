/*
 * Checks that overlong text is cut with a warning and that quads are rebuilt once for a real
 * change and not at all otherwise. AddText lets the same tests run on a TextMeshText or a Label,
 * both seen as a TextGraphic. The rebuild test takes QuadBuilds after the first frame as its
 * baseline, then Change alters one property by name and the count is read again.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.UI;
using Gantry.Engine.UI.TextMesh;

namespace Gantry.Engine.Tests.UI;

/// <summary>What a text costs: its length is capped, and its quads are built again only when something that feeds them changes.</summary>
public class TextRebuildTests
{
    /// <summary>
    /// Both kinds get the name "Runaway", which the length warning has to mention.
    /// </summary>
    private static TextGraphic AddText(UIFixture ui, bool textMesh) => textMesh
        ? UIFixture.Add<TextMeshText>("Runaway", ui.Canvas.Transform, 0, 0, 800, 400)
        : UIFixture.Add<Label>("Runaway", ui.Canvas.Transform, 0, 0, 800, 400);

    /// <summary>
    /// The first text repeats 16 characters 100,000 times, so tags count towards the limit as well.
    /// In the last one the leading "a" puts each two-unit emoji at an odd index.
    /// </summary>
    public static TheoryData<bool, string, int> LongTexts => new()
    {
        { true, string.Concat(Enumerable.Repeat("<color=#ff0000>x", 100_000)), TextGraphic.MaxTextLength },
        { false, new string('a', 1_000_000), TextGraphic.MaxTextLength },
        // The limit falls inside a surrogate pair: the cut leaves the whole pair out.
        { true, "a" + string.Concat(Enumerable.Repeat("😀", 10_000)), TextGraphic.MaxTextLength - 1 },
    };

    [Theory]
    [MemberData(nameof(LongTexts))]
    public void A_text_past_the_length_limit_is_cut_there_with_a_warning_naming_its_object(bool textMesh, string longText, int keptLength)
    {
        using var ui = new UIFixture();
        using var log = EngineLog.Capture();
        var text = AddText(ui, textMesh);

        text.Text = longText;
        ui.Host.Step();

        Assert.Equal(longText[..keptLength], text.Text);
        // At least one quad must remain, and no kept character may give more than one quad of four
        // vertices.
        Assert.InRange(text.Generator.Verts.Count, 4, 4 * TextGraphic.MaxTextLength);
        var warning = Assert.Single(log.Warnings, warning => warning.Message.Contains("cut to the limit", StringComparison.Ordinal));
        Assert.Contains("Runaway", warning.Message, StringComparison.Ordinal);
        // The warning gives the length before the cut, 1600000 for the first text.
        Assert.Contains($"{longText.Length} characters", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Only TextMeshText is given "font", because Change casts to it for that case; wrap and
    /// spacing are tried on Label alone.
    /// </summary>
    public static TheoryData<bool, string> Changes => new()
    {
        { true, "text" }, { true, "colour" }, { true, "size" }, { true, "rect" }, { true, "font" },
        { false, "text" }, { false, "colour" }, { false, "size" }, { false, "rect" }, { false, "wrap" }, { false, "spacing" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void An_unchanged_text_is_not_rebuilt_and_a_change_of_what_feeds_its_quads_rebuilds_it_once(bool textMesh, string change)
    {
        using var ui = new UIFixture();
        var text = AddText(ui, textMesh);
        text.Text = "a sentence that is long enough to wrap in a narrower rect";
        ui.Host.Step();
        var built = text.Generator.QuadBuilds;
        // The copy keeps the expected vertices apart from the generator's own list, whatever later
        // frames do to it.
        var quads = text.Generator.Verts.ToList();

        ui.Host.Step(3);
        Assert.Equal(built, text.Generator.QuadBuilds);
        Assert.Equal(quads, text.Generator.Verts);

        Change(text, change);
        ui.Host.Step(3);
        // Three frames follow the change but one build is allowed, so a text that stays marked as
        // changed fails.
        Assert.Equal(built + 1, text.Generator.QuadBuilds);
    }

    /// <summary>
    /// Each case has to set a value the text does not have yet. An unknown name changes nothing, so
    /// the caller's count would stay at its baseline and fail.
    /// </summary>
    private static void Change(TextGraphic text, string change)
    {
        switch (change)
        {
            case "text": text.Text = "another text"; break;
            case "colour": text.Color = new Color(1, 0, 0, 1); break;
            case "size": text.FontSize += 10; break;
            case "rect": text.RectTransform.SizeDelta = new Vector2(200, 400); break;
            case "wrap": text.Wrap = false; break;
            case "spacing": text.LineSpacing = 2; break;
            case "font": ((TextMeshText)text).Font = new TextMeshFontAsset(Gantry.Engine.Fonts.FontFace.Default, "other"); break;
        }
    }
}
