/*
 * Opens the test text window once per test and works on its chat text, from assigned markup to
 * placed items and clicks. Assigning chat.text parses the markup, while chat.Text gives the
 * resulting placeholder text; Datas maps quads to parsed tags and ShownItems lists the objects
 * laid over them. Positions depend on the built mesh, so tests go through Show or Step before
 * reading them. QuadBounds and Click turn mesh vertices and items into rectangles and screen
 * clicks.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.UI.Widgets.Text;

namespace Gantry.Tests.UI.Widgets.Text;

/// <summary>The emoji chat line of the test text window: 400 x 200 at font size 30, its lower left corner at the screen's centre.</summary>
public sealed class EmojiTextTests : IDisposable
{
    private readonly WindowFixture fixture = new();
    private readonly UIEmojiText chat;

    public EmojiTextTests()
    {
        chat = (UIEmojiText)fixture.OpenWindow(UIContent.TextWindow).GetCom(14, "Chat", false)!;
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Items_sit_over_their_placeholders_once_the_mesh_is_built()
    {
        Show("ab <01wide>\n<2|grin> and <3|01|square>");

        // Keyed by type to pair each tag with its item, which works only because the markup holds
        // one tag of each kind.
        var quads = chat.Datas.ToDictionary(pair => pair.Value.Type, pair => QuadBounds(pair.Key));
        var items = chat.ShownItems.ToDictionary(item => item.Etype);
        Assert.Equal([EmojiType.Icon, EmojiType.Ani, EmojiType.Button], items.Keys.Order());
        foreach (var (type, item) in items)
        {
            var (min, max) = quads[type];
            var position = item.RectTrans.AnchoredPosition;
            var size = item.RectTrans.SizeDelta;
            Assert.Equal(min.X, position.X, 3);
            Assert.Equal(max.X - min.X, size.X, 3);
            // Left edge and width must match the quad exactly, but vertically only the item's
            // middle has to lie within it.
            Assert.InRange(position.Y + size.Y / 2, min.Y, max.Y);
            Assert.Same(chat.Transform, item.RectTrans.Parent);
        }
        Assert.NotNull(((Image)items[EmojiType.Icon].Image!).Sprite);
    }

    [Fact]
    public void A_refresh_reuses_the_pooled_items_and_given_back_items_wait_under_their_holders()
    {
        Show("<01wide> <2|grin>");
        // Compared as sets of objects, so the refresh may hand the pooled objects out in any
        // order. The sprite changes from "wide" to "square", yet the same icon object must serve
        // both.
        var first = chat.ShownItems.Select(item => item.Go).ToHashSet();

        Show("x <01square> y <2|grin>");
        Assert.Equal(first, chat.ShownItems.Select(item => item.Go).ToHashSet());

        var face = chat.ShownItems.Single(item => item.Etype == EmojiType.Ani);
        var icon = chat.ShownItems.Single(item => item.Etype == EmojiType.Icon);
        // No frame is stepped afterwards: the setter itself has to give the items back.
        chat.text = "plain";
        Assert.Empty(chat.ShownItems);
        // Faces wait switched off, while icons stay active under their own holder; that holder's
        // parent is the pool's root.
        Assert.Equal(("Emoji", false), (face.RectTrans.Parent!.SceneObject.Name, face.Go.ActiveSelf));
        Assert.Equal(("Image", true), (icon.RectTrans.Parent!.SceneObject.Name, icon.Go.ActiveSelf));
        Assert.Equal(UIEmojiPool.RootName, icon.RectTrans.Parent.Parent!.SceneObject.Name);
    }

    [Fact]
    public void Setting_the_same_text_keeps_the_items_and_a_new_font_size_reads_the_text_again()
    {
        Show("<01square>");
        var item = chat.ShownItems.Single();

        chat.text = "<01square>";
        Assert.Same(item, chat.ShownItems.Single());

        // The placeholder text has the font size written into it, so it must be parsed anew: the
        // square icon is then 20 * 1.3 = 26 wide.
        chat.FontSize = 20;
        Step(3);
        Assert.Equal("<quad Size=20 Width=1.3>", chat.Text);
        Assert.Equal(26, chat.ShownItems.Single().RectTrans.SizeDelta.X, 3);
    }

    [Fact]
    public void A_face_without_a_template_is_left_out_with_one_warning_and_the_other_items_still_show()
    {
        Show("<2|nosuch> <01square> <2|nosuch>");
        // The face is asked for three times over two texts, and still only one warning may appear.
        Show("<2|nosuch> <01wide>");

        Assert.Equal([EmojiType.Icon], chat.ShownItems.Select(item => item.Etype));
        Assert.Single(fixture.Log.Warnings, entry => entry.Message.Contains("Face/nosuch", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_text_clears_the_line_and_its_items(string? text)
    {
        Show("<01square>");

        // Null and empty text must end alike, with Text empty and not null.
        chat.text = text!;
        Step(2);

        Assert.Equal("", chat.Text);
        Assert.Empty(chat.ShownItems);
        Assert.Empty(chat.Datas);
    }

    [Fact]
    public void A_wrapped_link_gets_one_click_area_per_line_and_a_click_reaches_lua_with_the_link_data()
    {
        // Registers both click handlers through the window's controller, then sets a link too long
        // for one line. Emptying calls last means that only the clicks made below are counted.
        fixture.Run("""
            local chat = w.controller:GetCom(14, "Chat")
            w.controller:AddEmojiLinkClick(chat, function(tbl, text, data) record(tbl.name, "link", data) end)
            w.controller:AddEmojiButtonClick(chat, function(tbl, text, sprite) record(tbl.name, "button", sprite) end)
            chat.text = "see <4|the long way round the hills|route:7|ffcc00> <3|01|wide>"
            calls = {}
            """);
        // Click areas are cut from the laid out lines, so the mesh has to be built first.
        Step(2);

        var areas = chat.ShownItems.Where(item => item.Etype == EmojiType.Link).ToList();
        Assert.Equal(2, areas.Count);
        Assert.True(areas[0].RectTrans.AnchoredPosition.Y != areas[1].RectTrans.AnchoredPosition.Y);
        // One part of the wrapped link is enough to deliver the data of the whole link.
        Click(areas[0]);
        Click(chat.ShownItems.Single(item => item.Etype == EmojiType.Button));
        Assert.Equal("w link route:7; w button wide", fixture.Get<string>("callList()"));

        fixture.Run("UIUtils.DestroyUI(win)");
        // Destroying the window must also detach the script's handler from the text.
        Assert.Equal(0, chat.onLinkClick.ListenerCount);
        Assert.Empty(fixture.Errors);
    }

    private void Show(string markup)
    {
        // Two frames follow the assignment so that the mesh is built and the items are placed when
        // this returns.
        chat.text = markup;
        Step(2);
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++) fixture.Host.Step();
    }

    // A placeholder's quad from the text's lower left corner.
    private (Vector2 Min, Vector2 Max) QuadBounds(int quad)
    {
        // The generator keeps four vertices per quad, so quad 5 covers vertices 20 to 23.
        // Subtracting the rectangle's minimum moves the origin to the lower left corner, which the
        // items' anchored positions are measured from.
        var corners = Enumerable.Range(quad * 4, 4).Select(i => chat.Generator.Verts[i].Position - chat.RectTransform.Rect.Min).ToList();
        return (corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    // Clicks the middle of an item.
    private void Click(UIEmojiItem item)
    {
        // Corners 0 and 2 are diagonal opposites, so half their sum is the item's centre.
        var corners = item.RectTrans.GetWorldCorners();
        fixture.ClickAt(Engine.UI.RectScreenMath.WorldToScreenPoint(fixture.UICamera, (corners[0] + corners[2]) / 2));
    }
}
