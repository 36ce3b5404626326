/*
 * Drives the global volume manager and the post-processing helpers in a running game that has two
 * small profiles on disk. Tests create a volume by name, change it through Manager or
 * PostProcessUtils, then read its weight, active flag and profile. Timed changes need host steps
 * before they show, while those with a time of 0 show at once. xUnit makes a new instance of the
 * class for each test, so each gets its own game with the profiles already written. The last test
 * takes the same route from a Lua script.
 */
using Gantry.Cameras;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.PostProcessing;
using Gantry.Lua;
using Gantry.Render.Volumes;
using Gantry.Runtime;
using Gantry.Tests.Resource.Loaders;

namespace Gantry.Tests.Render.Volumes;

/// <summary>Named global volumes, their fades, effect switches and profiles loaded by path, over a built game.</summary>
public sealed class GlobalVolumeTests : IDisposable
{
    private const string Warm = "volumes/warm.asset";
    private const string Cold = "volumes/cold.asset";

    private readonly LoaderFixture game = new(fixture =>
    {
        fixture.Write("assets/" + Warm, Profile("Bloom", "Intensity", 2));
        fixture.Write("assets/" + Cold, Profile("Vignette", "Intensity", 0.5f));
    });

    public void Dispose() => game.Dispose();

    private static GlobalVolumeManager Manager => GlobalVolumeManager.Instance!;

    /// <summary>
    /// Builds a profile with one active effect and one overridden parameter. With three dollar
    /// signs only triple braces insert a value, so the single and double braces of the JSON stand
    /// as text.
    /// </summary>
    private static string Profile(string kind, string parameter, float value) =>
        $$$"""{"type":"VolumeProfile","fields":{"components":[{"kind":"{{{kind}}}","active":true,"parameters":[{"name":"{{{parameter}}}","override":true,"value":[{{{value}}}]}]}]}}""";

    [Fact]
    public void A_named_volume_sits_under_the_manager_root_and_a_second_of_that_name_replaces_it()
    {
        var first = Manager.CreateVolume("A", 3)!;
        var second = Manager.CreateVolume("A", 5)!;

        // The first volume is dead as soon as the second call returns, without a step, which
        // leaves the root with one child.
        Assert.False(Gantry.Engine.Core.EngineObject.IsAlive(first));
        Assert.Equal((5f, GlobalVolumeManager.RootName), (second.Priority, second.Transform.Parent!.Name));
        Assert.Same(RootNodeManager.Instance!.GetNode(NodeType.Other), Manager.root.Parent);
        Assert.Single(Manager.root.Children);
        Assert.Same(second, Manager.GetVolume("A"));
        // An empty or unknown name is answered with false, or with null by CreateVolume, rather
        // than with an exception.
        Assert.Equal((false, false, false), (Manager.SetVolumeActive("", true, 0), Manager.LoadProfile("B", Warm), Manager.DestroyVolume("B")));
        Assert.Null(Manager.CreateVolume("", 1));
    }

    [Fact]
    public void A_fade_reaches_its_weight_over_its_time_and_an_activation_during_a_fade_out_ends_active_at_weight_1()
    {
        var volume = Manager.CreateVolume("Fade", 0)!;
        Manager.SetVolumeActive("Fade", false, 0);
        Assert.Equal((0f, false), (volume.Weight, volume.SceneObject.ActiveSelf));

        Manager.SetVolumeActive("Fade", true, 1);
        Assert.True(volume.SceneObject.ActiveSelf);
        // The ranges fit a step of about 0.1 seconds: 5 steps of a 1 second fade bring the weight
        // near 0.5, and 11 steps pass its end, where it stops at exactly 1.
        game.Host.Step(5);
        Assert.InRange(volume.Weight, 0.4f, 0.6f);
        game.Host.Step(6);
        Assert.Equal(1f, volume.Weight);

        Manager.SetVolumeActive("Fade", false, 0.5f);
        game.Host.Step(2);
        // The object stays active during a fade-out and is switched off only when it ends. The
        // activation that follows must cancel that switch-off, or the ten steps would leave the
        // volume inactive.
        Assert.True(volume.SceneObject.ActiveSelf);
        Manager.SetVolumeActive("Fade", true, 0.5f);
        game.Host.Step(10);
        Assert.Equal((1f, true), (volume.Weight, volume.SceneObject.ActiveSelf));

        Manager.SetVolumeActive("Fade", false, 0.5f);
        game.Host.Step(10);
        Assert.Equal((0f, false), (volume.Weight, volume.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_loaded_profile_becomes_the_volumes_own_until_it_is_unloaded_or_replaced_and_a_failed_load_keeps_the_shared_one()
    {
        var volume = Manager.CreateVolume("Look", 0)!;
        var shared = new VolumeProfile("Shared");
        volume.SharedProfile = shared;

        Assert.True(Manager.LoadProfile("Look", Warm));
        var warm = volume.Profile!;
        Assert.True(warm.TryGet<Bloom>(out var bloom) && bloom.Intensity.Value == 2);
        var companion = volume.GetComponent<VolumeCompanion>()!;
        // Taken before the second load, because the companion forgets the warm path once it is
        // replaced and only this reference can then show the count at 0.
        var warmLoader = companion.GetLoader(Warm)!;

        Assert.True(Manager.LoadProfile("Look", Cold));
        Assert.True(volume.Profile!.Has<Vignette>());
        Assert.Null(companion.GetLoader(Warm));
        Assert.Equal(0, warmLoader.RefCount);

        // An empty path drops the profile that is loaded, here the cold one, and ActiveProfile
        // falls back to the shared profile.
        Manager.UnloadProfile("Look", "");
        Assert.Same(shared, volume.ActiveProfile);
        Assert.False(Manager.LoadProfile("Look", "volumes/missing.asset"));
        Assert.Same(shared, volume.ActiveProfile);
    }

    [Fact]
    public void Switches_add_a_missing_effect_without_overrides_and_the_short_and_long_calls_treat_the_active_flag_as_they_say()
    {
        var volume = Manager.CreateVolume("Fx", 0)!;
        PostProcessUtils.ActiveBloom(volume);
        volume.Profile = new VolumeProfile("Fx");

        PostProcessUtils.ActiveBloom(volume);
        Assert.False(volume.Profile.Has<Bloom>());
        // Switching off adds the missing effect, inactive and without an override, whereas
        // switching on just above added nothing. ActiveBloom therefore has an effect to turn on
        // only after this call.
        PostProcessUtils.DeactiveBloom(volume);
        Assert.True(volume.Profile.TryGet<Bloom>(out var bloom) && !bloom.Active && !bloom.Intensity.OverrideState);
        PostProcessUtils.ActiveBloom(volume);
        Assert.True(bloom.Active);

        PostProcessUtils.DeactiveVignette(volume);
        // The long call writes the values but leaves Active as the call before set it, which is
        // false. The short call further down turns the effect on.
        PostProcessUtils.ActiveVignette(volume, 0.4f, 0.6f, new Engine.Core.Color(1, 0, 0), 0.7f, 0.3f, true);
        var vignette = volume.Profile.GetOrAdd<Vignette>();
        Assert.Equal((false, 0.7f, true), (vignette.Active, vignette.Intensity.Value, vignette.Rounded.Value));
        PostProcessUtils.ActiveVignette(volume, 0.2f, 0.5f);
        Assert.True(vignette.Active);

        PostProcessUtils.ChangeDofIntensity(volume, 0.2f, 0);
        var dof = volume.Profile.GetOrAdd<DepthOfField>();
        Assert.Equal(0.2f, dof.Intensity.Value);
        // Halfway through the 1 second change the value is 0.2 + 0.8 * 0.5 = 0.6, the middle of
        // the range checked.
        PostProcessUtils.ChangeDofIntensity(volume, 1, 1);
        game.Host.Step(5);
        Assert.InRange(dof.Intensity.Value, 0.55f, 0.65f);
        game.Host.Step(6);
        Assert.Equal(1f, dof.Intensity.Value);
    }

    [Fact]
    public void A_fast_volume_fog_that_is_on_keeps_the_main_cameras_depth_texture_asked_for()
    {
        BaseCameraManager.Instance!.Init();
        var main = BaseCameraManager.Instance.mainCamera!;
        // A camera without pipeline data counts as not asking. Each check comes straight after a
        // change with no step between, so the request must follow at once.
        bool Requested() => main.GetComponent<CameraPipelineData>()?.RequiresDepthTexture == true;
        VolumeExtensionManager.Init();
        var volume = Manager.CreateVolume("Fog", 0)!;
        volume.Profile = new VolumeProfile("Fog");

        PostProcessUtils.ActiveVolumeFog(volume, 0.3f, 80, 1, 0.2f, 0.1f, 0, 0.5f, 1, 1, 0, 0, 2, Engine.Core.Color.White, 0.3f);
        Assert.True(Requested());
        volume.Profile.GetOrAdd<FastVolumeFog>().Active = false;
        Assert.False(Requested());
        volume.Profile.GetOrAdd<FastVolumeFog>().Active = true;
        Assert.True(Requested());
        // The effect is still on here, so only the loss of its profile can withdraw the request.
        Gantry.Engine.Core.EngineObject.DestroyNow(volume.Profile);
        Assert.False(Requested());
    }

    [Fact]
    public void A_script_makes_two_volumes_fades_one_in_and_switches_depth_of_field_and_the_blink_eye()
    {
        using var lua = new LuaState();
        lua.RegisterAllBindings();
        // Names assigned without local become Lua globals, which is how GetPath finds them once
        // the script has ended.
        lua.DoString("""
            local manager = GlobalVolumeManager.Instance
            manager:CreateVolume("Near", 1)
            manager:CreateVolume("Far", 2)
            manager:LoadProfile("Near", "volumes/warm.asset")
            manager:SetVolumeActive("Near", false, 0)
            manager:SetVolumeActive("Near", true, 0.5)
            local near = manager:GetVolume("Near")
            PostProcessUtils.ActiveDof(near, 3, 2.8, 85)
            PostProcessUtils.ActiveBlinkEye(near, 0.3, 0.6, 0.5)
            local profile = near.activeProfile
            dof = profile:GetByKind("DepthOfField")
            eye = profile:GetByKind("BlinkEye")
            focus, mode, dofOn = dof.focusDistance.value, dof.mode.value, dof.active
            progress, curvature = eye.progress.value, eye.curvature.value
            missing = manager:GetVolume("Nowhere")
            """, "volumes");
        // Six steps outlast the half second fade, so the weight has to be read by a second script
        // after them.
        game.Host.Step(6);
        lua.DoString("weight = GlobalVolumeManager.Instance:GetVolume('Near').weight", "weight");

        Assert.Equal((3.0, 2.0, true), (lua.GetPath("focus"), lua.GetPath("mode"), lua.GetPath("dofOn")));
        Assert.Equal(0.5, (double)lua.GetPath("progress")!, 4);
        // A float such as 0.6 widens to about 0.60000002 as a double, so the comparison stops at 4
        // decimal places.
        Assert.Equal(0.6, (double)lua.GetPath("curvature")!, 4);
        Assert.Null(lua.GetPath("missing"));
        Assert.Equal(1.0, lua.GetPath("weight"));
    }
}
