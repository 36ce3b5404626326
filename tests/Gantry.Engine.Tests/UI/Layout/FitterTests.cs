/*
 * Checks the two components that size their own rect: ContentSizeFitter, from the layout sizes of
 * its content, and AspectRatioFitter, from a ratio and possibly its parent. The plain size cases
 * force a rebuild at once, while the others step the host, so that they also cover when a change
 * takes effect. Elements come from the Box and Element helpers of LayoutScene, and Placed gives a
 * child's position and size within its parent.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Layout;
using static Gantry.Engine.Tests.UI.Layout.LayoutScene;

namespace Gantry.Engine.Tests.UI.Layout;

public class FitterTests
{
    // The element's minimum is 30 x 20, its preferred size 80 x 50; it starts at 11 x 12.
    [Theory]
    [InlineData(FitMode.PreferredSize, FitMode.PreferredSize, 80, 50)]
    [InlineData(FitMode.MinSize, FitMode.PreferredSize, 30, 50)]
    [InlineData(FitMode.Unconstrained, FitMode.MinSize, 11, 20)]
    [InlineData(FitMode.Unconstrained, FitMode.Unconstrained, 11, 12)]
    public void A_content_size_fitter_takes_the_minimum_or_preferred_size_per_axis(FitMode horizontal, FitMode vertical, float width, float height)
    {
        using var ui = new UIFixture();
        // The element's own size differs from its minimum and preferred sizes on both axes, so
        // each expected number can come from only one source. An unconstrained axis keeps the 11
        // or 12.
        var rect = Element("Fitted", ui.Canvas.Transform, preferred: new(80, 50), ownSize: new(11, 12), min: new(30, 20));
        var fitter = rect.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = horizontal;
        fitter.VerticalFit = vertical;

        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);

        Assert.Equal(new Vector2(width, height), rect.Rect.Size);
    }

    [Fact]
    public void A_fitted_column_of_texts_grows_with_its_text_in_the_same_frame_and_tells_its_rect_listeners()
    {
        using var ui = new UIFixture();
        var panel = Box("Panel", ui.Canvas.Transform, 300, 10);
        var column = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Without forced expansion the labels don't share out spare height, so their placed
        // heights can be compared with their preferred ones.
        column.ChildForceExpandHeight = false;
        panel.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var listener = panel.SceneObject.AddComponent<SizeListener>();
        var labels = new List<Label>();
        for (var i = 0; i < 2; i++)
        {
            var label = Box("Text" + i, panel, 300, 1).SceneObject.AddComponent<Label>();
            label.FontSize = 20;
            label.Text = "one line";
            labels.Add(label);
        }
        ui.Host.Step();
        // The line height is measured rather than written down, which keeps the test independent
        // of the font's metrics.
        var oneLine = labels[0].PreferredHeight;
        Assert.Equal(2 * oneLine, panel.Rect.Height, 3);
        // The first layout may already have notified the listener, so only an increase from here
        // on counts.
        var heardBefore = listener.Heard;

        labels[1].Text = "one line\nand a second";
        ui.Host.Step();

        // One line in the first label and two in the second make three. A single step is enough,
        // since a text change is measured and placed in the same update.
        Assert.Equal(3 * oneLine, panel.Rect.Height, 3);
        var second = Placed(labels[1].RectTransform, panel);
        Assert.Equal((0f, 300f), (second.Left, second.Width));
        // The second label starts right below the first, which is still one line high.
        Assert.Equal(oneLine, second.Top, 0.01f);
        Assert.Equal(2 * oneLine, second.Height, 0.01f);
        Assert.True(listener.Heard > heardBefore);
    }

    [Fact]
    public void A_wrapped_text_in_a_fitted_column_that_gets_narrower_settles_at_its_new_height_by_the_next_frame()
    {
        using var ui = new UIFixture();
        var panel = Box("Panel", ui.Canvas.Transform, 600, 10);
        var column = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.ChildForceExpandHeight = false;
        panel.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var label = Box("Text", panel, 600, 1).SceneObject.AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "a sentence long enough to need a second line once the column is narrow";
        ui.Host.Step();
        var wide = panel.Rect.Height;

        // The heights are read before the new width is placed, so the width's effect lands one update later.
        panel.SizeDelta = new Vector2(200, panel.SizeDelta.Y);
        ui.Host.Step(2);

        Assert.Equal(200f, label.RectTransform.Rect.Width);
        Assert.True(panel.Rect.Height > wide);
        // Being taller than before isn't enough: the panel must match the label's height as
        // wrapped at 200, not a value left over from the old width.
        Assert.Equal(label.PreferredHeight, panel.Rect.Height, 0.01f);
    }

    // The parent is 400 x 200; the fitted rect starts at 120 x 60.
    [Theory]
    [InlineData(AspectMode.None, 1.5f, 120, 60)]
    [InlineData(AspectMode.WidthControlsHeight, 1.5f, 120, 80)]
    [InlineData(AspectMode.HeightControlsWidth, 1.5f, 90, 60)]
    [InlineData(AspectMode.FitInParent, 1f, 200, 200)]
    [InlineData(AspectMode.FitInParent, 4f, 400, 100)]
    [InlineData(AspectMode.EnvelopeParent, 1f, 400, 400)]
    [InlineData(AspectMode.EnvelopeParent, 4f, 800, 200)]
    public void An_aspect_ratio_fitter_keeps_the_ratio_in_each_mode(AspectMode mode, float ratio, float width, float height)
    {
        using var ui = new UIFixture();
        var parent = Box("Parent", ui.Canvas.Transform, 400, 200);
        var rect = Box("Fitted", parent, 120, 60);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var fitter = rect.SceneObject.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = mode;
        fitter.AspectRatio = ratio;

        ui.Host.Step();

        // FitInParent takes the largest size that stays inside 400 x 200: ratio 1 is limited by
        // height to 200 x 200, ratio 4 by width to 400 x 100. EnvelopeParent takes the smallest
        // that covers it: 400 x 400 and 800 x 200. The two other modes derive one side from the
        // rect's own 120 x 60, such as 120 / 1.5 = 80.
        Assert.Equal(new Vector2(width, height), rect.Rect.Size);
        // This compares enum values, so it relies on the modes that use the parent being numbered
        // from FitInParent upwards. Reordering the enum would change which cases check the centre.
        if (mode >= AspectMode.FitInParent) Assert.Equal(Centre(parent), Centre(rect));
    }

    [Fact]
    public void A_parent_fitting_aspect_ratio_follows_the_parent_when_it_resizes()
    {
        using var ui = new UIFixture();
        var parent = Box("Parent", ui.Canvas.Transform, 400, 200);
        var fitter = Box("Fitted", parent, 1, 1).SceneObject.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = AspectMode.FitInParent;
        fitter.AspectRatio = 2;
        ui.Host.Step();

        parent.SizeDelta = new Vector2(100, 300);
        ui.Host.Step();

        // In the resized parent of 100 x 300 the width is now the limit, and 100 / 2 gives a
        // height of 50.
        Assert.Equal(new Vector2(100, 50), fitter.RectTransform.Rect.Size);
    }

    /// <summary>
    /// Corners 0 and 2 are diagonal opposites, so their midpoint is the centre. It is in world
    /// space, which makes a parent and its child directly comparable.
    /// </summary>
    private static Vector3 Centre(RectTransform rect)
    {
        var corners = rect.GetWorldCorners();
        return (corners[0] + corners[2]) / 2;
    }

    /// <summary>
    /// Counts the size notifications that reach a component sitting beside the fitter on the same
    /// object.
    /// </summary>
    private sealed class SizeListener : Behaviour
    {
        public int Heard { get; private set; }

        protected override void OnRectSizeChanged() => Heard++;
    }
}
