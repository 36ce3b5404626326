/*
 * Checks sliders, toggles and scrollbars: how a pointer position or an assigned number becomes a
 * value, and when listeners hear of it. NewSlider builds a track from x 100 to 500, so a pointer
 * at x stands for (x - 100) / 400 of the range; the toggle and scrollbar are built inside their
 * tests. Values are also checked through the rectangles that show them, the anchors of fill and
 * handle and the check mark's Enabled flag.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Masks;
using Gantry.Engine.UI.Widgets;

namespace Gantry.Engine.Tests.UI.Widgets;

public class ValueWidgetTests
{
    [Fact]
    public void A_slider_dragged_by_its_handle_to_its_middle_reports_half_its_max_once_per_change()
    {
        using var ui = new UIFixture();
        var slider = NewSlider(ui, out var fill, out var handle);
        slider.MaxValue = 10;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        // The handle's middle sits at x 100; the track runs 100..500.
        ui.MoveTo(new Vector2(100, 120));
        ui.Press();
        foreach (var x in new[] { 200f, 250f, 250f, 300f, 300f }) ui.MoveTo(new Vector2(x, 120));
        ui.Release();

        // On the 400 px track, 200, 250 and 300 are 0.25, 0.375 and 0.5 of a maximum of 10. The
        // repeated positions leave the value as it was and add no entry.
        Assert.Equal([2.5f, 3.75f, 5f], changes);
        Assert.Equal(0.5f, slider.NormalizedValue);
        Assert.Equal(new Vector2(0.5f, 1), fill.AnchorMax);
        Assert.Equal(0.5f, handle.AnchorMin.X);
    }

    [Fact]
    public void A_press_on_the_slider_track_beside_the_handle_jumps_there_and_a_reversed_slider_counts_from_the_other_end()
    {
        using var ui = new UIFixture();
        var slider = NewSlider(ui, out _, out _);
        ui.Host.Step();
        ui.Click(new Vector2(400, 120));
        // (400 - 100) / 400 = 0.75 from the left. Reversed, the same point counts from the right
        // end: (500 - 400) / 400 = 0.25.
        Assert.Equal(0.75f, slider.Value);

        slider.Direction = BarDirection.RightToLeft;
        ui.Click(new Vector2(400, 120));
        Assert.Equal(0.25f, slider.Value);
    }

    /// <summary>
    /// The cases are above the range, below it, rounding 3.6 to 4, a range of zero width, and a
    /// value inside a range that spans zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(5f, 5f, false, 9f, 5f)]
    [InlineData(-1f, 1f, false, 0.5f, 0.5f)]
    public void Slider_values_are_clamped_to_the_range_and_rounded_when_whole(float min, float max, bool whole, float set, float expected)
    {
        using var ui = new UIFixture();
        var slider = NewSlider(ui, out _, out _);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        var changes = new List<float>();
        // Added after the range is set, so changes caused by the setup aren't counted.
        slider.OnValueChanged.AddListener(changes.Add);

        slider.Value = set;
        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        // At most one rather than exactly one: clamping -3 to 0 may leave the value where it
        // already was. The second, equal assignment must add nothing.
        Assert.True(changes.Count <= 1);
        slider.SetValueWithoutNotify(min);
        Assert.True(changes.Count <= 1);
    }

    [Fact]
    public void A_toggle_flips_on_left_clicks_while_interactable_and_shows_its_check_mark_only_when_on()
    {
        using var ui = new UIFixture();
        var toggle = UIFixture.Add<Toggle>("Toggle", ui.Canvas.Transform, 0, 0, 100, 100);
        toggle.SceneObject.AddComponent<Image>();
        var check = UIFixture.Add<Image>("Check", toggle.Transform, 10, 10, 80, 80);
        check.RaycastTarget = false;
        toggle.Graphic = check;
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        ui.Host.Step();

        ui.Click(new Vector2(50, 50));
        Assert.True(check.Enabled);
        // Button 1 isn't the left one, so this click must leave the toggle on; the next left click
        // then turns it off.
        ui.Click(new Vector2(50, 50), button: 1);
        ui.Click(new Vector2(50, 50));
        toggle.Interactable = false;
        ui.Click(new Vector2(50, 50));
        // Works although the toggle isn't interactable, which blocks clicks but not code. The
        // check mark follows while the listener hears nothing, so changes still ends with false.
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal([true, false], changes);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
    }

    [Fact]
    public void A_scrollbar_handle_follows_the_pointer_over_the_free_track_and_snaps_to_its_steps()
    {
        using var ui = new UIFixture();
        var bar = UIFixture.Add<Scrollbar>("Scrollbar", ui.Canvas.Transform, 100, 100, 400, 40);
        bar.SceneObject.AddComponent<Image>();
        var area = UIFixture.Add<RectClip>("Sliding Area", bar.Transform, 0, 0, 400, 40);
        var handle = UIFixture.Add<Image>("Handle", area.Transform, 0, 0, 0, 0).RectTransform;
        handle.AnchorMax = new Vector2(0, 1);
        bar.HandleRect = handle;
        bar.Size = 0.25f;
        var changes = new List<float>();
        bar.OnValueChanged.AddListener(changes.Add);
        ui.Host.Step();

        // The handle covers 100..200; the free track is 300 px long.
        ui.Drag(new Vector2(150, 120), new Vector2(225, 120), new Vector2(300, 120));
        // The handle is 0.25 × 400 = 100 px long, which leaves 300 px to move in. The pointer goes
        // 75 and then 150 px from where it took hold: 75 / 300 = 0.25 and 150 / 300 = 0.5.
        Assert.Equal([0.25f, 0.5f], changes);
        // The lower anchor is value × (1 - size) = 0.5 × 0.75 = 0.375; the upper one adds the
        // size, 0.625.
        Assert.Equal(new Vector2(0.375f, 0), handle.AnchorMin);
        Assert.Equal(new Vector2(0.625f, 1), handle.AnchorMax);

        // Three steps allow 0, 0.5 and 1, so 0.7 goes to 0.5 and 0.8 to 1.
        bar.NumberOfSteps = 3;
        bar.Value = 0.7f;
        Assert.Equal(0.5f, bar.Value);
        bar.Value = 0.8f;
        Assert.Equal(1f, bar.Value);

        // A press on the track before the handle pages back by one handle length.
        changes.Clear();
        // The value is 1 here, so the handle covers x 400 to 500 and the press at 120 is before
        // it. With steps off, paging by the size gives 1 - 0.25 = 0.75.
        bar.NumberOfSteps = 0;
        ui.Click(new Vector2(120, 120));
        Assert.Equal([0.75f], changes);
    }

    /// <summary>A 400 x 40 slider at (100, 100) with a fill and a 20 px handle, 0 to 1.</summary>
    private static Slider NewSlider(UIFixture ui, out RectTransform fill, out RectTransform handle)
    {
        var slider = UIFixture.Add<Slider>("Slider", ui.Canvas.Transform, 100, 100, 400, 40);
        slider.SceneObject.AddComponent<Image>();
        var fillArea = UIFixture.Add<RectClip>("Fill Area", slider.Transform, 0, 0, 400, 40);
        fill = UIFixture.Add<Image>("Fill", fillArea.Transform, 0, 0, 0, 0).RectTransform;
        // Anchored over the full height with zero width at the left end; the slider then moves
        // this anchor to show the value, as the drag test reads back.
        fill.AnchorMax = new Vector2(0, 1);
        var handleArea = UIFixture.Add<RectClip>("Handle Slide Area", slider.Transform, 0, 0, 400, 40);
        handle = UIFixture.Add<Image>("Handle", handleArea.Transform, 0, 0, 20, 0).RectTransform;
        handle.AnchorMax = new Vector2(0, 1);
        // A centred pivot at offset zero puts the handle's middle right on its anchor, so it
        // stands at x 100 when the value is 0.
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.AnchoredPosition = Vector2.Zero;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Value = 0;
        return slider;
    }
}
