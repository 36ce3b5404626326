/*
 * Checks when tweens and sequences write values and call back. Each test builds tweens over a
 * local variable or a scene object, steps a headless host by a fixed frame, and compares the value
 * with what the elapsed time should give. Linear easing is set wherever a midpoint is asserted, so
 * that value is start plus distance times elapsed share. Disposing the host ends each test, and
 * the instance is not shared between tests.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;

namespace Gantry.Engine.Tests.Tween;

/// <summary>Tweens on a headless engine stepped in eighths of a second.</summary>
public sealed class TweenTimingTests : IDisposable
{
    /// <summary>
    /// An eighth is exact in binary floating point, so whole numbers of frames add up without
    /// rounding and some tests can compare times and values exactly.
    /// </summary>
    private const float Frame = 0.125f;
    private readonly HeadlessHost host = new(Frame);

    public void Dispose() => host.Dispose();

    private static Transform NewTransform(string name = "moved") => new SceneObject(name).Transform;

    /// <summary>
    /// Compares by distance and not per component, so small rounding errors in a position do not
    /// fail a test.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_sequence_runs_a_joined_rotate_with_the_appended_move_and_a_callback_once_at_the_end()
    {
        var transform = NewTransform();
        var calls = new List<float>();
        var sequence = Tweens.Sequence()
            .Append(transform.TweenMove(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear))
            .Join(transform.TweenRotate(new Vector3(0, 90, 0), 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add(Time.Elapsed));

        // At 0.25 s the move has covered a quarter of 8 and the shorter rotation half of 90
        // degrees, which shows that both started together.
        host.Step(2);
        AssertNear(new Vector3(2, 0, 0), transform.Position);
        Assert.Equal(45f, transform.EulerAngles.Y, 2);
        host.Step(2);
        Assert.Equal(90f, transform.EulerAngles.Y, 2);
        // Seven frames in, the rotation has been over for three and must hold its end angle while
        // the move goes on.
        host.Step(3);
        Assert.Empty(calls);
        Assert.Equal(90f, transform.EulerAngles.Y, 2);
        // The eighth frame ends the move at 1 s, and the callback must run in that same frame, as
        // the recorded Time.Elapsed shows.
        host.Step();
        AssertNear(new Vector3(8, 0, 0), transform.Position);
        Assert.Equal([1f], calls);
        host.Step(4);
        Assert.Single(calls);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Appended_moves_start_where_the_step_before_ended()
    {
        var transform = NewTransform();
        Tweens.Sequence()
            .Append(transform.TweenMove(new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(transform.TweenMove(new Vector3(4, 4, 0), 0.5f).SetEase(Ease.Linear));

        // At 0.75 s the second move is halfway. It must take its start from where the first one
        // ended: (4, 0, 0) gives (4, 2, 0), whereas a start read at creation would give (2, 2, 0).
        host.Step(6);
        AssertNear(new Vector3(4, 2, 0), transform.Position);
    }

    [Theory]
    [InlineData(2, 0f)]
    [InlineData(3, 10f)]
    public void A_yoyo_alternates_passes_and_ends_where_its_last_pass_ends(int passes, float end)
    {
        var value = 0f;
        Tweens.To(() => value, v => value = v, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(passes, LoopType.Yoyo);

        // At 0.75 s the second pass, going back from 10 to 0, is halfway.
        host.Step(6);
        Assert.Equal(5f, value, 4);
        // Enough frames to finish in either case: 14 in total against the 8 needed for two passes,
        // 18 against 12 for three. An even number of passes ends at the start value, an odd number
        // at the end value.
        host.Step(passes * 4);
        Assert.Equal(end, value, 4);
    }

    [Fact]
    public void A_negative_delay_jumps_into_the_tween_before_its_first_frame()
    {
        var transform = NewTransform();
        transform.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(-0.25f);

        // Asserted before any step: SetDelay itself has already moved the object by 0.25 of 4
        // units.
        AssertNear(new Vector3(1, 0, 0), transform.Position);
        host.Step(2);
        AssertNear(new Vector3(2, 0, 0), transform.Position);
    }

    [Fact]
    public void Restarting_a_paused_delayed_tween_runs_its_delay_again()
    {
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f);
        // Of these 0.5 s, half is delay and half is movement, so the value stands at 0.5.
        host.Step(4);
        Assert.Equal(0.5f, value, 4);
        tween.Pause();
        host.Step(2);
        Assert.Equal(0.5f, value, 4);

        // Restart writes the start value at once, lifts the pause and waits the 0.25 s delay again
        // before the value moves.
        tween.Restart();
        Assert.Equal(0f, value, 4);
        host.Step(2);
        Assert.Equal(0f, value, 4);
        host.Step(2);
        Assert.Equal(0.5f, value, 4);
    }

    [Fact]
    public void Backwards_from_the_middle_returns_to_the_start_and_go_to_shows_the_value_at_that_time()
    {
        var value = 0f;
        // Auto-kill is off so that the tween can still be turned round, moved and inspected after
        // reaching either end.
        var tween = Tweens.To(() => value, v => value = v, 8f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        host.Step(4);
        tween.PlayBackwards();
        // From 0.5 s, two frames back leave 0.25 s, a quarter of 8. The next four frames are more
        // than the two still needed, so the tween must stop at 0 by itself.
        host.Step(2);
        Assert.Equal(2f, value, 4);
        host.Step(4);
        Assert.Equal(0f, value, 4);
        Assert.False(tween.IsPlaying);

        // Goto shows the value at a time without starting playback: the tween stopped at its start
        // and stays stopped.
        tween.Goto(0.5f);
        Assert.Equal(4f, value, 4);
        Assert.False(tween.IsPlaying);
        tween.Goto(1f);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_tween_to_a_value_that_is_not_finite_is_refused_with_an_error_and_writes_nothing(float bad)
    {
        using var log = EngineLog.Capture();
        var transform = NewTransform();
        transform.Position = new Vector3(1, 2, 3);
        var completed = false;
        // The bad number is a component of the target value here and the duration in the next
        // line, so both inputs are checked and two refusals are expected.
        var tween = transform.TweenMove(new Vector3(0, bad, 0), 1f).WithComplete(() => completed = true);
        // The setter throws, so a write could not pass unnoticed.
        var duration = Tweens.To(() => 0f, _ => throw new InvalidOperationException("written"), 1f, bad);

        host.Step(10);
        Assert.Equal(new Vector3(1, 2, 3), transform.Position);
        Assert.False(tween.IsActive);
        Assert.False(duration.IsActive);
        Assert.False(completed);
        Assert.Equal(2, log.Errors.Count(entry => entry.Message.StartsWith("Tween refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void Unscaled_tweens_advance_under_time_scale_0_and_scaled_ones_wait()
    {
        var scaled = 0f;
        var unscaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 0.5f).SetEase(Ease.Linear);
        // Only this tween ignores the time scale, so it gains 0.25 s while the other stands still;
        // two more frames at scale 1 finish it and bring the scaled one to half.
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale: true);
        Time.TimeScale = 0f;

        host.Step(2);
        Assert.Equal((0f, 0.5f), (scaled, unscaled));
        Time.TimeScale = 1f;
        host.Step(2);
        Assert.Equal((0.5f, 1f), (scaled, unscaled));
    }

    [Fact]
    public void Pause_and_play_by_id_report_whether_any_tween_changed()
    {
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f).SetId(7);
        Tweens.To(() => value, v => value = v, 1f, 1f).SetId(7);

        // The return value tells whether any tween changed state: no tween has id 8, the two with
        // id 7 are already playing, and a second Pause finds them paused.
        Assert.False(Tweens.Pause(8));
        Assert.False(Tweens.Play(7));
        Assert.True(Tweens.Pause(7));
        Assert.False(Tweens.Pause(7));
        host.Step(2);
        Assert.Equal(0f, value);
        Assert.True(Tweens.Play(7));
        host.Step();
        // No ease is set here, so the test asks only that the value has moved, not by how much.
        Assert.True(value > 0f);
    }

    [Fact]
    public void Kill_by_target_returns_the_count_and_calls_no_completion_unless_asked()
    {
        var owner = new object();
        var completions = 0;
        var value = 0f;
        for (var i = 0; i < 3; i++) Tweens.To(() => value, v => value = v, 1f, 0.5f).SetTarget(owner).WithComplete(() => completions++);
        Tweens.To(() => 0f, _ => { }, 1f, 0.5f).SetTarget(new object());

        // A fresh object matches no tween's target. The killed tweens are not counted again two
        // lines further down.
        Assert.Equal(0, Tweens.Kill(new object()));
        Assert.Equal(3, Tweens.Kill(owner));
        Assert.Equal(0, Tweens.Kill(owner));
        host.Step(8);
        Assert.Equal(0, completions);

        Tweens.To(() => value, v => value = v, 1f, 0.5f).SetTarget(owner).WithComplete(() => completions++);
        // With complete set, the kill first jumps to the end value and calls the completion,
        // without waiting for a step.
        Assert.Equal(1, Tweens.Kill(owner, complete: true));
        Assert.Equal((1, 1f), (completions, value));
    }

    [Fact]
    public void A_tween_whose_object_was_destroyed_stops_without_calling_back()
    {
        var transform = NewTransform();
        var calls = new List<string>();
        transform.TweenMove(Vector3.One, 0.5f).WithUpdate(() => calls.Add("update")).WithComplete(() => calls.Add("complete")).WithKill(() => calls.Add("kill"));
        // Due at 0.25 s, one frame after the object is destroyed, so it would fire in the stepped
        // time if it outlived its target.
        var delayed = Tweens.DelayedCall(0.25f, () => calls.Add("delayed")).SetTarget(transform.SceneObject);
        host.Step();
        // Removes the update from the first frame. From here even the kill callback must stay
        // silent, unlike an explicit Kill.
        calls.Clear();

        EngineObject.DestroyNow(transform.SceneObject);
        host.Step(8);
        Assert.Empty(calls);
        Assert.False(delayed.IsActive);
    }

    [Fact]
    public void A_tween_whose_setter_throws_stops_after_one_error_and_a_sequence_plays_on_past_such_a_step()
    {
        using var log = EngineLog.Capture();
        var (value, completions) = (0f, 0);
        var failing = Tweens.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 0.5f).WithComplete(() => completions++);
        var sequence = Tweens.Sequence()
            .Append(Tweens.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 0.25f))
            .Append(Tweens.To(() => value, v => value = v, 1f, 0.25f))
            .AppendCallback(() => completions += 10);

        host.Step(8);

        Assert.False(failing.IsActive || sequence.IsActive);
        Assert.Equal(1f, value);
        // The failing tween would add 1 and the sequence's callback adds 10, so exactly 10 means
        // that only the callback ran.
        Assert.Equal(10, completions);
        // One error for each throwing setter, although the host runs for eight frames: a failed
        // tween is not tried again.
        Assert.Equal(2, log.Errors.Count(e => e.Exception is InvalidOperationException));
    }

        [Fact]
    public void Callbacks_run_start_when_the_delay_ends_then_updates_then_completion_and_a_delayed_call_runs_after_its_delay()
    {
        var calls = new List<string>();
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 0.25f).SetEase(Ease.Linear).SetDelay(0.125f)
            .WithStart(() => calls.Add("start")).WithUpdate(() => calls.Add("update")).WithComplete(() => calls.Add("complete"));
        Tweens.DelayedCall(0.375f, () => calls.Add("delayed"));

        // This frame uses up the delay exactly, so start and a first update are called with the
        // tween at its very beginning.
        host.Step();
        Assert.Equal(["start", "update"], calls);
        host.Step();
        Assert.Equal(0.5f, value, 4);
        // At 0.375 s both tweens are due in the same frame, and the completion is expected before
        // the delayed call.
        host.Step();
        Assert.Equal(["start", "update", "update", "update", "complete", "delayed"], calls);
    }

    [Fact]
    public void Complete_jumps_to_the_end_once_and_rewind_goes_back_to_the_start_paused()
    {
        var completions = 0;
        var transform = NewTransform();
        var tween = transform.TweenScale(3f, 1f).SetAutoKill(false).WithComplete(() => completions++);
        // Called twice to show that an already complete tween does not run its completion again.
        tween.Complete();
        tween.Complete();
        Assert.Equal((Vector3.One * 3, 1), (transform.LocalScale, completions));

        tween.Rewind();
        Assert.Equal(Vector3.One, transform.LocalScale);
        // Stepping changes nothing, which proves that Rewind left the tween paused; Play is needed
        // to run it, and its completion then counts a second time.
        host.Step(2);
        Assert.Equal(Vector3.One, transform.LocalScale);
        Assert.True(tween.Play());
        host.Step(8);
        Assert.Equal((Vector3.One * 3, 2), (transform.LocalScale, completions));
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_end_at_the_next_update_and_completes_once()
    {
        var transform = NewTransform();
        var completions = 0;
        transform.TweenLocalRotate(new Vector3(0, 0, 30), 0f).WithComplete(() => completions++);

        // Even with no duration, nothing is written at creation; the end value arrives with the
        // next step.
        Assert.Equal(Vector3.Zero, transform.LocalEulerAngles);
        host.Step();
        Assert.Equal(30f, transform.LocalEulerAngles.Z, 3);
        host.Step(2);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_rotation_turns_the_shortest_way()
    {
        var transform = NewTransform();
        transform.EulerAngles = new Vector3(0, 350, 0);
        transform.TweenRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);

        // From 350 to 10 degrees the short way is 20 degrees through 0, so the midpoint is 0; the
        // long way would pass 180. Rotations are compared by angle because 0 and 360 name the same
        // heading.
        host.Step(4);
        Assert.True(Math.Abs(Rotations.Angle(transform.Rotation, Rotations.Euler(0, 0, 0))) < 0.01f, $"at {transform.EulerAngles}");
    }

    [Fact]
    public void A_path_walks_its_straight_segments_at_an_even_speed()
    {
        var transform = NewTransform();
        // The object's start at the origin counts as the first point, so the segments are 3 and 1
        // long. Progress follows length, not segments: half the time covers 2 of 4 units, and the
        // corner is reached after three quarters.
        transform.TweenPath([new Vector3(3, 0, 0), new Vector3(3, 1, 0)], 1f).SetEase(Ease.Linear);

        host.Step(4);
        AssertNear(new Vector3(2, 0, 0), transform.Position);
        host.Step(2);
        AssertNear(new Vector3(3, 0, 0), transform.Position);
        host.Step(2);
        AssertNear(new Vector3(3, 1, 0), transform.Position);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_and_comes_back_to_where_it_started()
    {
        var rect = new SceneObject("shaken", withRect: true).RectTransform!;
        rect.AnchoredPosition = new Vector2(10, 20);
        rect.ShakeAnchorPos(1f, new Vector2(5, 2), vibrato: 20, snapping: true);
        var seen = new List<Vector3>();

        for (var i = 0; i < 8; i++)
        {
            host.Step();
            seen.Add(rect.AnchoredPosition3D);
        }

        // Leaves out the last frame, which is checked on its own below. Snapping must give whole
        // numbers, and X may stray by 5 but Y only by 2.
        Assert.All(seen[..^1], p => Assert.True(Math.Abs(p.X - 10) <= 5 && Math.Abs(p.Y - 20) <= 2 && p.Z == 0 && p.X == MathF.Round(p.X), $"{p}"));
        // Without this, a shake that never moved would pass the bounds check.
        Assert.Contains(seen, p => p != new Vector3(10, 20, 0));
        Assert.Equal(new Vector3(10, 20, 0), seen[^1]);
    }

    /// <summary>
    /// One case pushes the vibrato to the largest int, the other the duration to a billion seconds;
    /// creating and stepping the shake must still come to an end.
    /// </summary>
    [Theory]
    [InlineData(2f, int.MaxValue)]
    [InlineData(1e9f, 10)]
    public void A_shake_with_a_huge_vibrato_or_duration_keeps_a_bounded_path_and_stays_within_its_strength(float duration, int vibrato)
    {
        var transform = NewTransform();

        var shake = transform.ShakePosition(duration, new Vector3(1, 1, 1), vibrato);
        host.Step(4);

        Assert.True(shake.IsActive);
        // Each axis stays within 1, so the offset can be at most the diagonal, the square root of
        // 3, plus a margin for rounding.
        Assert.InRange(transform.LocalPosition.Length(), 0f, MathF.Sqrt(3) + 1e-4f);
    }
}
