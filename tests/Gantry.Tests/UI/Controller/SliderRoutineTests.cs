/*
 * Moves a slider from Lua over time and checks when its value changes, where it ends and what
 * stops it. Linear changes, eased changes and loading bars are each started through the
 * controller, after which the tests step the host, at 60 frames a second, and read the slider.
 * Several tests start one change during another, since a new change has to end the old one
 * whichever kind either is.
 */
using Gantry.Engine.Loop;
using Gantry.UI.Widgets.Bars;

namespace Gantry.Tests.UI.Controller;

/// <summary>Sliders moved from Lua over time: linearly at an update period, or eased; and loading bars set up through the controller.</summary>
public sealed class SliderRoutineTests : IDisposable
{
    private readonly TimedChangeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private void Run(string chunk) => fixture.Bars.Run(chunk);

    /// <summary>The frame times at which the slider's value changed while stepping that many frames.</summary>
    private List<float> ChangeTimes(int frames)
    {
        var times = new List<float>();
        var last = fixture.Slider.Value;
        for (var frame = 0; frame < frames; frame++)
        {
            fixture.Bars.Host.Step();
            // Frames that leave the value alone are skipped, so the list shows the real update
            // rhythm and not the frame rate.
            if (fixture.Slider.Value == last) continue;
            last = fixture.Slider.Value;
            times.Add(Time.Elapsed);
        }
        return times;
    }

    /// <summary>
    /// A period of 0.005 is shorter than a frame, so one second gives a change in each of about 60
    /// frames; a period of 0.2 gives about 5.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 60, 61)]
    [InlineData(0.2f, 5, 6)]
    public void A_linear_change_steps_at_its_update_period_and_lands_on_the_target(float period, int fewest, int most)
    {
        Run($"c:SetSliderValue(slider, 8, 1, {period})");

        var times = ChangeTimes(75);

        Assert.InRange(times.Count, fewest, most);
        // Gaps may not be shorter than the period or a frame, whichever is longer; the small
        // allowance covers float error in the times.
        Assert.All(times.Zip(times.Skip(1)), pair => Assert.True(pair.Second - pair.First >= Math.Max(period, 1 / 60f) - 1e-4f));
        Assert.Equal(8f, fixture.Slider.Value);
    }

    /// <summary>
    /// Halfway through, the curves give 10 x 0.5 = 5, 10 x 0.5² = 2.5 and 10 x (1 - 0.5³) = 8.75.
    /// Both 0 and 999 give 10 x (1 - 0.5²) = 7.5.
    /// </summary>
    [Theory]
    [InlineData(1, 5f)]
    [InlineData(5, 2.5f)]
    [InlineData(9, 8.75f)]
    [InlineData(0, 7.5f)]
    [InlineData(999, 7.5f)]
    public void An_eased_change_follows_its_ease_number(int ease, float halfWay)
    {
        Run($"c:SetSliderValueByEase(slider, 10, 1, {ease})");

        fixture.Bars.Host.Step(30);
        Assert.Equal(halfWay, fixture.Slider.Value, 1);
        fixture.Bars.Host.Step(31);
        Assert.Equal(10f, fixture.Slider.Value);
    }

    [Fact]
    public void An_unknown_ease_number_warns_once()
    {
        Run("c:SetSliderValueByEase(slider, 10, 1, 4321) c:SetSliderValueByEase(slider, 5, 1, 4321)");

        Assert.Single(fixture.Bars.Warnings, warning => warning.Contains("4321", StringComparison.Ordinal));
    }

    [Fact]
    public void A_change_of_no_time_replaces_a_running_one_and_a_negative_time_changes_nothing()
    {
        Run("c:SetSliderValueByEase(slider, 10, 1, 1)");
        fixture.Bars.Host.Step(15);
        // A time of 0 sets 3 at once and must also end the eased change, which would otherwise
        // carry the slider on to 10.
        Run("c:SetSliderValue(slider, 3, 0, 0)");
        fixture.Bars.Host.Step(60);
        Assert.Equal(3f, fixture.Slider.Value);

        // The two negative times must neither set the value nor stop the change to 9 already under
        // way.
        Run("c:SetSliderValue(slider, 9, 1, 0) c:SetSliderValueByEase(slider, 1, -1, 1) c:SetSliderValue(slider, 1, -0.5, 0)");
        fixture.Bars.Host.Step(61);
        Assert.Equal(9f, fixture.Slider.Value);

        Run("c:SetSliderValue(slider, 2, 1, 0)");
        fixture.Bars.Host.Step(30);
        // An eased change replaces a linear one here, the reverse of the first case.
        Run("c:SetSliderValueByEase(slider, 6, 0.5, 1)");
        fixture.Bars.Host.Step(31);
        Assert.Equal(6f, fixture.Slider.Value);
    }

    [Fact]
    public void A_change_started_when_the_last_one_lands_can_still_be_replaced()
    {
        // An experience bar: on reaching the end it starts again from 0 towards the new value.
        Run("""
            c:AddSliderOnValueChanged(slider, function(_, _, value)
              if value == 10 and not levelled then
                levelled = true
                c:SetSliderValue(slider, 0, 0, 0)
                c:SetSliderValue(slider, 4, 1, 0)
              end
            end)
            c:SetSliderValue(slider, 10, 0.5, 0)
            """);
        fixture.Bars.Host.StepUntil(() => fixture.Bars.Run("return levelled == true")[0] is true, 60);
        fixture.Bars.Host.Step(10);
        // Ten frames into the move from 0 to 4 the slider stands near 0.67, so a value inside this
        // range shows that it is still moving.
        Assert.InRange(fixture.Slider.Value, 0.1f, 3.9f);

        // If the change started inside the callback had been lost track of, it would go on after
        // this call and pull the slider back towards 4.
        Run("c:SetSliderValue(slider, 8, 0, 0)");
        fixture.Bars.Host.Step(80);
        Assert.Equal(8f, fixture.Slider.Value);
    }

    [Fact]
    public void Clearing_the_slider_bindings_stops_the_slider_routines_but_not_the_eased_changes()
    {
        var other = new Engine.Scene.SceneObject("Other", withRect: true);
        other.Transform.SetParent(fixture.Controller.Transform, keepWorldPose: false);
        fixture.Bars.Lua.SetPath("other", other.AddComponent<Engine.UI.Widgets.Slider>());
        // Only the first slider gets a listener and a linear change; the other has just an eased
        // one, so the clear can be seen to treat them differently.
        Run("c:AddSliderOnValueChanged(slider, function() end) c:SetSliderValue(slider, 1, 1, 0) c:SetSliderValueByEase(other, 1, 1, 1)");
        fixture.Bars.Host.Step(30);

        fixture.Controller.DoClear();
        // The clear falls at about half of the one-second change; the first slider must stay at
        // this value while the other goes on to 1.
        var stopped = fixture.Slider.Value;
        fixture.Bars.Host.Step(40);

        Assert.Equal(stopped, fixture.Slider.Value);
        Assert.Equal(1f, ((Engine.UI.Widgets.Slider)fixture.Bars.Lua.GetPath("other")!).Value);
    }

    [Fact]
    public void A_slider_is_given_a_loading_bar_whose_reported_values_arrive_through_the_controller()
    {
        // The first value is reported before there is a bar; the one after the set-up must reach
        // the bar as its target.
        Run("""
            c:SetLoadingValue(slider, 0.4)
            c:InitLoadingBar(slider, 0.5, 1, function(tbl) record(#tbl.name) end)
            c:SetLoadingValue(slider, 0.3)
            """);
        var bar = fixture.Slider.GetComponent<UILoadingBar>()!;
        Assert.Equal(0.3f, bar.tgtValue);
        fixture.Bars.Host.Step(30);
        // After half a second the slider is still short of 0.3: it follows the target over time
        // instead of jumping to it.
        Assert.Equal(0.25f, fixture.Slider.Value, 2);

        // A reported 0 is shown without waiting for a frame.
        Run("c:SetLoadingValue(slider, 0)");
        Assert.Equal(0f, fixture.Slider.Value);
        Run("c:SetLoadingProgressValue(slider.gameObject, 1) c:SetLoadingValue(nil, 1) c:InitLoadingBar(nil, 0, 0, record)");
        fixture.Bars.Host.StepUntil(() => fixture.Calls().Length > 0);
        // The callback records the length of the name in the table it is given, so the 2 is a
        // count of characters and not a progress value.
        Assert.Equal([2f], fixture.Calls());
        Assert.Equal(1f, fixture.Slider.Value);
    }

    [Fact]
    public void A_slider_without_a_loading_bar_shows_the_reported_value()
    {
        Run("c:SetLoadingValue(slider, 4) c:SetSliderMaxValue(slider, 20) c:SetSliderFillImage(slider, 'red', 'red')");

        Assert.Equal(4f, fixture.Slider.Value);
        Assert.Equal(20f, fixture.Slider.MaxValue);
        // Reporting a value must not add a loading bar by itself; the slider simply shows the 4.
        Assert.Null(fixture.Slider.GetComponent<UILoadingBar>());
        Assert.Empty(fixture.Bars.Errors);
    }
}
