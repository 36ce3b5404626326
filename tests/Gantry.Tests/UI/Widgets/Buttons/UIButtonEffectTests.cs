/*
 * Drives a UIButtonEffect by calling its pointer handlers directly and checks which state clip was
 * played last, which sounds reached Lua and which events were raised. Each test builds its button
 * with NewButton, which joins the state records and the component fields into a fixture template
 * and runs one frame. The constructor binds a Lua audio manager that records each sound, and
 * Sounds reads that record. Hold tests set the frame time to 0.01 seconds, so that a hold time
 * becomes a number of frames.
 */
using Gantry.Audio;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;
using Gantry.Tests.UI.Widgets.Anim;
using Gantry.UI.Widgets.Anim;
using Gantry.UI.Widgets.Buttons;

namespace Gantry.Tests.UI.Widgets.Buttons;

/// <summary>The button effect over a fixture template with every state clip, its sounds heard by a Lua audio manager.</summary>
public sealed class UIButtonEffectTests : IDisposable
{
    /// <summary>
    /// NewButton searches this text for the exact end of the UIButtonEffect entry to insert fields
    /// there. If the spacing changes, the replacement finds nothing and the fields are silently
    /// left out.
    /// </summary>
    private const string Effect = """{ "type": "Button" }, { "type": "UIButtonEffect" },""";

    private readonly AniFixture fixture = new();

    public UIButtonEffectTests()
    {
        // Each sound is stored as kind:id:window, so "3:101:0" means kind 3, id 101, window 0. The
        // fixture field is initialised before this body runs, so its Lua state is ready here.
        fixture.Lua.DoString("sounds = {} manager = { onPlayFromCsharp = function(kind, id, window) sounds[#sounds + 1] = kind .. ':' .. id .. ':' .. window end }", "=manager");
        AudioHub.Instance!.BindAudioManagerLua((LuaTable)fixture.Lua.GetPath("manager")!);
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Reading empties the record, so a second read returns only what was played since the first.
    /// Several sounds come back joined by spaces, and none gives an empty string.
    /// </summary>
    private string Sounds => (string)fixture.Lua.DoString("local s = table.concat(sounds, ' ') sounds = {} return s", "=sounds")[0]!;

    /// <summary>A button whose six state clips are sprite records, and whose "Pressed" may be the one-second clip "grow".</summary>
    private (UIButtonEffect Effect, UIAni2 Ani) NewButton(string effectFields = "", bool pressedClip = false)
    {
        // Pressed is added last because it alone can vary: a sprite record by default, or a timed
        // clip for the test that needs a press lasting several frames.
        var states = new[] { "Normal", "Highlighted", "Disabled", "Lock", "Select" }
            .Select(name => $$"""{ "name": "{{name}}", "type": 5, "sourceImage": { "asset": "ui/anim/star.png" } }""")
            .Append(pressedClip
                ? """{ "name": "Pressed", "type": 1, "clipAni": { "asset": "ui/anim/grow.anim" } }"""
                : """{ "name": "Pressed", "type": 5, "sourceImage": { "asset": "ui/anim/star.png" } }""");
        var ani = fixture.Player(string.Join(",", states), components: Effect.Replace("\"UIButtonEffect\" }", $$"""
            "UIButtonEffect", "fields": { {{effectFields}} } }
            """, StringComparison.Ordinal));
        fixture.Host.Step(1);
        return (ani.GetComponent<UIButtonEffect>()!, ani);
    }

    /// <summary>
    /// No input module runs here to prepare the event, so it starts out eligible for a click. The
    /// long-press test relies on this to see the effect withdraw it.
    /// </summary>
    private static PointerEventData Pointer(int button = 0) => new(PointerInputModule.LeftMouseId) { Button = button, EligibleForClick = true };

    /// <summary>
    /// A steady interval of 0.2 fires at 0.2, 0.4 and 0.6 within 0.65 seconds, hence 3. In the
    /// quick mode with 0.3 and 0.2, the 5 clicks in 1.2 seconds lie between the 4 of a steady 0.3
    /// and the 6 of a steady 0.2, so the interval must shorten on the way. In the last row
    /// HoldClick wins over HoldMultiClick: one click, not one every 0.05 seconds.
    /// </summary>
    public static TheoryData<string, float, int, bool> LongPresses => new()
    {
        // fields, seconds held, hold clicks, pointer-up events of the single hold
        { "\"HoldClick\": true, \"HoldDelay\": 0.3", 0.35f, 1, true },
        { "\"HoldClick\": true, \"HoldDelay\": 0.3", 0.25f, 0, false },
        { "\"HoldMultiClick\": true, \"Interval\": 0.2", 0.65f, 3, false },
        { "\"HoldMultiQuickClick\": true, \"IntervalMax\": 0.5, \"IntervalMin\": 0.2", 1.5f, 3, false },
        { "\"HoldMultiQuickClick\": true, \"IntervalMax\": 0.3, \"IntervalMin\": 0.2", 1.2f, 5, false },
        { "\"HoldClick\": true, \"HoldMultiClick\": true, \"HoldDelay\": 0.3, \"Interval\": 0.05", 1f, 1, true },
    };

    [Theory]
    [MemberData(nameof(LongPresses))]
    public void A_long_press_raises_its_hold_events_by_mode_and_hold_time_and_then_no_click(string fields, float held, int holdClicks, bool holdPointerUp)
    {
        fixture.Host.FrameDelta = 0.01f;
        var (effect, _) = NewButton("\"longClick\": true, " + fields);
        var (clicks, ups) = (0, 0);
        effect.onHoldClick.AddListener(() => clicks++);
        effect.onHoldPointerUp.AddListener(() => ups++);
        var pointer = Pointer();

        effect.OnPointerDown(pointer);
        // Rounding guards against float error in the division: 0.35 / 0.01 must give 35 frames,
        // and plain truncation could lose one.
        fixture.Host.Step((int)MathF.Round(held / 0.01f));
        effect.OnPointerUp(pointer);

        Assert.Equal(holdClicks, clicks);
        Assert.Equal(holdPointerUp ? 1 : 0, ups);
        // A hold that fired takes away the event's eligibility, so its release does not count as a
        // click too. A hold too short to fire, such as 0.25 against a delay of 0.3, leaves it set.
        Assert.Equal(holdClicks == 0, pointer.EligibleForClick);
    }

    [Fact]
    public void A_curve_sets_the_rate_of_hold_clicks_and_an_interrupt_stops_them_until_the_next_press()
    {
        fixture.Host.FrameDelta = 0.01f;
        // Both keys hold the value 4, so the curve is flat at four clicks a second, one every 0.25
        // seconds. The first 60 frames (0.6 seconds) give two clicks, and the 30 frames (0.3
        // seconds) of the new press give one more.
        var (effect, _) = NewButton("\"longClick\": true, \"HoldMultiCurveClick\": true, \"HoldMultiCurve\": { \"keys\": [[0, 4], [10, 4]] }");
        var clicks = 0;
        effect.onHoldClick.AddListener(() => clicks++);

        effect.OnPointerDown(Pointer());
        fixture.Host.Step(60);
        Assert.Equal(2, clicks);
        effect.InterruptMultiClick();
        fixture.Host.Step(60);
        Assert.Equal(2, clicks);

        effect.OnPointerUp(Pointer());
        effect.OnPointerDown(Pointer());
        fixture.Host.Step(30);
        Assert.Equal(3, clicks);
    }

    /// <summary>
    /// With no fields the press plays 101; a soundID replaces it, while -1 or useSound false
    /// silences it. With isNormalClickAndDisableSound set, 103 is played unless disableSoundID
    /// names another. The Pressed clip plays in each case, even a silent one.
    /// </summary>
    [Theory]
    [InlineData("", "3:101:0")]
    [InlineData("\"soundID\": 7", "3:7:0")]
    [InlineData("\"soundID\": -1", "")]
    [InlineData("\"useSound\": false", "")]
    [InlineData("\"isNormalClickAndDisableSound\": true", "3:103:0")]
    [InlineData("\"isNormalClickAndDisableSound\": true, \"disableSoundID\": 9", "3:9:0")]
    public void A_press_plays_the_click_sound_by_the_id_rule(string fields, string heard)
    {
        var (effect, ani) = NewButton(fields);

        effect.OnPointerDown(Pointer());

        Assert.Equal(heard, Sounds);
        Assert.Equal("Pressed", ani.lastAniName);
    }

    /// <summary>
    /// The press plays sound 103 in both cases. Without a lock function the button stays on Lock;
    /// with one, the function is called and the Pressed clip plays.
    /// </summary>
    [Theory]
    [InlineData(false, "Lock")]
    [InlineData(true, "Pressed")]
    public void A_locked_button_rests_on_Lock_and_a_press_sounds_103_and_reacts_only_when_the_scripts_handle_it(bool withLockFunc, string shown)
    {
        var (effect, ani) = NewButton();
        var lockFunc = withLockFunc ? fixture.Note("locked") : null;

        effect.SetLocked(true, lockFunc, false);
        Assert.Equal("Lock", ani.lastAniName);
        effect.OnPointerDown(Pointer());

        Assert.Equal("3:103:0", Sounds);
        Assert.Equal(shown, ani.lastAniName);
        Assert.Equal(withLockFunc ? "locked" : "", fixture.Calls);
    }

    /// <summary>
    /// The function passed while unlocking is ignored and the one from locking stays, but the third
    /// argument is stored in lockClickEnable on either call.
    /// </summary>
    [Fact]
    public void Unlocking_keeps_the_lock_function_and_always_takes_the_click_switch()
    {
        var (effect, ani) = NewButton();
        var lockFunc = fixture.Note("locked");
        effect.SetLocked(true, lockFunc, false);

        effect.SetLocked(false, fixture.Note("other"), true);

        Assert.Same(lockFunc, effect.lockFunc);
        Assert.True(effect.lockClickEnable);
        Assert.Equal("Normal", ani.lastAniName);
    }

    [Fact]
    public void Hovering_plays_Highlighted_and_leaving_restores_Normal_but_a_selected_button_ignores_the_pointer()
    {
        var (effect, ani) = NewButton();

        effect.OnPointerEnter(Pointer());
        Assert.Equal("Highlighted", ani.lastAniName);
        effect.OnPointerExit(Pointer());
        Assert.Equal("Normal", ani.lastAniName);

        effect.SetSelected(true);
        effect.OnPointerEnter(Pointer());
        Assert.Equal("Select", ani.lastAniName);
    }

    [Fact]
    public void With_the_queue_on_Disabled_waits_until_the_pressed_clip_has_ended()
    {
        var (effect, ani) = NewButton("\"queueAniEnabled\": true", pressedClip: true);
        effect.OnPointerDown(Pointer());
        fixture.Host.Step(2);

        effect.GetComponent<Button>()!.Interactable = false;
        effect.SetInteractable(false);
        // With the two frames above, seven frames have passed and the one-second clip is still
        // running; the six below bring it to thirteen, past its end. These counts depend on the
        // fixture's frame time.
        fixture.Host.Step(5);
        Assert.Equal("Pressed", ani.lastAniName);
        fixture.Host.Step(6);

        Assert.Equal("Disabled", ani.lastAniName);
    }

    /// <summary>
    /// Button index 1 counts as a right click and index 0 does not, so two clicks raise one event.
    /// The padding is 15 in the second and fourth components, with no field set in the template.
    /// </summary>
    [Fact]
    public void A_right_click_is_reported_and_the_default_padding_widens_the_touch_area_at_the_bottom_and_top()
    {
        var (effect, _) = NewButton();
        var rightClicks = 0;
        effect.onRightClick.AddListener(() => rightClicks++);

        effect.OnPointerClick(Pointer(button: 1));
        effect.OnPointerClick(Pointer());

        Assert.Equal(1, rightClicks);
        Assert.Equal(new System.Numerics.Vector4(0, 15, 0, 15), effect.GetComponent<Image>()!.RaycastPadding);
    }

    /// <summary>
    /// The script receives a four-part vector: the point is in x and y, while z and w are zero.
    /// </summary>
    [Fact]
    public void A_press_hands_the_scripts_its_point_in_the_buttons_rectangle()
    {
        var (effect, _) = NewButton();
        effect.setPointerDownFunc((LuaFunction)fixture.Lua.DoString("return function(at) pressedAt = at.x .. ',' .. at.y .. ',' .. at.z .. ',' .. at.w end", "=down")[0]!);

        effect.OnPointerDown(new PointerEventData(PointerInputModule.LeftMouseId) { Position = new System.Numerics.Vector2(10, 20) });

        Assert.Equal("10,20,0,0", fixture.Lua.GetPath("pressedAt"));
    }
}
