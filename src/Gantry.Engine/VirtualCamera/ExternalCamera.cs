using System.Numerics;
using Gantry.Engine.Rendering.Cameras;

namespace Gantry.Engine.VirtualCameras;

/// <summary>A real camera offered to brains as a shot: its pose and lens as they are.</summary>
public sealed class ExternalCamera : VirtualCameraBase
{
    public Camera? Camera => GetComponent<Camera>();

    public override void ForceCameraPosition(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        UpdateCameraState(State.ReferenceUp, -1f);
    }

    public override void UpdateCameraState(Vector3 worldUp, float deltaTime) => State = new CameraState
    {
        Lens = Camera is { } camera ? CameraLens.From(camera) : State.Lens,
        RawPosition = Transform.Position,
        RawOrientation = Transform.Rotation,
        ReferenceUp = worldUp,
    };
}
