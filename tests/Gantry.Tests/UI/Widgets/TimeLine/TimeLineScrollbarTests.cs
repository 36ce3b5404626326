/*
 * Runs a time line side bar against a list fed from Lua and checks where its tabs sit, how far
 * their clip is posed, what they say and when the page buttons show. ListWithBar sets up the list
 * with its callbacks, items, texts and sizes before it creates the bar, and NewBar fills in the
 * bar's settings while it is inactive. The tests then scroll the list or press a button, step the
 * fixture so that the bar follows, and compare the strings that Tabs and PageButtons read from the
 * live objects.
 */
using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Widgets;
using Gantry.Tests.UI.Widgets.Adapters;
using Gantry.UI.Widgets.Adapters;
using Gantry.UI.Widgets.TimeLine;

namespace Gantry.Tests.UI.Widgets.TimeLine;

/// <summary>
/// A side bar beside a real list of Lua cells 350 high, its texts given by Lua through the window's
/// controller. The bar is as high as the list and level with it, so its top line (25 below the top)
/// is at 150 from the centre; a tab's clip scales its label by 1 + t.
/// </summary>
public sealed class TimeLineScrollbarTests : IDisposable
{
    /// <summary>
    /// Item k, counted from 0, takes text k, so item 1 is Tue. With six items the last label is Sat
    /// and the two texts after it go unused.
    /// </summary>
    private const string Texts = "{ 'Mon', 'Tue', 'Wed', 'Thu', 'Fri', 'Sat', 'Sun', 'Next' }";

    private readonly AdapterFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>A list of <paramref name="count"/> items <paramref name="itemHeight"/> high, scrolled to its start, and its bar.</summary>
    private (OSALScrollView List, OSALTimeLineScrollbar Bar) ListWithBar(int count, float itemHeight, bool pageButtons = false)
    {
        var list = fixture.NewList(SizeMode.DynamicCache, spacing: 0);
        fixture.Window.Run($"""
            w.controller:OSALSetCallback(list, onCreate, onUpdate, onHide)
            w.controller:OSALResetItems(list, {count})
            w.controller:SetTimeLineTabTexts(list, {Texts})
            """);
        fixture.Step();
        list.SetEachItemSize(400, itemHeight);
        // Item sizes change the length of the content, so the list is sent to its start
        // afterwards; the tests count their offsets from there.
        list.ScrollTo(0);
        var bar = NewBar(list.SceneObject, pageButtons);
        fixture.Step();
        return (list, bar);
    }

    private OSALTimeLineScrollbar NewBar(SceneObject listObject, bool pageButtons)
    {
        var barObject = Element("Bar", new Vector2(60, 350), new Vector2(240, 0));
        // Inactive until the settings below are filled in, so that the bar is enabled with its
        // list, template and clip already known.
        barObject.SetActive(false);
        var bar = barObject.AddComponent<OSALTimeLineScrollbar>();
        bar.iAdapter = listObject;
        bar.cellPrefab = TabTemplate();
        // The path "Label" has to match the child that TabTemplate makes, as does tmpPath. Scale x
        // runs from 1 to 2 over the clip, which lets Tabs read the posed time back by subtracting
        // 1.
        bar.cellAni = new AnimationClip(1, 30, ClipWrapMode.Once, [new AnimationCurveBinding("Label", "localScale.x", AnimationCurve.Linear(0, 1, 1, 2))], name: "tabpose");
        bar.tmpPath = "Label";
        bar.topPadding = 25;
        bar.usePageButton = pageButtons;
        bar.upButton = PageButton("Up");
        bar.downButton = PageButton("Down");
        barObject.SetActive(true);
        return bar;
    }

    private SceneObject TabTemplate()
    {
        var tab = Element("Tab", new Vector2(50, 30), Vector2.Zero);
        tab.AddComponent<Image>();
        tab.AddComponent<Button>();
        // With automatic play off the clip does not run by itself, so the label's scale shows the
        // time at which the bar posed it.
        tab.AddComponent<LegacyAnimation>().PlayAutomatically = false;
        // A tab made for an item that has no text shows this one, as item 2 does once Lua has
        // given only two texts.
        Label(tab.Transform, "Label").Text = "none";
        tab.SetActive(false);
        return tab;
    }

    private SceneObject PageButton(string name)
    {
        var button = Element(name, new Vector2(60, 40), Vector2.Zero);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        // ButtonState looks the text up as "Content/Text", so these two names and their nesting
        // must stay as they are.
        var content = new SceneObject("Content", withRect: true);
        content.Transform.SetParent(button.Transform, keepWorldPose: false);
        Label(content.Transform, "Text");
        return button;
    }

    private static Label Label(Transform parent, string name)
    {
        var label = new SceneObject(name, withRect: true);
        label.Transform.SetParent(parent, keepWorldPose: false);
        return label.AddComponent<Label>();
    }

    private SceneObject Element(string name, Vector2 size, Vector2 position)
    {
        var element = new SceneObject(name, withRect: true);
        element.Transform.SetParent(fixture.WindowRoot, keepWorldPose: false);
        element.RectTransform!.SizeDelta = size;
        element.RectTransform.AnchoredPosition = position;
        return element;
    }

    private static IEnumerable<SceneObject> ActiveTabs(OSALTimeLineScrollbar bar) => bar.CellPool.Where(tab => tab.ActiveSelf);

    /// <summary>
    /// Lists the active tabs in pool order, in a form free of the machine's culture. "0 Mon at 185
    /// t 0.875" is the tab named 0 with the text Mon, 185 above the bar's centre, its label scaled
    /// to 1.875.
    /// </summary>
    private static string Tabs(OSALTimeLineScrollbar bar) => string.Join("; ", ActiveTabs(bar).Select(tab =>
    {
        var label = tab.Transform.Find("Label")!;
        return FormattableString.Invariant($"{tab.Name} {label.SceneObject.GetComponent<Label>()!.Text} at {tab.Transform.LocalPosition.Y:0.#} t {label.LocalScale.X - 1:0.###}");
    }));

    private static string PageButtons(OSALTimeLineScrollbar bar) => $"{ButtonState(bar.upButton!)} / {ButtonState(bar.downButton!)}";

    private static string ButtonState(SceneObject button) =>
        button.ActiveSelf ? button.Transform.Find("Content/Text")!.SceneObject.GetComponent<Label>()!.Text : "hidden";

    // Items 250 high in a view 350 high: item k's top is at 175 - 250k + offset. A tab on the line (150) is
    // posed at 0, one 100 or more below it at 1, one 40 or more above it at 1.
    [Theory]
    [InlineData(0, "0 Mon at 150 t 0; 1 Tue at -75 t 1")]
    [InlineData(100, "0 Mon at 150 t 0; 1 Tue at 25 t 1")]
    [InlineData(125, "0 Mon at 150 t 0; 1 Tue at 50 t 1")]
    [InlineData(160, "0 Mon at 185 t 0.875; 1 Tue at 85 t 0.65; 2 Wed at -165 t 1")]
    [InlineData(200, "0 Mon at 225 t 1; 1 Tue at 125 t 0.25; 2 Wed at -125 t 1")]
    [InlineData(260, "1 Tue at 150 t 0; 2 Wed at -65 t 1")]
    public void Tabs_follow_their_items_stick_on_the_line_and_leave_it_with_the_item_s_last_hundred(double offset, string tabs)
    {
        var (list, bar) = ListWithBar(8, 250);

        // A negative delta scrolls forward. At offset 160 item 0 has its top at 335 and its bottom
        // at 85, so its tab rides 100 above the bottom, at 185. That is 35 above the line, and 35
        // / 40 gives 0.875. Item 1's top at 85 is 65 below the line, and 65 / 100 gives 0.65.
        list.ScrollByAbstractDelta(-offset);
        fixture.Step();

        Assert.Equal(tabs, Tabs(bar));
        Assert.Empty(fixture.Window.Errors);
    }

    [Fact]
    public void The_pool_only_grows_and_tabs_beyond_the_items_in_view_are_put_away()
    {
        var (list, bar) = ListWithBar(8, 250);
        list.ScrollByAbstractDelta(-160);
        fixture.Step();
        // At offset 160 three items are in view, so the pool holds three tabs. The copy keeps the
        // same objects for comparison after the next scroll.
        var pool = bar.CellPool.ToList();

        // At 260 item 0's bottom is at 185, above the view's top at 175. Two items remain, so the
        // third tab is switched off but stays in the pool.
        list.ScrollByAbstractDelta(-100);
        fixture.Step();

        Assert.Equal(pool, bar.CellPool);
        Assert.Equal([true, true, false], pool.Select(tab => tab.ActiveSelf));
        Assert.All(pool, tab => Assert.Same(bar.Transform, tab.Transform.Parent));
    }

    [Fact]
    public void Clicking_a_tab_brings_its_item_to_the_top_and_new_texts_from_Lua_relabel_the_tabs()
    {
        var (list, bar) = ListWithBar(8, 250);

        bar.CellPool[1].GetComponent<Button>()!.OnClick.Invoke();
        fixture.Window.Run("w.controller:SetTimeLineTabTexts(list, { 'one', 'two' })");
        fixture.Step();

        // Item 1's start lands 3% of the view (10.5) below its top.
        Assert.Equal(250 - 10.5, -list.ContentVirtualInsetFromViewportStart, 3);
        // Item 1's top is at 175 - 10.5 = 164.5, past the line, so its tab holds at 150. Item 0
        // ends at 164.5 and its tab rides 100 above that; item 2 begins 250 below, at -85.5.
        Assert.Equal("0 one at 264.5 t 1; 1 two at 150 t 0; 2 none at -85.5 t 1", Tabs(bar));
        // The tabs carry the new texts by now, and the list must no longer hold them.
        Assert.Null(list.timeLineTabTexts);
    }

    // Items 400 high outgrow the 350 view; the buttons show the texts of the items before and after the one in view.
    [Fact]
    public void Page_buttons_step_through_items_that_fill_the_view_and_hide_at_the_ends()
    {
        var (list, bar) = ListWithBar(6, 400, pageButtons: true);
        Assert.Equal("hidden / Tue", PageButtons(bar));

        bar.downButton!.GetComponent<Button>()!.OnClick.Invoke();
        fixture.Step();
        Assert.Equal(1, bar.curFirstIndex);
        Assert.Equal("Mon / Wed", PageButtons(bar));

        // Four more presses go from item 1 to item 5, the last of the six, which leaves no text
        // for the down button.
        for (var press = 0; press < 4; press++)
        {
            bar.downButton.GetComponent<Button>()!.OnClick.Invoke();
            fixture.Step();
        }
        Assert.Equal("Fri / hidden", PageButtons(bar));
        // At the very end the last item alone fills the view, its tab on the line.
        list.ScrollByAbstractDelta(-100);
        fixture.Step();
        // Shown counts from 1 here: 6 is the item with index 5.
        Assert.Equal([6], AdapterFixture.Shown(list));
        Assert.Equal("Fri / hidden", PageButtons(bar));

        bar.upButton!.GetComponent<Button>()!.OnClick.Invoke();
        fixture.Step();
        Assert.Equal(4, bar.curFirstIndex);
        Assert.Equal("Thu / Sat", PageButtons(bar));
    }

    [Fact]
    public void Page_buttons_hide_while_several_items_share_the_view()
    {
        var (_, bar) = ListWithBar(6, 100, pageButtons: true);

        // A view 350 high takes three items of 100 and half of a fourth, and the cut item has a
        // tab as well.
        Assert.Equal(4, ActiveTabs(bar).Count());
        Assert.Equal("hidden / hidden", PageButtons(bar));
    }

    [Fact]
    public void A_bar_without_a_list_does_nothing_and_says_so()
    {
        // The object given as the list carries no list component.
        var bar = NewBar(Element("NoList", new Vector2(10, 10), Vector2.Zero), pageButtons: true);
        fixture.Step();

        Assert.Empty(bar.CellPool);
        Assert.Contains(fixture.Window.Errors, line => line.Contains("has no list", StringComparison.Ordinal));
    }
}
