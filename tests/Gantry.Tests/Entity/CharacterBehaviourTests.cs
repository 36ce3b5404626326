using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Entity;
using Gantry.Runtime;

namespace Gantry.Tests.Entity;

/// <summary>Idle variations and spinning display objects, on frames of a tenth of a second.</summary>
public sealed class CharacterBehaviourTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.1f);

    public CharacterBehaviourTests() => FrameworkTypes.Register();

    public void Dispose() => host.Dispose();

    /// <summary>Gives the values it was made with, in turn (the last one again once they run out).</summary>
    private sealed class ScriptedRandom(params double[] values) : Random
    {
        private int next;

        protected override double Sample() => values[Math.Min(next++, values.Length - 1)];
    }

    /// <summary>A character whose "Idle" state (four seconds, looping, with the idle player) is entered when it is switched on.</summary>
    private static (Animator, RandomIdlePlayer) Idler(string name, Random source, params string[] performs)
    {
        var character = new SceneObject(name);
        character.SetActive(false);
        AnimationClip Clip(string clip) => new(4f, 30f, ClipWrapMode.Loop, [new("", "localPosition.x", AnimationCurve.Linear(0, 0, 4, 4))], name: clip);
        var animator = character.AddComponent<Animator>();
        animator.States = [new AnimatorState { Name = "Idle", Clip = Clip("idle"), Behaviours = ["RandomIdlePlayer"] },
            .. performs.Select(perform => new AnimatorState { Name = perform, Clip = Clip(perform) })];
        var idle = animator.GetBehaviour<RandomIdlePlayer>()!;
        idle.Source = source;
        idle.PerfromIntervalMean = 1f;
        idle.PerformNames = [.. performs];
        return (animator, idle);
    }

    [Fact]
    public void Each_idle_restarts_at_its_offset_shifted_by_its_instance_and_performs_once_after_its_wait()
    {
        // Values: the idle offset, the wait before the perform, the perform's index.
        var (first, _) = Idler("first", new ScriptedRandom(0.8, 0.25, 0.6), "Wave", "Stretch");
        var (second, _) = Idler("second", new ScriptedRandom(0.8, 0.25, 0.1), "Wave", "Stretch");

        first.SceneObject.SetActive(true);
        second.SceneObject.SetActive(true);
        var offsets = (first.CurrentNormalizedTime, second.CurrentNormalizedTime);
        host.Step(4);
        var beforeTheirWait = (first.IsInState("Idle"), second.IsInState("Idle"));
        host.Step(2);

        // r = (u + id / 3) mod 1 with ids 0 and 1: 0.8 and 0.1333; offsets are half of that. The first
        // waits 1 x 2 x 0.25 seconds and picks index 1 (0.6 x 2); the second waits 1 x 2 x (0.25 + 1/3).
        Assert.Equal(0.4f, offsets.Item1, 1e-4f);
        Assert.Equal(0.0667f, offsets.Item2, 1e-3f);
        Assert.True(beforeTheirWait.Item1, "the first waits half a second");
        Assert.True(first.IsInState("Stretch"));
        Assert.True(second.IsInState("Idle"), "the second waits over a second");
        host.Step(6);
        Assert.True(second.IsInState("Wave"));
    }

    [Fact]
    public void An_idle_entered_past_its_start_keeps_its_time_and_one_without_performs_never_plays_anything()
    {
        var (animator, idle) = Idler("idler", new ScriptedRandom(0.5), "Walk");
        idle.PerformNames = [];
        animator.SceneObject.SetActive(true);
        animator.Play("Walk");
        animator.Play("Idle", 0, 0.3f);

        host.Step(40);

        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(0.3f + 4f / 4f, animator.CurrentNormalizedTime, 1e-3f);
    }

    [Fact]
    public void AutoRotate_turns_by_speed_times_time_after_its_delay_and_resets_to_its_first_yaw()
    {
        var spinner = new SceneObject("spinner").AddComponent<AutoRotate>();
        spinner.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        spinner.DelayTime = 0.5f;
        spinner.Speed = -20f;
        host.Step();
        spinner.StartRotate();

        host.Step(5);
        var afterDelay = spinner.Transform.LocalEulerAngles.Y;
        host.Step(10);
        var turned = spinner.Transform.LocalEulerAngles.Y;
        spinner.ResetRotate();
        host.Step(5);

        Assert.Equal(30f, afterDelay, 1e-3f);
        Assert.Equal(10f, turned, 1e-2f); // 20 degrees a second for one second, the other way
        Assert.True(Rotations.Angle(Rotations.Euler(0, 30, 0), spinner.Transform.LocalRotation) < 0.01f);
        Assert.False(spinner.turnOn);
    }

    [Theory]
    [InlineData(true, 0.5f, 90f)] // a quarter of the swing: sin = 1
    [InlineData(true, 1f, 0f)]
    [InlineData(false, 0.5f, 45f)] // 90 degrees a second
    public void AutoRotateAll_swings_by_a_sine_of_its_interval_or_spins_by_its_angles_per_second(bool useSin, float seconds, float yaw)
    {
        var swinger = new SceneObject("swinger").AddComponent<AutoRotateAll>();
        swinger.useSin = useSin;

        host.Step((int)MathF.Round(seconds / 0.1f));

        Assert.Equal(yaw, swinger.Transform.EulerAngles.Y, 1e-2f);
    }
}
