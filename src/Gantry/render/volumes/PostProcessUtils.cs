using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.PostProcessing;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.Lua;

namespace Gantry.Render.Volumes;

/// <summary>
/// Switches effects of a volume's profile on and off and sets their values, fades volumes and loads
/// profiles onto them. An effect the profile lacks is added with no overridden parameter; values
/// are set without touching override flags. No volume, or a volume without a profile: nothing happens.
/// </summary>
[LuaExport]
public static class PostProcessUtils
{
    public static void ActiveDof(Volume? volume, float focusDistance, float aperture, float focalLength) => With<DepthOfField>(volume, dof =>
    {
        dof.Mode.Value = (int)DepthOfFieldMode.Bokeh;
        dof.Mode.OverrideState = false;
        dof.FocusDistance.Value = focusDistance;
        dof.Aperture.Value = aperture;
        dof.FocalLength.Value = focalLength;
        dof.Active = true;
    });

    public static void DeactiveDof(Volume? volume) => With<DepthOfField>(volume, dof => dof.Active = false);

    /// <summary>Sets the depth-of-field intensity at once (duration 0 or less) or along a straight line over <paramref name="duration"/> seconds.</summary>
    public static void ChangeDofIntensity(Volume? volume, float Intensity, float duration) => With<DepthOfField>(volume, dof =>
    {
        Tweens.Kill(dof.Intensity);
        if (duration > 0) Tweens.To(() => dof.Intensity.Value, v => dof.Intensity.Value = v, Intensity, duration).SetEase(Ease.Linear).SetTarget(dof.Intensity);
        else dof.Intensity.Value = Intensity;
    });

    public static void ActiveVignette(Volume? volume, float intensity, float smoothness) => With<Vignette>(volume, vignette =>
    {
        vignette.Intensity.Value = intensity;
        vignette.Smoothness.Value = smoothness;
        vignette.Active = true;
    });

    /// <summary>Sets every vignette value; its active flag is left as it is.</summary>
    public static void ActiveVignette(Volume? volume, float centerX, float centerY, Color color, float intensity, float smoothness, bool rounded) => With<Vignette>(volume, vignette =>
    {
        vignette.Intensity.Value = intensity;
        vignette.Center.Value = new Vector2(centerX, centerY);
        vignette.Smoothness.Value = smoothness;
        vignette.Color.Value = color;
        vignette.Rounded.Value = rounded;
    });

    public static void DeactiveVignette(Volume? volume) => With<Vignette>(volume, vignette => vignette.Active = false);

    public static void ActiveBlinkEye(Volume? volume, float smoothness, float curvature, float progress) => With<BlinkEye>(volume, eye =>
    {
        eye.Curvature.Value = curvature;
        eye.Smoothness.Value = smoothness;
        eye.Progress.Value = progress;
        eye.Active = true;
    });

    /// <summary>Switches on the bloom the profile has; adds none.</summary>
    public static void ActiveBloom(Volume? volume)
    {
        if (volume?.ActiveProfile is { } profile && profile.TryGet<Bloom>(out var bloom)) bloom.Active = true;
    }

    public static void ActiveBloom(Volume? volume, float threshold, float intensity, float scatter, Color tint) => With<Bloom>(volume, bloom =>
    {
        bloom.Threshold.Value = threshold;
        bloom.Intensity.Value = intensity;
        bloom.Scatter.Value = scatter;
        bloom.Tint.Value = tint;
        bloom.Active = true;
    });

    public static void DeactiveBloom(Volume? volume) => With<Bloom>(volume, bloom => bloom.Active = false);

    /// <summary>Sets every fast volume-fog value; its active flag is left as it is.</summary>
    public static void ActiveVolumeFog(Volume? volume, float near, float far, float densityMultiplier, float constantFog, float heightFogExponent,
        float heightFogOffset, float noiseFogAmount, float noiseFogScale, float windX, float windY, float windZ, float windSpeed, Color albedo, float anisotropy) =>
        With<FastVolumeFog>(volume, fog =>
        {
            fog.NearClip.Value = near;
            fog.FarClip.Value = far;
            fog.GlobalDensityMultiplier.Value = densityMultiplier;
            fog.ConstantFog.Value = constantFog;
            fog.HeightFogExponent.Value = heightFogExponent;
            fog.HeightFogOffset.Value = heightFogOffset;
            fog.NoiseFogAmount.Value = noiseFogAmount;
            fog.NoiseFogScale.Value = noiseFogScale;
            fog.WindDirection.Value = new Vector3(windX, windY, windZ);
            fog.WindSpeed.Value = windSpeed;
            fog.FogAlbedo.Value = albedo;
            fog.Anisotropy.Value = anisotropy;
        });

    /// <summary>Loads the profile at the path as the volume's own; false when it did not load (the shared profile stays in use).</summary>
    public static bool LoadVolumeProfile(Volume? volume, string? profilePath) =>
        volume is not null && EngineObject.IsAlive(volume) && Companion(volume).LoadProfile(profilePath);

    /// <summary>Gives back the profile loaded from the path, or all of them for an empty path.</summary>
    public static void UnloadVolumeProfile(Volume? volume, string? profilePath)
    {
        if (volume is not null && EngineObject.IsAlive(volume)) Companion(volume).UnloadProfile(profilePath);
    }

    /// <summary>
    /// Fades the volume on the transform's object to weight 1 (activating the object first) or to 0
    /// (deactivating it at the end) over <paramref name="duration"/> seconds, or at once for 0 or less.
    /// A fade still running is stopped first, so the last call decides.
    /// </summary>
    public static void SetVolumeActive(Transform? volumeTransform, bool active, float duration)
    {
        if (volumeTransform is null || !EngineObject.IsAlive(volumeTransform) || volumeTransform.SceneObject.GetComponent<Volume>() is not { } volume) return;
        Tweens.Kill(volume);
        var owner = volume.SceneObject;
        if (active) owner.SetActive(true);
        var weight = active ? 1f : 0f;
        if (duration > 0)
        {
            var fade = Tweens.To(() => volume.Weight, w => volume.Weight = w, weight, duration).SetEase(Ease.Linear).SetTarget(volume);
            if (!active) fade.WithComplete(() => owner.SetActive(false));
            return;
        }
        volume.Weight = weight;
        owner.SetActive(active);
    }

    private static void With<T>(Volume? volume, Action<T> change) where T : VolumeComponent, new()
    {
        if (volume is not null && EngineObject.IsAlive(volume) && volume.ActiveProfile is { } profile) change(profile.GetOrAdd<T>());
    }

    private static VolumeCompanion Companion(Volume volume) => volume.SceneObject.GetOrAddComponent<VolumeCompanion>();
}
