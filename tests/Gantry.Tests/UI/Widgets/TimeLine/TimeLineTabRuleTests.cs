using Gantry.UI.Widgets.TimeLine;

namespace Gantry.Tests.UI.Widgets.TimeLine;

/// <summary>The tab rule on its own: where a tab sits against the top line and how far into its clip it is posed.</summary>
public sealed class TimeLineTabRuleTests
{
    // The worked example: the line at 150, bottomDelta 100, an item 250 high; heights upwards from the bar's centre.
    // The tab marks the item's top until the top reaches the line, then stays on it until the item's bottom is
    // bottomDelta (100) below the line (top at 300), then rides 100 above the bottom. An item 60 high, shorter
    // than bottomDelta, takes its tab straight on up and never lifts it above its top.
    [Theory]
    [InlineData(-75, 250, -75)]
    [InlineData(149, 250, 149)]
    [InlineData(150, 250, 150)]
    [InlineData(175, 250, 150)]
    [InlineData(300, 250, 150)]
    [InlineData(325, 250, 175)]
    [InlineData(375, 250, 225)]
    [InlineData(140, 60, 140)]
    [InlineData(151, 60, 151)]
    [InlineData(200, 60, 200)]
    public void A_tab_sticks_on_the_line_until_its_item_s_bottom_is_bottomDelta_below_it(float itemTop, float itemHeight, float tab) =>
        Assert.Equal(tab, TimeLineTabRule.TabHeight(itemTop, itemHeight, 150, 100));

    // The first three rows are the figures with endDistance -40 and startDistance 100; zero distances pose a tab
    // on the line at 0 and any other at 1.
    [Theory]
    [InlineData(50, 100, -40, 0.5f)]
    [InlineData(-20, 100, -40, 0.5f)]
    [InlineData(-60, 100, -40, 1f)]
    [InlineData(0, 100, -40, 0f)]
    [InlineData(100, 100, -40, 1f)]
    [InlineData(250, 100, -40, 1f)]
    [InlineData(-40, 100, -40, 1f)]
    [InlineData(0, 0, 0, 0f)]
    [InlineData(5, 0, 0, 1f)]
    [InlineData(-5, 0, 0, 1f)]
    public void The_clip_is_sampled_by_the_distance_from_the_line(float below, float startDistance, float endDistance, float t) =>
        Assert.Equal(t, TimeLineTabRule.ClipTime(below, startDistance, endDistance), 5);
}
