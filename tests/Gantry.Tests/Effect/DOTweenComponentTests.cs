/*
 * Drives the tween component on one scene object, partly through Lua scripts and partly by direct
 * calls, and checks positions and callbacks after a counted number of frames. The constructor sets
 * the frame length, hands the object to Lua, adds the component from there and defines the script
 * helpers. Callbacks made by note append their name to the Lua list "order", which Order reads
 * back, so the list shows which callbacks ran, how often and in which sequence. KillTween
 * returning 0 serves as proof that no tween is left running.
 */
using System.Numerics;
using Gantry.Effect;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Tests.Lua;

namespace Gantry.Tests.Effect;

/// <summary>The tween component driven by scripts on the real interpreter, in frames of an eighth of a second.</summary>
public sealed class DOTweenComponentTests : IDisposable
{
    private readonly LuaHostFixture game = new();
    private readonly LuaState lua;
    private readonly SceneObject holder = new("holder", withRect: true);
    private readonly DOTweenComponent tweens;

    public DOTweenComponentTests()
    {
        // Eight frames make one second, and 0.125 is exact in binary, so adding frames gives no
        // rounding error.
        game.Host.FrameDelta = 0.125f;
        lua = game.PreparedState();
        lua.SetPath("holder", holder);
        // note(name) builds a callback that logs its name; fails(f) returns the error message of
        // f, or "no error" when it succeeds, so a missing error shows up in the comparison.
        lua.DoString("""
            tweens = GameObjectExtension.GetOrAddComponent(holder, "Gantry.Effect.DOTweenComponent")
            order = {}
            function note(name) return function() order[#order + 1] = name end end
            function fails(f, ...) local ok, message = pcall(f, ...) return not ok and message or "no error" end
            """);
        tweens = holder.GetComponent<DOTweenComponent>()!;
    }

    public void Dispose() => game.Dispose();

    private Transform Transform => holder.Transform;

    private RectTransform Rect => holder.RectTransform!;

    /// <summary>
    /// Lua doesn't promise an order when walking a table, so the entries are sorted by their
    /// numeric key.
    /// </summary>
    private string[] Order() => ((LuaTable)lua.GetPath("order")!).Pairs().OrderBy(p => (double)p.Key).Select(p => (string)p.Value!).ToArray();

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_sequence_table_runs_its_steps_in_order_with_joins_and_calls_each_callback_once_in_order()
    {
        // The move takes 0 to 1 s and the joined rotation 0 to 0.5 s beside it. The string is
        // skipped, and so is the scale step, which has no duration. The second move takes 1 to 1.5
        // s.
        lua.DoString("""
            tweens:DoSequence({ tween = {
              { type = "move", endValue = { x = 4, y = 0, z = 0 }, duration = 1, ease = 1, isJoin = false },
              { type = "rotate", endValue = { x = 0, y = 90, z = 0 }, duration = 0.5, ease = 1, isJoin = true, cb = note("rotated") },
              "not a step",
              { type = "scale", endValue = { x = 9, y = 9, z = 9 }, isJoin = false, cb = note("never") },
              { type = "move", endValue = { x = 4, y = 2, z = 0 }, duration = 0.5, ease = 1, isJoin = false, cb = note("moved up") },
            }, cb = note("done") })
            """);

        // 4 frames are 0.5 s: half of the move, so x is 2 of 4, and the whole rotation.
        game.Host.Step(4);
        AssertNear(new Vector3(2, 0, 0), Transform.Position);
        Assert.Equal(90f, Transform.EulerAngles.Y, 2);
        Assert.Equal(["rotated"], Order());
        game.Host.Step(4);
        AssertNear(new Vector3(4, 0, 0), Transform.Position);
        // 2 more frames are 0.25 s of the 0.5 s second move, so y is 1 of 2.
        game.Host.Step(2);
        AssertNear(new Vector3(4, 1, 0), Transform.Position);
        Assert.Equal(["rotated"], Order());
        game.Host.Step(2);
        AssertNear(new Vector3(4, 2, 0), Transform.Position);
        Assert.Equal(["rotated", "moved up", "done"], Order());
        // Runs on past the end to show that no callback comes twice and that the skipped scale
        // left the object at its size.
        game.Host.Step(4);
        Assert.Equal(3, Order().Length);
        Assert.Equal(Vector3.One, Transform.LocalScale);
    }

    [Fact]
    public void A_joined_first_step_starts_at_once_and_a_table_without_steps_does_nothing()
    {
        // The first three calls have no steps, so not even their final callbacks run. In the last
        // one the first step has nothing to join and starts at time 0: after 2 of its 4 frames x
        // is 1 of 2.
        lua.DoString("""
            tweens:DoSequence(nil)
            tweens:DoSequence({ cb = note("no steps") })
            tweens:DoSequence({ tween = {}, cb = note("empty") })
            tweens:DoSequence({ tween = { { type = "move", endValue = { x = 2 }, duration = 0.5, ease = 1, isJoin = true } } })
            """);

        game.Host.Step(2);
        AssertNear(new Vector3(1, 0, 0), Transform.Position);
        game.Host.Step(4);
        Assert.Empty(Order());
        Assert.Equal(0, tweens.KillTween());
    }

    [Theory]
    [InlineData("""tweens:Scale(2, 1, 5)""", "DOTweenComponent.Scale: mode 5")]
    [InlineData("""tweens:Scale(2, 1, -1)""", "DOTweenComponent.Scale: mode -1")]
    [InlineData("""tweens:DoSequence({ tween = { OK, { type = "move", duration = 1, isJoin = false } } })""", "step 2 lacks the 3-vector \"endValue\"")]
    [InlineData("""tweens:DoSequence({ tween = { OK, { type = "move", endValue = 5, isJoin = false } } })""", "step 2 lacks the 3-vector \"endValue\"")]
    [InlineData("""tweens:DoSequence({ tween = { OK, { type = "move", endValue = { x = 1 } } } })""", "step 2 lacks the boolean \"isJoin\"")]
    [InlineData("""tweens:DoSequence({ tween = { OK, { type = "other", endValue = { x = 1 }, isJoin = 1 } } })""", "step 2 lacks the boolean \"isJoin\"")]
    [InlineData("""tweens:DoSequence({ tween = { OK, { type = 3, endValue = { x = 1 }, isJoin = false } }, cb = note("final") })""", "step 2 has a \"type\" that is not a string (number)")]
    public void Bad_input_is_a_Lua_error_naming_the_operation_and_field_and_starts_nothing(string call, string expected)
    {
        // A valid first step. Had the sequence started before all its steps were checked, this one
        // would move the object and log its callback.
        lua.DoString("""OK = { type = "move", endValue = { x = 5, y = 5, z = 5 }, duration = 0.25, isJoin = false, cb = note("first step") }""");

        // The call text is placed inside a Lua function, so that the error is caught by fails and
        // comes back as a string.
        var message = (string)lua.DoString($"return fails(function() {call} end)")[0]!;

        Assert.Contains(expected, message);
        // 1 s is well beyond the 0.25 s of the valid step, enough for a wrongly started tween to
        // show.
        game.Host.Step(8);
        Assert.Equal((Vector3.Zero, Vector3.One), (Transform.Position, Transform.LocalScale));
        Assert.Empty(Order());
        Assert.Equal(0, tweens.KillTween());
    }

    [Fact]
    public void An_unscaled_full_move_reaches_its_end_under_time_scale_0_and_its_id_pauses_and_plays_it()
    {
        // Scaled time stands still now, so only a tween on unscaled time can advance; the last
        // argument of the call below asks for that.
        Time.TimeScale = 0f;
        var id = (double)lua.DoString("""return tweens:UITweenMoveFull({ x = 100, y = 50, z = 0 }, 0.5, note("arrived"), 1, true)""")[0]!;

        game.Host.Step(2);
        Assert.Equal(new Vector2(50, 25), Rect.AnchoredPosition);
        // The id plus one belongs to no tween, so pausing it gives false. Pause and play happen
        // between two frames and cost the move no time.
        Assert.Equal([true, false, true], lua.DoString($"return tweens:PauseTween({id}), tweens:PauseTween({id + 1}), tweens:PlayTween({id})"));
        game.Host.Step(2);
        Assert.Equal(new Vector2(100, 50), Rect.AnchoredPosition);
        Assert.Equal(["arrived"], Order());

        // Without the last argument the move uses scaled time, so 8 frames leave it where it was.
        lua.DoString("""tweens:UITweenMoveFull({ x = 0, y = 0, z = 0 }, 0.5, note("scaled"))""");
        game.Host.Step(8);
        Assert.Equal(new Vector2(100, 50), Rect.AnchoredPosition);
        Assert.Equal(["arrived"], Order());
    }

    [Fact]
    public void Callbacks_are_released_after_their_one_call_when_their_tween_is_killed_and_when_a_sequence_is_refused()
    {
        // The table has weak keys, so a callback stays in it only while something else still
        // refers to it. The calls cover a finished move, a move to be killed, a refused sequence
        // and a sequence without a usable step.
        lua.DoString("""
            held = setmetatable({}, { __mode = "k" })
            local function hold(f) held[f] = true return f end
            tweens:DoMove({ x = 1, y = 0, z = 0 }, 0.25, hold(note("moved")))
            tweens:UITweenMove({ x = 5, y = 0, z = 0 }, 5, hold(note("never")))
            fails(function() tweens:DoSequence({ tween = { { endValue = { x = 1 }, isJoin = false, cb = hold(note("never")) }, { isJoin = true } }, cb = hold(note("never")) }) end)
            tweens:DoSequence({ tween = { 5 }, cb = hold(note("never")) })
            """);
        // 0.5 s finishes the 0.25 s move, while the 5 s one still runs and is ended by KillTween.
        game.Host.Step(4);
        tweens.KillTween();

        // Weak entries go only when the collector runs, so collect before counting.
        lua.CollectGarbage();
        Assert.Equal(["moved"], Order());
        Assert.Equal(0.0, (double)lua.DoString("local n = 0 for _ in pairs(held) do n = n + 1 end return n")[0]!);
    }

    [Fact]
    public void Destroying_the_component_mid_tween_calls_no_Lua_callback()
    {
        lua.DoString("""
            tweens:DoMove({ x = 1, y = 0, z = 0 }, 0.5, note("move"))
            tweens:UITweenMove({ x = 10, y = 0, z = 0 }, 0.5, note("ui move"))
            tweens:DoRotateAround({ x = 0, y = 0, z = 0 }, { x = 0, y = 0, z = 0 }, { x = 0, y = 90, z = 0 }, 0.5, note("orbit"))
            tweens:DoSequence({ tween = { { type = "move", endValue = { x = 3 }, duration = 0.5, isJoin = false, cb = note("step") } }, cb = note("sequence") })
            """);
        // 2 of 4 frames: all four tweens are halfway when the component is destroyed.
        game.Host.Step(2);

        EngineObject.Destroy(tweens);
        // Goes on past the time at which the callbacks would have been due.
        game.Host.Step(8);
        Assert.Empty(Order());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_second_ui_move_completes_the_first_while_a_second_move_to_x_kills_it_silently()
    {
        lua.DoString("""
            tweens:UITweenMove({ x = 10, y = 0, z = 0 }, 1, note("first"))
            tweens:UITweenMove({ x = 20, y = 0, z = 0 }, 1, note("second"))
            """);
        // No frame has passed: the second call itself put the first move at its end, x 10, and ran
        // its callback.
        Assert.Equal(["first"], Order());
        Assert.Equal(10f, Rect.AnchoredPosition.X);
        game.Host.Step(8);
        Assert.Equal(["first", "second"], Order());
        Assert.Equal(20f, Rect.AnchoredPosition.X, 3);

        // y and z get values of their own to show that UIMoveToX changes x alone.
        Rect.AnchoredPosition3D = new Vector3(0, 7, 1);
        tweens.UIMoveToX(100f, 1f);
        game.Host.Step(2);
        // Starts at 0.25 s, with the first move still running, and 8 frames then cover its full
        // second.
        tweens.UIMoveToX(-100f, 1f);
        game.Host.Step(8);
        Assert.Equal(new Vector3(-100, 7, 1), Rect.AnchoredPosition3D);
        Assert.Equal(0, tweens.KillTween());
    }

    [Theory]
    [InlineData("UITweenMove")]
    [InlineData("UITweenMoveFull")]
    public void A_move_started_by_the_callback_of_the_move_a_later_call_completes_gives_way_to_that_later_call(string method)
    {
        // The second outer call completes the first move, whose callback starts a move to 30 while
        // that call is still in progress. The outer call must still win: x ends at 20 and "from
        // the callback" is never logged. With two dollar signs, only doubled braces insert the
        // method name.
        lua.DoString($$"""
            tweens:{{method}}({ x = 10, y = 0, z = 0 }, 1, function()
              order[#order + 1] = "first"
              tweens:{{method}}({ x = 30, y = 0, z = 0 }, 1, note("from the callback"))
            end)
            tweens:{{method}}({ x = 20, y = 0, z = 0 }, 1, note("second"))
            """);
        game.Host.Step(12);

        Assert.Equal(20f, Rect.AnchoredPosition.X, 3);
        Assert.Equal(["first", "second"], Order());
        Assert.Equal(0, tweens.KillTween());
    }

    [Fact]
    public void Move_to_x_then_deactivate_ignores_a_call_while_moving_and_moves_again_after()
    {
        // The call to -4 comes at half time and is ignored: after 4 frames in all the object is at
        // 4 and inactive.
        tweens.MoveToXSetActive(4f, 0.5f, activeWhenEnd: false);
        game.Host.Step(2);
        tweens.MoveToXSetActive(-4f, 0.5f, activeWhenEnd: false);
        game.Host.Step(2);
        Assert.Equal((4f, false), (Transform.LocalPosition.X, holder.ActiveSelf));

        tweens.MoveToXSetActive(8f, 0.5f, activeWhenEnd: true);
        // The object was inactive, so the new call has to activate it at once, before any frame.
        Assert.True(holder.ActiveSelf);
        game.Host.Step(4);
        Assert.Equal((8f, true), (Transform.LocalPosition.X, holder.ActiveSelf));
    }

    [Fact]
    public void Rotating_around_a_point_orbits_by_the_negated_change_of_y_about_the_world_up_axis()
    {
        Transform.Position = new Vector3(0, 0, 5);
        // A y change of 90 turns the object by -90 about the centre: (0, 0, 5) goes to (-5, 0, 0),
        // and the angle reads 270. Only the end after 1 s is checked, so the shape of the easing
        // doesn't matter.
        tweens.DoRotateAround(new Vector3(0, 0, 0), Vector3.Zero, new Vector3(0, 90, 0), 1f, null, easeType: 27);

        game.Host.Step(8);
        AssertNear(new Vector3(-5, 0, 0), Transform.Position);
        Assert.Equal(270f, Transform.EulerAngles.Y, 2);
    }
}
