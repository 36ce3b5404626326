using Gantry.UI.Widgets.TimeLine;

namespace Gantry.Tests.UI.Widgets.TimeLine;

/// <summary>The tab rule on its own: where a tab sits against the top line and how far into its clip it is posed.</summary>
public sealed class TimeLineTabRuleTests
{
    // The worked example: the line at 150, bottomDelta 100, an item 250 high; heights upwards from the bar's centre.
    // The tab marks the item's top until the top reaches the line, then stays on it until the item's bottom is
    // bottomDelta (100) below the line (top at 300), then rides 100 above the bottom.
    [Theory]
    [InlineData(-75, -75)]
    [InlineData(149, 149)]
    [InlineData(150, 150)]
    [InlineData(175, 150)]
    [InlineData(300, 150)]
    [InlineData(325, 175)]
    [InlineData(375, 225)]
    public void A_tab_sticks_on_the_line_until_its_item_s_bottom_is_bottomDelta_below_it(float itemTop, float tab) =>
        Assert.Equal(tab, TimeLineTabRule.TabHeight(itemTop, 250, 150, 100));

    [Theory]
    [InlineData(140, 140)]
    [InlineData(151, 151)]
    [InlineData(200, 200)]
    public void An_item_shorter_than_bottomDelta_takes_its_tab_up_with_it_and_never_above_its_top(float itemTop, float tab) =>
        Assert.Equal(tab, TimeLineTabRule.TabHeight(itemTop, 60, 150, 100));

    [Theory]
    [InlineData(50, 0.5f)]
    [InlineData(-20, 0.5f)]
    [InlineData(-60, 1f)]
    [InlineData(0, 0f)]
    [InlineData(100, 1f)]
    [InlineData(250, 1f)]
    [InlineData(-40, 1f)]
    public void The_clip_is_sampled_by_the_distance_from_the_line(float below, float t) =>
        Assert.Equal(t, TimeLineTabRule.ClipTime(below, startDistance: 100, endDistance: -40), 5);

    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(5, 0, 1f)]
    [InlineData(-5, 0, 1f)]
    public void Zero_distances_give_a_finite_pose(float below, float distance, float t) =>
        Assert.Equal(t, TimeLineTabRule.ClipTime(below, distance, -distance));
}
