using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.VirtualCameras;

/// <summary>
/// A shot a brain can show: its priority, targets and the state it produced this frame. Its name
/// is its object's, the key of custom blends. Disabling a live camera lets its brain blend away
/// from the last state it had.
/// </summary>
public abstract class VirtualCameraBase : Behaviour
{
    private int updatedFrame = -1;

    /// <summary>The brain shows the highest-priority camera it sees; of equal ones, the one enabled first.</summary>
    [Stored("priority")]
    public int Priority { get; set; } = 10;

    [Stored("follow")]
    public Transform? Follow { get; set; }

    [Stored("lookAt")]
    public Transform? LookAt { get; set; }

    public CameraState State { get; protected set; } = new();

    /// <summary>False until the camera has been updated once since it was enabled; a body then snaps instead of damping.</summary>
    public bool PreviousStateIsValid { get; set; }

    /// <summary>Whether some brain shows this camera, alone or in a blend.</summary>
    public bool IsLive => VirtualCameraSystem.For(SceneObject.World.Loop).Brains.Any(brain => brain.IsLive(this));

    /// <summary>Puts the camera at a pose at once, without damping from where it was.</summary>
    public abstract void ForceCameraPosition(Vector3 position, Quaternion rotation);

    /// <summary>Works out this frame's state; a negative <paramref name="deltaTime"/> means no damping from the previous frame.</summary>
    public abstract void UpdateCameraState(Vector3 worldUp, float deltaTime);

    /// <summary>The aspect of the real camera that shows this one, for a lens that has none of its own.</summary>
    public float OutputAspect { get; internal set; } = 1f;

    /// <summary>Updates the camera once a frame however many brains show it.</summary>
    internal void UpdateOnce(Vector3 worldUp, float outputAspect)
    {
        var time = VirtualCameraSystem.For(SceneObject.World.Loop).Time;
        if (updatedFrame == time.FrameCount) return;
        updatedFrame = time.FrameCount;
        OutputAspect = outputAspect;
        UpdateCameraState(worldUp, PreviousStateIsValid ? time.FrameDeltaTime : -1f);
        PreviousStateIsValid = true;
    }

    protected override void OnEnable()
    {
        PreviousStateIsValid = false;
        updatedFrame = -1;
        VirtualCameraSystem.For(SceneObject.World.Loop).Add(this);
    }

    protected override void OnDisable() => VirtualCameraSystem.For(SceneObject.World.Loop).Remove(this);
}
