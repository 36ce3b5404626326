/*
 * Checks how volumes are merged into one PostProcessCommand, which holds an exposure and then a
 * blink progress, and when that command reaches a frame. Scene objects are created without naming
 * a host, yet evaluation goes through host.Loop, so the host field must exist before a test body
 * runs. The merging tests read the result through Evaluate, while the last test steps the host and
 * inspects the finished frame.
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.PostProcessing;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Rendering.PostProcessing;

public sealed class PostProcessVolumeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private PostProcessCommand Evaluate() => PostProcessVolumes.For(host.Loop).Evaluate();

    /// <summary>
    /// The profile goes in as the volume's own Profile and is read back from there, so tests edit
    /// the very object that is evaluated.
    /// </summary>
    private static (Volume Volume, VolumeProfile Profile) Volume(string name, float priority = 0, float weight = 1)
    {
        var volume = new SceneObject(name).AddComponent<Volume>();
        (volume.Priority, volume.Weight, volume.Profile) = (priority, weight, new VolumeProfile(name));
        return (volume, volume.Profile);
    }

    [Fact]
    public void Components_are_added_on_demand_once_each_with_their_overrides_as_asked_and_progress_stays_within_0_and_1()
    {
        var (_, profile) = Volume("Sleep");
        var eye = profile.Add<BlinkEye>();
        // The second Add finds the existing component and ignores its overrides argument, so the
        // flag checked next is still off.
        Assert.Same(eye, profile.Add<BlinkEye>(overrides: true));
        Assert.False(eye.Progress.OverrideState);
        Assert.True(profile.Add<ColorAdjustments>(overrides: true).PostExposure.OverrideState);

        eye.Progress.Value = 3;
        Assert.Equal(1f, eye.Progress.Value);
        eye.Progress.Value = -1;
        Assert.Equal(0f, eye.Progress.Value);
        // Progress is 0 from the clamp before, so 0 here shows that NaN was not stored.
        eye.Progress.Value = float.NaN;
        Assert.Equal(0f, eye.Progress.Value);
    }

    [Fact]
    public void Only_overridden_values_of_active_volumes_count_the_higher_priority_wins_and_weight_blends_it_in()
    {
        var (low, lowProfile) = Volume("Low", priority: 0);
        lowProfile.Add<ColorAdjustments>(overrides: true).PostExposure.Value = -2;
        var (high, highProfile) = Volume("High", priority: 5, weight: 0.5f);
        var adjust = highProfile.Add<ColorAdjustments>();
        adjust.PostExposure.Value = 2;
        var eye = highProfile.Add<BlinkEye>();
        eye.Progress.Value = 0.8f;
        // High has the higher priority, but none of its values is overridden yet, so Low's -2
        // stands.
        Assert.Equal(new PostProcessCommand(-2, 0), Evaluate());

        adjust.SetAllOverridesTo(true);
        eye.SetAllOverridesTo(true);
        // Half weight moves exposure from -2 halfway to 2, giving 0, and progress from 0 halfway
        // to 0.8, giving 0.4.
        Assert.Equal(new PostProcessCommand(0, 0.4f), Evaluate());

        high.Weight = 1;
        low.SceneObject.SetActive(false);
        Assert.Equal(new PostProcessCommand(2, 0.8f), Evaluate());

        eye.Active = false;
        high.Enabled = false;
        // Low's object is inactive and High is disabled, so nothing contributes and both values
        // fall back to 0.
        Assert.Equal(new PostProcessCommand(0, 0), Evaluate());
    }

    [Fact]
    public void A_weight_that_is_no_number_keeps_the_one_before_like_the_values_it_blends()
    {
        var (volume, profile) = Volume("Dim", weight: 0.5f);
        profile.Add<ColorAdjustments>(overrides: true).PostExposure.Value = -2;

        volume.Weight = float.NaN;

        // The kept weight of 0.5 takes exposure from 0 halfway to -2, which is -1.
        Assert.Equal((0.5f, new PostProcessCommand(-1, 0)), (volume.Weight, Evaluate()));
    }

    [Fact]
    public void The_pass_comes_last_in_the_screen_overlay_and_only_when_it_changes_the_picture()
    {
        var (_, profile) = Volume("Blink");
        var eye = profile.Add<BlinkEye>(overrides: true);
        host.Step();
        // Progress is still 0 and nothing sets exposure, so the command would change nothing and
        // is left out.
        Assert.Empty(RenderingSystem.For(host.Loop).LastFrame!.Passes[^1].Commands.OfType<PostProcessCommand>());

        eye.Progress.Value = 0.5f;
        host.Step();
        var overlay = RenderingSystem.For(host.Loop).LastFrame!.Passes[^1];
        Assert.Null(overlay.Camera);
        Assert.Equal(new PostProcessCommand(0, 0.5f), overlay.Commands[^1]);
    }
}
