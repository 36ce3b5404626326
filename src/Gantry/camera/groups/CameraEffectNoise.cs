using Gantry.Cameras.Virtual;
using Gantry.Engine.VirtualCameras;
using Gantry.Lua;

namespace Gantry.Cameras.Groups;

/// <summary>Shakes its camera by the noise profile at <see cref="settingPath"/>; with both gains 0 it does not shake.</summary>
[LuaExport]
public sealed class CameraEffectNoise : CameraEffectBase
{
    public string? settingPath { get; set; }

    public float amplitudeGain { get; set; }

    public float frequencyGain { get; set; }

    public void SetPath(string? path) => settingPath = path;

    public void SetGain(float amplitude, float frequency) => (amplitudeGain, frequencyGain) = (amplitude, frequency);

    protected override void DoApply(VirtualCamera camera) => VirtualCameraUtils.LoadNoise(camera, settingPath, amplitudeGain, frequencyGain);
}
