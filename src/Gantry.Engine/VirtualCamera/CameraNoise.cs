using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.VirtualCameras;

/// <summary>
/// Noise: shakes the shot by its profile on position and rotation, scaled by the amplitude gain and
/// run faster or slower by the frequency gain. The shake is a correction; it never moves the camera's object.
/// </summary>
public sealed class CameraNoise : CameraPipelineComponent
{
    private float noiseTime;

    public override CameraStage Stage => CameraStage.Noise;

    public NoiseProfile? Profile { get; set; }

    public float AmplitudeGain { get; set; } = 1f;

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
