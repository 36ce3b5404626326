/*
 * Exercises links and the width cap of a text mesh inside a test window. Each test sets the text
 * and, where positions matter, reads the laid-out character and link tables to work out click
 * points, band heights and expected scroll fractions, so no pixel figures are fixed.
 * CharacterCentre turns a character index into a screen point for the fixture's clicks, and Band
 * builds a rectangle in the text's own space to serve as the visible area.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.TextMesh;
using Gantry.UI.Widgets.Text;

namespace Gantry.Tests.UI.Widgets.Text;

/// <summary>Links of the test text window's text-mesh text "Mesh" (400 x 200, font size 30).</summary>
public sealed class TextMeshLinkTests : IDisposable
{
    private const string ThreeLines = "<link=a>one</link>\n<link=b>two</link>\n<link=c>three</link>";
    private readonly WindowFixture fixture = new();
    private readonly TextMeshText mesh;

    public TextMeshLinkTests()
    {
        mesh = (TextMeshText)fixture.OpenWindow(UIContent.TextWindow).GetCom(27, "Mesh", false)!;
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_click_on_the_second_of_three_links_reports_its_id_and_a_click_between_links_nothing()
    {
        // The raycast target is switched off first, so finding it on at the end shows that
        // AddTMPOnClick turned it on.
        fixture.Run("""
            local text = w.controller:GetCom(27, "Mesh")
            text.raycastTarget = false
            w.controller:AddTMPOnClick(text, function(tbl, t, id) record(tbl.name, "link", id) end)
            text.text = "<link=a>one</link> and <link=b>two</link> or <link=c>three</link>"
            calls = {}
            """);
        fixture.Host.Step();

        // Tags take no index: "two" starts at 8 in the shown text, so this click lands on its "w"
        // at 9.
        fixture.ClickAt(CharacterCentre(mesh.TextInfo.LinkInfo[1].FirstCharacterIndex + 1));
        fixture.ClickAt(CharacterCentre(4)); // the "a" of "and" in "one and two or three"

        Assert.Equal("w link b", fixture.Get<string>("callList()"));
        Assert.True(mesh.RaycastTarget);
        fixture.Run("UIUtils.DestroyUI(win)");
        Assert.Null(mesh.GetComponent<TMPClickListener>()!.onClick);
    }

    [Fact]
    public void Links_above_the_visible_band_count_as_hidden_and_give_the_scroll_fraction_that_shows_them()
    {
        mesh.Text = ThreeLines;
        var info = mesh.TextInfo;
        var third = info.CharacterInfo.Where(c => c.LineNumber == 2).ToList();
        // The band runs from just under the third line to that line's middle. The first two links
        // lie wholly above it and make up the expected count of 2; the third, cut in half, is not
        // counted.
        var content = Band(third.Min(c => c.BottomLeft.Y) - 1, third.Average(c => c.TopRight.Y + c.BottomLeft.Y) / 2);
        var helper = LinkTextHelper.GetLinkTextHelper(mesh.Transform, mesh.RectTransform, content)!;
        var rect = mesh.RectTransform.Rect;
        // Finds the link's last character and gives the depth of its descender below the
        // rectangle's top as a share of the height: 50 down in a height of 200 is 0.25.
        float FractionOf(int link) =>
            (rect.YMax - info.CharacterInfo.Last(c => c.Index < info.LinkInfo[link].FirstCharacterIndex + info.LinkInfo[link].Length).Descender) / rect.Height;

        Assert.Equal(2, helper.GetlinkTextUnCompletelyVisibleNum());
        Assert.Equal(FractionOf(1), helper.GetLinkTextScrollToOffset(true, null), 4);
        // The pattern is matched against the link's text, not its id: "^on" finds "one", whose id
        // is "a". Without a pattern the nearest hidden link, number 1, is taken, and no match
        // gives -1.
        Assert.Equal(FractionOf(0), helper.GetLinkTextScrollToOffset(true, "^on"), 4);
        Assert.Equal(-1, helper.GetLinkTextScrollToOffset(true, "zzz"));
        Assert.Equal(FractionOf(1), helper.GetLinkTextScrollToOffset(false, " "), 4);
    }

    [Fact]
    public void A_width_cap_holds_a_wide_text_to_its_maximum_and_lets_go_when_it_shrinks()
    {
        var extra = mesh.SceneObject.AddComponent<UITMPExtra>();
        extra.maxWidth = 300;
        mesh.Text = "a line long enough to pass the cap";
        fixture.Host.Step();
        Assert.Equal(300, mesh.GetComponent<LayoutElement>()!.PreferredWidth);

        mesh.Text = "short";
        fixture.Host.Step();

        // Unset, not some smaller number, is what releases the cap.
        Assert.Equal(LayoutElement.Unset, mesh.GetComponent<LayoutElement>()!.PreferredWidth);
    }

    private Vector2 CharacterCentre(int index)
    {
        // Searches by the character's Index and throws when the current layout holds no such
        // character.
        var character = mesh.TextInfo.CharacterInfo.First(c => c.Index == index);
        var local = (character.BottomLeft + character.TopRight) / 2;
        return RectScreenMath.WorldToScreenPoint(fixture.UICamera, mesh.Transform.TransformPoint(new Vector3(local, 0)));
    }

    // A visible area spanning the text's width between two heights of the text's local space.
    private RectTransform Band(float bottom, float top)
    {
        var band = new SceneObject("Band", withRect: true).RectTransform!;
        band.SetParent(mesh.Transform, keepWorldPose: false);
        band.SizeDelta = new Vector2(400, top - bottom);
        // Position is the middle of the two heights: -60 and -40 give a band 20 high centred at
        // -50.
        band.AnchoredPosition = new Vector2(0, (top + bottom) / 2);
        return band;
    }
}
