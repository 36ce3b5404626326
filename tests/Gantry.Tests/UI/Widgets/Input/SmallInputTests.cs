/*
 * Covers several small input components, one or two tests each: quick taps, key listening, gyro
 * tilt, desktop-only objects, alpha hit tests and tap effects. The tests share only the fixture.
 * Where timing matters they set FrameDelta first, so a number of frames stands for a known time.
 * Some call the component's methods directly, others go through simulated input and a frame.
 */
using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Events;
using Gantry.Lua;
using Gantry.UI.Widgets.Input;
using Gantry.Util.Components;

namespace Gantry.Tests.UI.Widgets.Input;

/// <summary>Quick taps, the key listener, the gyro tilt, desktop-only objects and alpha hit tests.</summary>
public sealed class SmallInputTests : IDisposable
{
    private readonly InputFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Three taps are needed. Gaps of 0.1 and 0.15 seconds keep the run going, while a gap of 0.25
    /// breaks it. Six taps at 0.15 fire twice, because the count starts again after firing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.0, 0.1, 0.25 }, 1)]
    [InlineData(new[] { 0.0, 0.1, 0.35 }, 0)]
    [InlineData(new[] { 0.0, 0.15, 0.3, 0.45, 0.6, 0.75 }, 2)]
    [InlineData(new[] { 0.0, 0.5, 1.0 }, 0)]
    public void Quick_taps_fire_only_while_each_comes_within_the_window_of_the_one_before(double[] tapTimes, int fired)
    {
        var element = fixture.FullScreen("Layer");
        var quick = element.AddComponent<QuickClick>();
        quick.SetQuickClickCnt(3);
        var count = 0;
        quick.SetQuickClickAction(() => count++);
        // Frames of 0.05 seconds make the tap times fall on frame boundaries.
        fixture.Host.FrameDelta = 0.05f;
        fixture.Host.Step();
        var start = Gantry.Engine.Loop.Time.Elapsed;

        foreach (var at in tapTimes)
        {
            // The small allowance keeps a float error in the elapsed time from delaying a tap by a
            // whole frame.
            fixture.Host.StepUntil(() => Gantry.Engine.Loop.Time.Elapsed - start >= at - 0.001);
            quick.OnPointerClick(new PointerEventData(0));
        }

        Assert.Equal(fired, count);
    }

    [Fact]
    public void The_key_listener_reports_downs_and_ups_of_its_keys_and_refuses_unknown_numbers()
    {
        fixture.Lua.DoString("""
            seen = {}
            listener = { onKeyDown = function(self, key) table.insert(seen, 'down ' .. key) end,
                         onKeyUp = function(self, key) table.insert(seen, 'up ' .. key) end }
            """);
        var listener = new SceneObject("Keys").AddComponent<KeyListener>();
        // The Lua functions take self as their first argument, so the table is bound as a class.
        listener.BindLua((LuaTable)fixture.Lua.DoString("return listener")[0]!, isClass: true);
        listener.AddKey((int)KeyCode.A);
        listener.AddKey((int)KeyCode.Space);
        // Adding A again must not list it twice, and the next number is no known key, so it is
        // refused with an error in the log.
        listener.AddKey((int)KeyCode.A);
        listener.AddKey(987654);

        fixture.Input.PressKey(KeyCode.A);
        fixture.Host.Step();
        // Space goes down in the same frame in which A goes up; the expected text has the release
        // of A first.
        fixture.Input.PressKey(KeyCode.Space);
        fixture.Input.ReleaseKey(KeyCode.A);
        fixture.Host.Step();
        fixture.Input.ReleaseKey(KeyCode.Space);
        // B was never added, so its press must not be reported.
        fixture.Input.PressKey(KeyCode.B);
        fixture.Host.Step();

        Assert.Equal([(int)KeyCode.A, (int)KeyCode.Space], listener.monitor);
        Assert.Equal($"down {(int)KeyCode.A},up {(int)KeyCode.A},down {(int)KeyCode.Space},up {(int)KeyCode.Space}",
            fixture.Lua.DoString("return table.concat(seen, ',')")[0]);
        Assert.Contains(fixture.Log.Errors, entry => entry.Message.Contains("987654"));
    }

    [Fact]
    public void A_callback_that_changes_the_keys_stops_that_frames_scan()
    {
        fixture.Lua.DoString("""
            seen = {}
            listener = { onKeyDown = function(self, key) table.insert(seen, key) self.component:RemoveKey(key) end }
            """);
        var listener = new SceneObject("Keys").AddComponent<KeyListener>();
        // This gives the Lua callback a way back to the component, so that it can remove a key
        // while the keys are being scanned.
        fixture.Lua.SetPath("listener.component", listener);
        listener.BindLua((LuaTable)fixture.Lua.DoString("return listener")[0]!, isClass: true);
        listener.AddKey((int)KeyCode.A);
        listener.AddKey((int)KeyCode.B);

        // Both keys go down in one frame. The callback for A changes the list, which ends the
        // scan, so the press of B is not reported although B stays in the list.
        fixture.Input.PressKey(KeyCode.A);
        fixture.Input.PressKey(KeyCode.B);
        fixture.Host.Step();

        Assert.Equal($"{(int)KeyCode.A}", fixture.Lua.DoString("return table.concat(seen, ',')")[0]);
        Assert.Equal([(int)KeyCode.B], listener.monitor);
    }

    /// <summary>
    /// The offset is the angle minus the rest angle, brought into the range above -180 up to and
    /// including 180. For example, 350 - 10 = 340 becomes -20, and -725 becomes -5 after two full
    /// turns.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 0)]
    [InlineData(350, 10, -20)]
    [InlineData(10, 350, 20)]
    [InlineData(190, 0, -170)]
    [InlineData(180, 0, 180)]
    [InlineData(-725, 0, -5)]
    public void Offsets_from_the_rest_angle_wrap_into_the_half_turn_either_way(float angle, float rest, float offset) =>
        Assert.Equal(offset, GyroRotator.Offset(rest, angle), 3);

    /// <summary>
    /// With a limit of 20 the tilt keeps full speed up to 8, then falls evenly to 0 at 20: at 16 it
    /// is (20 - 16) / (20 - 8) = 1/3. The sign of the offset does not matter, and past the limit
    /// the result stays 0.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(8, 1)]
    [InlineData(16, 1 / 3f)]
    [InlineData(20, 0)]
    [InlineData(-16, 1 / 3f)]
    [InlineData(30, 0)]
    public void The_tilt_slows_from_forty_percent_of_the_limit_and_stops_at_it(float offset, float damping) =>
        Assert.Equal(damping, GyroRotator.Damping(offset, 20), 4);

    [Fact]
    public void The_gyro_rotator_tilts_against_the_rate_never_past_its_limit_and_rests_again_when_disabled()
    {
        new SceneObject("Gyro").AddComponent<GyroManager>();
        var card = new SceneObject("Card");
        // The angle the card has at the start is its rest angle, so the limits checked below lie
        // around 10 and not around 0.
        card.Transform.LocalEulerAngles = new Vector3(0, 10, 0);
        var rotator = card.AddComponent<GyroRotator>();
        fixture.Host.FrameDelta = 0.1f;
        fixture.Host.Step();

        rotator.OnUpdateRotationRate(0, -1, 0);
        // The tilt runs against the rate: -1 turns the card from 10 to 11 in a frame of 0.1
        // seconds.
        Assert.Equal(11, card.Transform.LocalEulerAngles.Y, 3);
        // However many strong turns follow, the card stops 20 degrees from rest, at 30.
        for (var i = 0; i < 200; i++) rotator.OnUpdateRotationRate(0, -50, 0);
        Assert.Equal(30, card.Transform.LocalEulerAngles.Y, 3);
        // This rate goes the whole way from the simulated sensor to the rotator. A single frame
        // takes the card from one limit to the other, 10 - 20 = -10, so being at a limit does not
        // block the way back.
        fixture.Input.SetGyroRotationRate(new Vector3(0, 1000, 0));
        fixture.Host.Step();
        Assert.Equal(-10, Wrapped(card.Transform.LocalEulerAngles.Y), 3);

        // After this call a new rate must leave the card where it is; disabling the component then
        // puts it back to its rest angle.
        rotator.PauseSelf(false);
        rotator.OnUpdateRotationRate(0, 5, 0);
        Assert.Equal(-10, Wrapped(card.Transform.LocalEulerAngles.Y), 3);
        rotator.Enabled = false;
        Assert.Equal(new Vector3(0, 10, 0), Round(card.Transform.LocalEulerAngles));
    }

    /// <summary>
    /// With the debug switch off the platform decides; with it on only debugIsPC counts, whatever
    /// the platform is.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(false, false, false, false)]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, true, false)]
    public void Desktop_only_objects_follow_the_platform_or_the_debug_switch(bool debug, bool debugIsPC, bool isPC, bool shown)
    {
        // These settings are static, so each case sets both of them, and does so before the
        // component is added, because the badge is checked without running a frame.
        OnlyActiveInPC.InitIsPC(isPC);
        OnlyActiveInPC.SetDebugMode(debug, debugIsPC);
        var badge = new SceneObject("Badge");
        badge.AddComponent<OnlyActiveInPC>();

        Assert.Equal(shown, badge.ActiveSelf);
        Assert.Equal((debug, debugIsPC), (OnlyActiveInPC.GetDebugMode(out var pretendsPC), pretendsPC));
    }

    [Theory]
    [InlineData(true, 0.1f)]
    [InlineData(false, 0f)]
    public void The_alpha_threshold_is_set_only_for_a_readable_texture(bool readable, float threshold)
    {
        var image = fixture.FullScreen("Picture").GetComponent<Image>()!;
        // The sprite has to be in place before AlphaHitConfig is added, as the threshold is read
        // right afterwards. For an unreadable texture it stays at 0.
        image.Sprite = new Sprite(new Texture(4, 4) { IsReadable = readable }, new Gantry.Engine.Core.Rect(0, 0, 4, 4));
        image.SceneObject.AddComponent<AlphaHitConfig>();

        Assert.Equal(threshold, image.AlphaHitTestMinimumThreshold);
    }

    [Fact]
    public void Tap_effects_come_from_a_pool_reusing_the_oldest_and_the_trail_shows_only_for_a_held_touch()
    {
        fixture.Host.FrameDelta = 0.05f;
        var tapEffect = new SceneObject("Tap");
        var trail = new SceneObject("Trail");
        var touches = new SceneObject("Touches");
        // The object is inactive while the component is added and its two effects are set, so it
        // becomes active only when both are there.
        touches.SetActive(false);
        var effects = touches.AddComponent<UIUpdateClick>();
        (effects.ClickEffect, effects.TrailerEffect) = (tapEffect, trail);
        touches.SetActive(true);
        fixture.Host.Step();

        // Three short taps land at X = 100, 200 and 300. The pool holds two effects, so the third
        // tap takes the oldest, moves it to 300 and puts it last in the list.
        for (var tap = 0; tap < 3; tap++)
        {
            fixture.Input.TouchDown(0, new Vector2(100 * (tap + 1), 100));
            fixture.Host.Step();
            fixture.Input.TouchUp(0);
            fixture.Host.Step(2);
        }
        var pool = effects.Effects.ToList();
        Assert.Equal(2, pool.Count);
        Assert.Equal(new Vector2(300, 100), new Vector2(pool[^1].go.Transform.Position.X, pool[^1].go.Transform.Position.Y));
        Assert.All(pool, record => Assert.True(record.go.ActiveSelf));
        // A touch that lasts one frame is too short to bring up the trail.
        Assert.False(effects.TrailerEffectObj!.ActiveSelf);
        Assert.True(UIUpdateClick.lastTouchTime > 0);

        fixture.Input.TouchDown(0, new Vector2(500, 500));
        // Three frames, 0.15 seconds, are not yet enough to show the trail; two more, 0.25 seconds
        // in all, are.
        fixture.Host.Step(3);
        Assert.False(effects.TrailerEffectObj.ActiveSelf);
        fixture.Host.Step(2);
        Assert.True(effects.TrailerEffectObj.ActiveSelf);
        fixture.Input.TouchMove(0, new Vector2(600, 500));
        fixture.Host.Step();
        Assert.Equal(600, effects.TrailerEffectObj.Transform.Position.X);
        fixture.Input.TouchUp(0);
        fixture.Host.Step(2);
        Assert.False(effects.TrailerEffectObj.ActiveSelf);

        // Thirty frames make 1.5 seconds, after which the effects have run out: they are hidden
        // and their stop time is back at -1.
        fixture.Host.Step(30);
        Assert.All(effects.Effects, record => Assert.Equal((false, -1f), (record.go.ActiveSelf, record.stopTime)));
    }

    /// <summary>
    /// Angles can read back as 0 to 360, so 350 is turned into -10 to compare it with a signed
    /// limit.
    /// </summary>
    private static float Wrapped(float angle) => angle > 180 ? angle - 360 : angle;

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
