/*
 * Checks how a loading bar turns a reported value into a displayed fill, frame by frame. The
 * constructor puts a slider and the bar on one object and defines the script table and function
 * that Setting passes on. A test then calls Setting, reports a value with SetValue, steps the host
 * and reads the slider. Setting comes before the steps because it fixes the pace; the finish
 * function appends the owner's name to a script list, which Finished counts.
 */
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;
using Gantry.UI.Widgets.Bars;

namespace Gantry.Tests.UI.Widgets.Bars;

/// <summary>The loading bar's own pace: a timed part up to the wait rate, then following the reported value and creeping on.</summary>
public sealed class LoadingBarTests : IDisposable
{
    private readonly BarFixture fixture = new();
    private readonly Slider slider;
    private readonly UILoadingBar bar;

    public LoadingBarTests()
    {
        var holder = new SceneObject("Loading", withRect: true);
        slider = holder.AddComponent<Slider>();
        bar = holder.AddComponent<UILoadingBar>();
        fixture.Run("finished = {} function onFinish(tbl) finished[#finished + 1] = tbl.name end owner = { name = 'owner' }");
    }

    public void Dispose() => fixture.Dispose();

    private void Setting(float waitRate, float minRunTime) =>
        bar.Setting((LuaTable)fixture.Lua.GetPath("owner")!, waitRate, minRunTime, (LuaFunction)fixture.Lua.GetPath("onFinish")!);

    /// <summary>
    /// Script numbers come back boxed as double, so the value is unboxed to double before it is
    /// narrowed to int.
    /// </summary>
    private int Finished => (int)(double)fixture.Run("return #finished")[0]!;

    // Seconds at 60 frames a second; the creep after the wait part is (1 - fill) / 30 per second.
    [Theory]
    [InlineData(0.5f, 2f, 0.2f, 1f, 0.25f)]
    [InlineData(0.5f, 2f, 0.2f, 2f, 0.5f)]
    [InlineData(0.5f, 2f, 0.2f, 3f, 0.516f)]
    [InlineData(0.5f, 2f, 0.7f, 0.3f, 0.3f)]
    [InlineData(0.5f, 0f, 0.2f, 0.25f, 0.25f)]
    [InlineData(0f, 2f, 0.6f, 0.3f, 0.3f)]
    [InlineData(0f, 2f, 0.6f, 1.6f, 0.613f)]
    [InlineData(0f, 2f, 0f, 1f, 0.033f)]
    [InlineData(0.5f, -2f, 0.2f, 0.25f, 0.25f)]
    public void The_displayed_value_follows_the_pacing_and_the_reported_value(float waitRate, float minRunTime, float reported, float seconds, float shown)
    {
        Setting(waitRate, minRunTime);
        bar.SetValue(reported);

        // Rounding comes before the cast because the cast truncates, and a product just under a
        // whole number would lose a frame.
        fixture.Host.Step((int)MathF.Round(seconds * 60));

        // With wait rate 0.5 and run time 2 the fill gains 0.25 a second, so 3 seconds give 0.5
        // plus one second of creep, 0.5 / 30, about 0.516. A zero or negative run time, or a
        // reported value ahead of the wait rate, gives one unit a second instead.
        Assert.Equal(shown, slider.Value, 2);
        Assert.Equal(0, Finished);
    }

    [Fact]
    public void It_finishes_once_when_loading_is_done_never_showing_more_than_one()
    {
        Setting(0.5f, 0.5f);
        bar.SetValue(1f);
        var shown = new List<float>();
        // Full is reached after about 60 frames at 0.5 / 0.5 per second; the frames after that
        // would expose a second finish call.
        for (var frame = 0; frame < 120; frame++)
        {
            fixture.Host.Step();
            shown.Add(slider.Value);
        }

        Assert.All(shown, value => Assert.InRange(value, 0f, 1f));
        Assert.Equal(1f, shown[^1]);
        Assert.Equal(["owner"], ((LuaTable)fixture.Lua.GetPath("finished")!).Pairs().Select(p => (string)p.Value!));
    }

    [Fact]
    public void Without_a_slider_it_drives_the_progress_transition_beside_it()
    {
        var image = fixture.AddImage("Wipe");
        image.Material = new Material(BarShaders.TransitionProgress);
        image.SceneObject.AddComponent<UITransHelperProgress>();
        var wipe = image.SceneObject.AddComponent<UILoadingBar>();
        wipe.Setting(null, 0f, 0f, null);
        wipe.SetValue(0.8f);

        // Half a second at one unit a second gives 0.5, still below the reported 0.8.
        fixture.Host.Step(30);

        Assert.Equal(0.5f, image.Material.GetFloat("_Progress"), 2);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void No_frame_advances_the_bar_by_more_than_its_largest_step()
    {
        fixture.Host.FrameDelta = 0.5f;
        Setting(0f, 0f);
        bar.SetValue(1f);

        fixture.Host.Step(3);

        // Three frames of 0.5 seconds would fill the bar at one unit a second; 0.09 shows a limit
        // of 0.03 a frame.
        Assert.Equal(0.09f, slider.Value, 3);
    }

    [Fact]
    public void A_reported_zero_shows_zero_at_once_and_the_fill_goes_on_from_its_own_value()
    {
        Setting(0f, 0f);
        bar.SetValue(0.8f);
        fixture.Host.Step(30);

        bar.SetValue(0f);
        Assert.Equal(0f, slider.Value);
        fixture.Host.Step();
        // The fill stood near 0.5 when zero was reported, and one frame of creep adds only about
        // 0.0003, so passing 0.5 proves it did not restart from zero.
        Assert.True(slider.Value > 0.5f, $"the fill went on from its own value, shows {slider.Value}");
    }

    [Fact]
    public void A_setting_on_an_inactive_object_only_stores_and_a_new_setting_keeps_the_reported_value()
    {
        bar.SceneObject.SetActive(false);
        bar.SetValue(0.4f);
        Setting(0.5f, 1f);
        // The pace is wait rate over run time, 0.5 / 1, and is stored although the object is
        // inactive.
        Assert.Equal(0.5f, bar.avgV);

        bar.SceneObject.SetActive(true);
        fixture.Host.Step(30);
        // Activation alone does not start the pacing; the bar needs a Setting call made while it
        // is active.
        Assert.Equal(0f, slider.Value);

        Setting(0.5f, 1f);
        fixture.Host.Step(30);
        Assert.Equal(0.4f, bar.tgtValue);
        Assert.Equal(0.25f, slider.Value, 2);
    }

    [Fact]
    public void A_bar_whose_owning_UI_is_gone_drops_the_finish_call_and_lets_the_function_go()
    {
        fixture.Run("held = setmetatable({}, { __mode = 'k' }) held[onFinish] = true");
        var owner = (LuaTable)fixture.Lua.GetPath("owner")!;
        bar.Setting(owner, 0.5f, 0.5f, (LuaFunction)fixture.Lua.GetPath("onFinish")!);
        bar.SetValue(1f);
        owner.Dispose();

        fixture.Host.Step(120);

        Assert.Equal(1f, slider.Value);
        Assert.Equal(0, Finished);
        Assert.Empty(fixture.Errors);
        // The weak-keyed table does not keep the function alive, so once the global is cleared an
        // entry left after collection would mean the bar still holds it.
        fixture.Run("onFinish = nil");
        fixture.Lua.CollectGarbage();
        Assert.Equal(0.0, (double)fixture.Run("local n = 0 for _ in pairs(held) do n = n + 1 end return n")[0]!);
    }
}
