/*
 * Runs the sleep overlay and the fade controller on a host with frames of 0.1 seconds, and judges
 * them mainly by the post-processing values the volumes evaluate to. The sleep tests go through
 * SleepModeManagerCS, from C# or from a script: Init hands over the stop callback, Play loads and
 * shows the overlay, and Stop starts a blend out that ends in the callback. The fade test samples
 * the exposure frame by frame instead.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.PostProcessing;
using Gantry.Engine.Scene;
using Gantry.Runtime;
using Gantry.UI.Widgets.Sleep;

namespace Gantry.Tests.UI.Widgets.Sleep;

public sealed class SleepModeTests : IDisposable
{
    private readonly WindowFixture fixture = new();

    public SleepModeTests() => fixture.Host.FrameDelta = 0.1f;

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Evaluates the host loop's volumes afresh on each read, so it gives the blended result and
    /// not a component's own field.
    /// </summary>
    private float Blink => PostProcessVolumes.For(fixture.Host.Loop).Evaluate().BlinkProgress;

    [Fact]
    public void Play_loads_the_overlay_blends_in_loops_on_its_curve_and_a_stop_blends_out_and_calls_back_once()
    {
        var manager = new SleepModeManagerCS();
        var stops = 0;
        // A stop before anything was played must neither load the overlay nor count as a stop.
        manager.Stop();
        Assert.Null(manager.Overlay);

        manager.Init(() => stops++);
        manager.Play();
        var overlay = manager.Overlay!;
        Assert.Same(RootNodeManager.Instance!.GetNode(NodeType.Other), overlay.Transform.Parent);
        Assert.True(overlay.ActiveSelf);
        // Half a second lies inside the one-second blend in; six more frames reach 1.1, by which
        // time the eye must be looping.
        fixture.Host.Step(5);
        Assert.InRange(Blink, 0.1f, 0.7f);
        fixture.Host.Step(6);
        var eye = overlay.GetComponent<SleepModeBlinkEye>()!;
        Assert.Equal(SleepModeSate.Loop, eye.State);
        Assert.InRange(Blink, 0.5f, 1f);

        manager.Stop();
        // Long enough for the blend out to finish. Only then is the callback made, the overlay
        // switched off and the blink back at 0.
        fixture.Host.Step(12);
        Assert.Equal(1, stops);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(0f, Blink);
        Assert.Equal(SleepModeSate.Idle, eye.State);
    }

    [Fact]
    public void A_stop_while_blending_in_falls_from_the_full_curve_and_a_zero_blend_out_ends_on_the_next_frame()
    {
        var manager = new SleepModeManagerCS();
        var stops = 0;
        manager.Init(() => stops++);
        manager.Play();
        fixture.Host.Step(2);
        // Progress 0.2 seconds into the blend in. Since the blend out begins at the top of its
        // curve and not at this value, progress is higher one frame after the stop.
        var rising = manager.Overlay!.GetComponent<SleepModeBlinkEye>()!.Progress;

        manager.Stop();
        fixture.Host.Step();
        Assert.True(manager.Overlay.GetComponent<SleepModeBlinkEye>()!.Progress > rising);

        // Cuts the first blend out short, and that stop never calls back: the count of 1 below
        // belongs to the second stop alone.
        manager.Play();
        // Changed after Play, so it has to take effect on an overlay that is already showing.
        manager.blendOutDuration = 0;
        manager.Stop();
        fixture.Host.Step();
        Assert.Equal(1, stops);
        Assert.False(manager.Overlay.ActiveSelf);
        fixture.Host.Step(5);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void Play_after_destroy_loads_a_new_overlay()
    {
        var manager = new SleepModeManagerCS();
        manager.Play();
        var first = manager.Overlay!;

        manager.Destroy();
        // Gives the destruction a frame to take effect before the old overlay is checked.
        fixture.Host.Step();
        Assert.False(EngineObject.IsAlive(first));
        Assert.Equal(0f, manager.blendInDuration);

        manager.Play();
        Assert.NotSame(first, manager.Overlay);
        Assert.True(manager.Overlay!.ActiveSelf);
        // Destroy left this duration at 0; playing again has to restore it, not just load a new
        // overlay.
        Assert.Equal(1f, manager.blendInDuration);
    }

    [Fact]
    public void A_script_constructs_the_manager_plays_it_and_hears_one_stop()
    {
        fixture.Run("""
            stops = 0
            sleep = SleepModeManagerCS.New()
            sleep:Init(function() stops = stops + 1 end)
            sleep:Play()
            sleep.blendOutDuration = 0.2
            """);
        fixture.Host.Step(3);
        // Stops 0.3 seconds in, during the blend in. The ten frames that follow well exceed the
        // script's blend out of 0.2.
        fixture.Run("sleep:Stop()");
        fixture.Host.Step(10);

        Assert.Equal(1, fixture.Get<int>("stops"));
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void Fades_drive_the_post_exposure_and_an_out_in_fade_rises_holds_falls_and_deactivates()
    {
        var holder = new SceneObject("Fade");
        var fade = holder.AddComponent<FadeController>();
        fade.curve = AnimationCurve.Linear(0, 0, 1, -2);
        var seen = new List<float>();

        // The samples fit a fade of 2 seconds with 0.25 and 0.5 as shares of it: down to -2 by 0.5
        // seconds, held until 1, then back over the last second. That makes -0.4 a frame on the
        // way out and 0.2 a frame on the way back.
        fade.PlayOutIn(2, 0, 0.25f, 0.5f);
        for (var i = 0; i < 21; i++)
        {
            // Sampled before the step, so entry i belongs to i * 0.1 seconds and the first is the
            // untouched 0.
            seen.Add(MathF.Round(PostProcessVolumes.For(fixture.Host.Loop).Evaluate().PostExposure, 2));
            fixture.Host.Step();
        }

        Assert.Equal([0f, -0.4f, -0.8f, -1.2f, -1.6f, -2f, -2f, -2f, -2f, -2f, -2f, -1.8f, -1.6f], seen.Take(13));
        Assert.False(holder.ActiveSelf);
        Assert.Equal(0f, PostProcessVolumes.For(fixture.Host.Loop).Evaluate().PostExposure);

        // The finished fade switched its object off, so it must be active again before the next
        // one. PlayOut alone keeps both the object and the full -2 after its 0.5 seconds.
        holder.SetActive(true);
        fade.PlayOut(0.5f, 0);
        fixture.Host.Step(8);
        Assert.True(holder.ActiveSelf);
        Assert.Equal(-2f, PostProcessVolumes.For(fixture.Host.Loop).Evaluate().PostExposure);
    }
}
