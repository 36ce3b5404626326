/*
 * Fills an image radially from Lua and checks its fill amount against the values the script's
 * callback received. The chunks pass record as the callback, and Calls() returns what it has
 * collected, in order. Times are counted in frames of a sixtieth of a second, so each test steps
 * to just before or just after the moment of interest.
 */
namespace Gantry.Tests.UI.Controller;

/// <summary>Radial fills from Lua: the image fills over time and the script hears of each mark passed and of the end.</summary>
public sealed class RadialFillTests : IDisposable
{
    private readonly TimedChangeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private void Run(string chunk) => fixture.Bars.Run(chunk);

    [Fact]
    public void Each_mark_passed_is_reported_once_in_order_then_the_end_and_marks_at_the_start_or_end_never()
    {
        // At 60 frames a second the fill lands exactly on 0.3 at frame 27; it is reported all the same.
        Run("c:SetImageRadialRate(img, 0, 1, 1.5, record, { 0.6, 0, 0.3, 1 })");
        Assert.Equal(0f, fixture.Image.FillAmount);

        // Half of a second out of 1.5 fills a third, past the mark at 0.3 but short of 0.6. The
        // marks are given unsorted on purpose.
        fixture.Bars.Host.Step(30);
        Assert.Equal(1f / 3f, fixture.Image.FillAmount, 3);
        Assert.Equal([0.3f], fixture.Calls());
        // Frame 89 of 90 is still before the end, so 1 must not have been reported.
        fixture.Bars.Host.Step(59);
        Assert.Equal([0.3f, 0.6f], fixture.Calls());
        fixture.Bars.Host.Step(2);

        Assert.Equal([0.3f, 0.6f, 1f], fixture.Calls());
        Assert.Equal(1f, fixture.Image.FillAmount);
        fixture.Bars.Host.Step(10);
        Assert.Equal(3, fixture.Calls().Length);
    }

    [Fact]
    public void A_fill_that_takes_no_time_shows_its_end_at_once_with_one_final_call_and_rates_are_kept_to_what_a_fill_shows()
    {
        // Zero, a negative time and NaN, which is 0/0 in Lua, all count as no time; the mark at
        // 0.5 is skipped and only the end is reported.
        foreach (var cost in new[] { "0", "-1", "0/0" })
        {
            Run($"calls = {{}} c:SetImageRadialRate(img, 0.2, 0.9, {cost}, record, {{ 0.5 }})");

            Assert.Equal(0.9f, fixture.Image.FillAmount);
            Assert.Equal([0.9f], fixture.Calls());
        }
        // A NaN start does no harm, and an end of 1.5 is cut to 1.
        Run("calls = {} c:SetImageRadialRate(img, 0/0, 1.5, 0, record, nil)");
        Assert.Equal([1f], fixture.Calls());
    }

    [Fact]
    public void A_reset_stops_the_fill_empties_the_image_and_releases_the_callback_uncalled()
    {
        // The table holds its values weakly, so the entry vanishes once nothing else keeps the
        // function. A fresh closure is needed, as record itself stays reachable as a global.
        Run("""
            held = setmetatable({}, { __mode = "v" })
            local f = function(v) record(v) end
            held[1] = f
            c:SetImageRadialRate(img, 0, 1, 1, f, nil)
            f = nil
            """);
        fixture.Bars.Host.Step(20);

        Run("c:ResetImageRadialRate(img)");
        fixture.Bars.Host.Step(60);
        fixture.Bars.Lua.CollectGarbage();

        Assert.Equal(0f, fixture.Image.FillAmount);
        Assert.Empty(fixture.Calls());
        Assert.Equal(true, fixture.Bars.Run("return held[1] == nil")[0]);
    }

    [Fact]
    public void A_new_fill_of_the_image_replaces_the_running_one_and_may_be_started_from_the_last_call()
    {
        // The first fill would report negative values, so a call from it after being replaced
        // would show. The second starts a third from its own last call, which must survive the end
        // of the second.
        Run("""
            function again(v) record(v) if v == 0.5 then c:SetImageRadialRate(img, 0, 0.25, 0.5, record, nil) end end
            c:SetImageRadialRate(img, 0, 1, 1, function(v) record(-v) end, nil)
            """);
        fixture.Bars.Host.Step(10);
        Run("c:SetImageRadialRate(img, 0, 0.5, 0.5, again, nil)");
        fixture.Bars.Host.Step(70);

        Assert.Equal([0.5f, 0.25f], fixture.Calls());
        Assert.Equal(0.25f, fixture.Image.FillAmount);
    }

    [Fact]
    public void An_image_that_is_not_shown_is_not_filled_and_never_calls_back()
    {
        // The fill amount stays at 1 rather than going to the start of 0.5, so a hidden image is
        // not touched at all; a nil image is passed over too.
        fixture.Image.SceneObject.SetActive(false);
        Run("c:SetImageRadialRate(img, 0.5, 1, 1, record, { 0.7 }) c:SetImageRadialRate(nil, 0, 1, 1, record, nil)");
        fixture.Bars.Host.Step(80);

        Assert.Empty(fixture.Calls());
        Assert.Equal(1f, fixture.Image.FillAmount);
        Assert.Empty(fixture.Bars.Errors);
    }
}
