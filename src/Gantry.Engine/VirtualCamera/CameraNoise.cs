using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.VirtualCameras;

/// <summary>
/// Noise: shakes the shot by its profile on position and rotation, scaled by the amplitude gain and
/// run faster or slower by the frequency gain. The shake is a correction; it never moves the camera's object.
/// </summary>
[StoredType("CameraNoise")]
public sealed class CameraNoise : CameraPipelineComponent
{
    private float noiseTime;

    public override CameraStage Stage => CameraStage.Noise;

    [Stored("profile")]
    public NoiseProfile? Profile { get; set; }

    [Stored("amplitudeGain")]
    public float AmplitudeGain { get; set; } = 1f;

    [Stored("frequencyGain")]
    public float FrequencyGain { get; set; } = 1f;

    public override void MutateCameraState(VirtualCamera camera, ref CameraState state, float deltaTime)
    {
        if (Profile is null || AmplitudeGain == 0f) return;
        if (deltaTime > 0) noiseTime += deltaTime * FrequencyGain;
        var position = Profile.PositionAt(noiseTime) * AmplitudeGain;
        var rotation = Profile.OrientationAt(noiseTime) * AmplitudeGain;
        state.PositionCorrection += Vector3.Transform(position, state.FinalOrientation);
        state.OrientationCorrection *= Rotations.Euler(rotation);
    }
}
