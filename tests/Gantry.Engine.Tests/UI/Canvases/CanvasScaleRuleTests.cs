/*
 * Checks the factor by which CanvasScaleRule scales a 1920 by 1080 design for a given screen size,
 * match mode and match value.
 */
using System.Numerics;
using Gantry.Engine.UI.Canvases;

namespace Gantry.Engine.Tests.UI.Canvases;

public class CanvasScaleRuleTests
{
    private static readonly Vector2 Design = new(1920, 1080);

    /// <summary>
    /// A 3840 by 1080 screen has width ratio 2 and height ratio 1, so Expand takes the smaller,
    /// Shrink the larger, and match 0.5 gives 2 to the power 0.5, about 1.4142. A zero width yields
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, ScreenMatchMode.MatchWidthOrHeight, 0f, 2f / 3)]
    [InlineData(1920, 1080, ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(3840, 1080, ScreenMatchMode.MatchWidthOrHeight, 0f, 2f)]
    [InlineData(3840, 1080, ScreenMatchMode.MatchWidthOrHeight, 1f, 1f)]
    [InlineData(3840, 1080, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.41421356f)]
    [InlineData(3840, 1080, ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(3840, 1080, ScreenMatchMode.Shrink, 0f, 2f)]
    [InlineData(1080, 1920, ScreenMatchMode.Expand, 0f, 0.5625f)]
    [InlineData(1080, 1920, ScreenMatchMode.Shrink, 0f, 1.7777778f)]
    [InlineData(0, 720, ScreenMatchMode.Expand, 0f, 1f)]
    public void Maps_the_design_size_onto_the_screen(float width, float height, ScreenMatchMode mode, float match, float expected)
    {
        Assert.Equal(expected, CanvasScaleRule.ScaleFactor(new Vector2(width, height), Design, mode, match), 4);
    }
}
