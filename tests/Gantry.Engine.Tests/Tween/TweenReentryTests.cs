/*
 * Exercises callbacks that change the tween or sequence running them: restarting, killing, adding
 * steps, or losing a target object partway. Most tests declare the variable as null first and
 * assign it from the builder chain, so that the lambda can capture the tween it belongs to; the
 * callback runs only later, when the host steps. Call order is recorded in lists or counters and
 * compared after a fixed number of eighth-second frames.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;

namespace Gantry.Engine.Tests.Tween;

/// <summary>Callbacks that kill, restart or extend the tween that is calling them, on an engine stepped in eighths of a second.</summary>
public sealed class TweenReentryTests : IDisposable
{
    private readonly HeadlessHost host = new(0.125f);

    void IDisposable.Dispose() => host.Dispose();

    [Fact]
    public void A_tween_restarted_from_its_own_completion_plays_again_instead_of_being_killed()
    {
        var value = 0f;
        var completions = 0;
        Tweener<float>? tween = null;
        tween = Tweens.To(() => value, v => value = v, 10f, 0.25f).SetEase(Ease.Linear)
            .WithComplete(() =>
            {
                // Only the first completion restarts; without the counter the tween would start
                // over at every end and never be killed.
                if (++completions == 1) tween!.Restart();
            });

        // Two frames make the full 0.25 s, so the completion has just run and the restart must
        // have won over the automatic kill.
        host.Step(2);
        Assert.Equal(1, completions);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsPlaying);
        host.Step(2);
        Assert.Equal(2, completions);
        Assert.Equal(10f, value);
        // The second completion does not restart, so this time the automatic kill goes ahead.
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_tween_killed_from_its_start_callback_writes_nothing_and_calls_back_no_more()
    {
        var value = 0f;
        var calls = new List<string>();
        Tweener<float>? tween = null;
        tween = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear)
            .WithStart(() => { calls.Add("start"); tween!.Kill(); })
            .WithUpdate(() => calls.Add("update"))
            .WithComplete(() => calls.Add("complete"))
            .WithKill(() => calls.Add("kill"));

        host.Step(4);

        // The kill callback still runs, while update and complete stay silent, even though the
        // start callback was called from inside the tween's own update.
        Assert.Equal(["start", "kill"], calls);
        Assert.Equal(0f, value);
    }

    [Fact]
    public void Killing_a_sequence_from_its_first_step_stops_the_later_steps_in_the_same_frame()
    {
        var first = 0f;
        var second = 0f;
        var secondUpdates = 0;
        Sequence? sequence = null;
        // Both tweens are joined at time 0 and so share a frame. The first one's update kills the
        // sequence before the second has had its turn, which is why the second must show no update
        // and no written value.
        sequence = Tweens.Sequence()
            .Join(Tweens.To(() => first, v => first = v, 1f, 1f).WithUpdate(() => sequence!.Kill()))
            .Join(Tweens.To(() => second, v => second = v, 1f, 1f).SetEase(Ease.Linear).WithUpdate(() => secondUpdates++));

        host.Step(3);

        Assert.False(sequence.IsActive);
        Assert.Equal(0, secondUpdates);
        Assert.Equal(0f, second);
    }

    [Fact]
    public void A_sequence_callback_that_adds_a_callback_to_its_sequence_loses_none_and_runs_the_new_one_in_its_place()
    {
        var calls = new List<string>();
        Sequence? sequence = null;
        sequence = Tweens.Sequence()
            .AppendCallback(() =>
            {
                calls.Add("first");
                // Appending puts the new callback at the sequence's current end, 0.25 s, behind
                // "third" at the same time. That is why "late" comes last although it was added
                // while "first" was running.
                sequence!.AppendCallback(() => calls.Add("late"));
            })
            .AppendCallback(() => calls.Add("second"))
            .AppendInterval(0.25f)
            .AppendCallback(() => calls.Add("third"));

        host.Step(4);

        Assert.Equal(["first", "second", "third", "late"], calls);
    }

    [Fact]
    public void A_step_whose_object_is_destroyed_calls_back_no_more_while_its_sequence_plays_on()
    {
        var doomed = new SceneObject("Doomed");
        var kept = new SceneObject("Kept");
        var calls = new List<string>();
        Tweens.Sequence()
            .Append(doomed.Transform.TweenMove(new Vector3(8, 0, 0), 1f).WithUpdate(() => calls.Add("doomed")).WithComplete(() => calls.Add("doomed done")))
            .Join(kept.Transform.TweenMove(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add("end"));
        host.Step(2);
        // Drops the updates of the first 0.25 s, so the list holds only what happens after the
        // destruction.
        calls.Clear();

        EngineObject.DestroyNow(doomed);
        // Eight frames carry the sequence past its 1 s length. The surviving move reaches 8 and
        // the closing callback runs, although the step it was joined to has lost its object.
        host.Step(8);

        Assert.Equal(["end"], calls);
        Assert.Equal(8f, kept.Transform.Position.X, 4);
    }

    [Fact]
    public void A_sequence_restarted_from_its_own_callback_runs_every_callback_again_in_order()
    {
        var calls = new List<string>();
        var restarted = false;
        Sequence? sequence = null;
        sequence = Tweens.Sequence()
            .AppendCallback(() => calls.Add("a"))
            .AppendInterval(0.25f)
            .AppendCallback(() =>
            {
                calls.Add("b");
                // The flag is set before Restart, so the second pass goes on to "c" instead of
                // looping forever.
                if (restarted) return;
                restarted = true;
                sequence!.Restart();
            })
            .AppendInterval(0.25f)
            .AppendCallback(() => calls.Add("c"));

        // The run needs 0.25 s up to the restart and 0.5 s for the full second pass, six frames in
        // all; the other six would expose any extra call.
        host.Step(12);

        Assert.Equal(["a", "b", "a", "b", "c"], calls);
    }
}
