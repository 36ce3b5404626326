using System.Numerics;
using Gantry.Engine.Scene;

namespace Gantry.Engine.VirtualCameras;

/// <summary>One stage of a virtual camera's pipeline, on the camera's own object; a camera runs one per stage.</summary>
public abstract class CameraPipelineComponent : Behaviour
{
    public abstract CameraStage Stage { get; }

    /// <summary>Changes the shot for this stage; a negative <paramref name="deltaTime"/> means snap, no damping.</summary>
    public abstract void MutateCameraState(VirtualCamera camera, ref CameraState state, float deltaTime);

    /// <summary>The camera was put at a pose by hand: forget any damping memory.</summary>
    public virtual void OnForceCameraPosition(Vector3 position, Quaternion rotation) { }

    protected override void OnEnable() => GetComponent<VirtualCamera>()?.InvalidatePipelineCache();

    protected override void OnDisable() => GetComponent<VirtualCamera>()?.InvalidatePipelineCache();
}
