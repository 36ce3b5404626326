/*
 * Loads noise and volume profiles onto virtual cameras through VirtualCameraUtils, and once
 * through a camera group's noise effect. The fixture's package holds two small profiles of each
 * kind that differ in how many entries they have, so a count tells which one is on the camera. The
 * first two tests follow the same path: load, replace, try a missing file, unload the wrong path,
 * unload the right one.
 */
using Gantry.Cameras.Groups;
using Gantry.Cameras.Virtual;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;
using Gantry.Tests.Resource.Loaders;

namespace Gantry.Tests.Cameras;

/// <summary>Noise and volume profiles loaded from the package onto virtual cameras.</summary>
public sealed class VirtualCameraProfileTests : IDisposable
{
    private const string Shake = "camera/noise/shake.asset";
    private const string Rumble = "camera/noise/rumble.asset";
    private const string Dusk = "camera/volume/dusk.asset";
    private const string Dawn = "camera/volume/dawn.asset";

    /// <summary>
    /// The files are written below assets/, but the constants leave that prefix out because the
    /// load calls take paths without it.
    /// </summary>
    private readonly LoaderFixture game = new(sources =>
    {
        sources.Write("assets/" + Shake, """{ "type": "NoiseProfile", "fields": { "position": [ { "frequency": [1, 1, 1], "amplitude": [0.5, 0.5, 0] } ] } }""");
        sources.Write("assets/" + Rumble, """{ "type": "NoiseProfile", "fields": { "orientation": [ { "frequency": [2, 2, 2], "amplitude": [1, 1, 1] } ] } }""");
        sources.Write("assets/" + Dusk, """{ "type": "VolumeProfile", "fields": { "components": [ { "kind": "Vignette", "active": true, "parameters": [ { "name": "Intensity", "override": true, "value": [0.4] } ] } ] } }""");
        sources.Write("assets/" + Dawn, """{ "type": "VolumeProfile", "fields": { "components": [] } }""");
    });

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_loaded_profile_replaces_the_last_one_a_bad_path_keeps_it_with_only_the_loaders_lines_and_unloading_clears_it()
    {
        var camera = new SceneObject("Shot").AddComponent<VirtualCamera>();
        VirtualCameraUtils.LoadNoise(camera, Shake, 2f, 3f);
        // Fetched once and reused below, so the later loads must change the profile on this same
        // component.
        var noise = (CameraNoise)camera.GetPipelineComponent(CameraStage.Noise)!;
        var shake = noise.Profile;
        Assert.Equal((1, 2f, 3f), (shake!.Position.Count, noise.AmplitudeGain, noise.FrequencyGain));

        VirtualCameraUtils.LoadNoise(camera, Rumble, 1f, 1f);
        Assert.Single(noise.Profile!.Orientation);

        using (var log = EngineLog.Capture())
        {
            VirtualCameraUtils.LoadNoise(camera, "camera/noise/missing.asset", 4f, 4f);
            // The loader may report the missing file, but no other message may appear. Assert.All
            // also passes on an empty log.
            Assert.All(log.Entries, e => Assert.StartsWith("Load failed", e.Message));
        }
        Assert.Single(noise.Profile!.Orientation);

        // Rumble replaced Shake, so unloading Shake's path must not touch the profile in use. Only
        // the path now loaded clears it.
        VirtualCameraUtils.UnloadNoise(camera, Shake);
        Assert.NotNull(noise.Profile);
        VirtualCameraUtils.UnloadNoise(camera, Rumble);
        Assert.Null(noise.Profile);
    }

    [Fact]
    public void A_volume_profile_goes_with_the_shot_until_another_replaces_it_a_bad_path_keeps_it_and_unloading_it_takes_it_off()
    {
        var camera = new SceneObject("Shot").AddComponent<VirtualCamera>();
        VirtualCameraUtils.LoadVolumeProfile(camera, Dusk);
        var settings = camera.GetComponent<VolumeSettingsExtension>()!;
        Assert.Single(settings.Profile!.Components);

        VirtualCameraUtils.LoadVolumeProfile(camera, Dawn);
        var dawn = settings.Profile;
        Assert.Empty(dawn!.Components);

        using (EngineLog.Capture()) VirtualCameraUtils.LoadVolumeProfile(camera, "camera/volume/missing.asset");
        // Dawn has no components, so a count could not tell it from another empty profile;
        // comparing the reference can.
        Assert.Same(dawn, settings.Profile);

        VirtualCameraUtils.UnloadVolumeProfile(camera, Dusk);
        Assert.Same(dawn, settings.Profile);
        VirtualCameraUtils.UnloadVolumeProfile(camera, Dawn);
        Assert.Null(settings.Profile);
    }

    [Fact]
    public void A_noise_effect_shakes_its_clone_by_the_profile_and_gains_it_was_given()
    {
        Gantry.Cameras.BaseCameraManager.Instance!.Init();
        var group = CameraGroupManager.Instance!.CreateGroup("Rig")!;
        CameraGroupManager.Instance.ActiveGroup(group);
        var effect = (CameraEffectNoise)CameraBridge.CreateEffect((int)CameraEffectType.Noise, 3)!;
        // Path and gains are set before AddEffect, which creates the camera the effect applies to
        // and puts the noise on it.
        effect.SetPath(Shake);
        effect.SetGain(1.5f, 2f);

        group.AddEffect(effect);

        var noise = (CameraNoise)effect.appliedCamera!.GetPipelineComponent(CameraStage.Noise)!;
        Assert.Equal((1, 1.5f, 2f), (noise.Profile!.Position.Count, noise.AmplitudeGain, noise.FrequencyGain));
        // The shake belongs to the effect's own camera; the group's base camera must stay without
        // a noise stage.
        Assert.Null(group.baseCamera!.GetPipelineComponent(CameraStage.Noise));
    }
}
