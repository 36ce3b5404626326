using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;

namespace Gantry.Engine.VirtualCameras;

/// <summary>
/// On a real camera: shows the highest-priority live virtual camera that the camera's culling mask
/// sees (of equal priorities, the one enabled first), blends to a new one by the custom blends,
/// the default blend and the engine's blend-override hook, and gives the real camera the shot's
/// pose and lens each frame.
/// </summary>
public sealed class VirtualCameraBrain : Behaviour
{
    private int advancedFrame = -1;

    public BlendDefinition DefaultBlend { get; set; } = new(BlendStyle.EaseInOut, 2f);

    public CustomBlends? CustomBlends { get; set; }

    /// <summary>The up direction shots are framed with; world up when null.</summary>
    public Transform? WorldUpOverride { get; set; }

    public Camera? OutputCamera => GetComponent<Camera>();

    public VirtualCameraBase? ActiveVirtualCamera { get; private set; }

    public CameraBlend? ActiveBlend { get; private set; }

    public bool IsBlending => ActiveBlend is not null;

    /// <summary>The shot the real camera was given last.</summary>
    public CameraState CurrentCameraState { get; private set; } = new();

    /// <summary>Raised when the brain switches to a new live camera (incoming, outgoing or null), as its blend begins.</summary>
    public event Action<VirtualCameraBase, VirtualCameraBase?>? CameraActivated;

    /// <summary>Enabled brains on active objects of the current engine.</summary>
    public static IReadOnlyList<VirtualCameraBrain> ActiveBrains => VirtualCameraSystem.Current.Brains;

    public Vector3 WorldUp => WorldUpOverride is { } up && IsAlive(up) ? up.Up : Vector3.UnitY;

    public void RemoveAllCameraActivatedListeners() => CameraActivated = null;

    /// <summary>Whether the camera is shown by this brain, alone or in its blend.</summary>
    public bool IsLive(VirtualCameraBase camera) => camera == ActiveVirtualCamera || ActiveBlend?.Uses(camera) == true;

    /// <summary>The first active brain whose camera sees the virtual camera's layer: the one that would show it.</summary>
    public static VirtualCameraBrain? BrainFor(VirtualCameraBase camera) =>
        VirtualCameraSystem.For(camera.SceneObject.World.Loop).Brains.FirstOrDefault(brain => brain.SeesLayer(camera.SceneObject.Layer));

    /// <summary>Updates the shots, the choice of camera and the blend now; the blend's time goes on once a frame.</summary>
    public void ManualUpdate() => UpdateFrame();

    internal void UpdateFrame()
    {
        var up = WorldUp;
        var system = VirtualCameraSystem.For(SceneObject.World.Loop);
        var aspect = OutputCamera?.Aspect ?? 1f;
        foreach (var camera in system.SnapshotCameras())
        {
            if (Sees(camera)) camera.UpdateOnce(up, aspect);
        }
        // A blend begun this frame shows its start this frame.
        AdvanceBlend(system.Time);
        SwitchTo(Choose(system));
        if (ActiveVirtualCamera is null) return;
        CurrentCameraState = ActiveBlend?.State ?? ActiveVirtualCamera.State;
        ApplyToOutput(CurrentCameraState);
    }

    protected override void OnEnable() => VirtualCameraSystem.For(SceneObject.World.Loop).Add(this);

    protected override void OnDisable() => VirtualCameraSystem.For(SceneObject.World.Loop).Remove(this);

    private bool Sees(VirtualCameraBase camera) => camera.IsActiveAndEnabled && SeesLayer(camera.SceneObject.Layer);

    // A camera not yet enabled (its rig still being built) has a brain that would show it all the same.
    private bool SeesLayer(int layer) => OutputCamera is not { } output || output.Sees(layer);

    private VirtualCameraBase? Choose(VirtualCameraSystem system)
    {
        VirtualCameraBase? best = null;
        foreach (var camera in system.Cameras)
        {
            if (Sees(camera) && (best is null || camera.Priority > best.Priority)) best = camera;
        }
        return best;
    }

    private void SwitchTo(VirtualCameraBase? incoming)
    {
        var outgoing = ActiveVirtualCamera;
        if (incoming == outgoing) return;
        ActiveVirtualCamera = incoming;
        if (incoming is null)
        {
            ActiveBlend = null;
            return;
        }
        ActiveBlend = outgoing is null ? null : StartBlend(outgoing, incoming);
        Raise(incoming, outgoing);
    }

    private CameraBlend? StartBlend(VirtualCameraBase outgoing, VirtualCameraBase incoming)
    {
        var found = CustomBlends?.Lookup(outgoing.SceneObject.Name, incoming.SceneObject.Name, DefaultBlend) ?? DefaultBlend;
        var blend = VirtualCameraSystem.For(SceneObject.World.Loop).BlendOverride is { } hook ? hook(outgoing, incoming, found, this) : found;
        if (blend.IsCut) return null;
        return ActiveBlend is { } running ? new CameraBlend(running, incoming, blend) : new CameraBlend(outgoing, incoming, blend);
    }

    private void AdvanceBlend(Loop.FrameTime time)
    {
        if (ActiveBlend is not { } blend || advancedFrame == time.FrameCount) return;
        advancedFrame = time.FrameCount;
        blend.Advance(time.FrameDeltaTime);
        if (blend.IsComplete) ActiveBlend = null;
    }

    private void Raise(VirtualCameraBase incoming, VirtualCameraBase? outgoing)
    {
        try
        {
            CameraActivated?.Invoke(incoming, outgoing);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, this);
        }
    }

    private void ApplyToOutput(CameraState state)
    {
        if (OutputCamera is not { } camera) return;
        camera.Transform.SetPositionAndRotation(state.FinalPosition, state.FinalOrientation);
        state.Lens.ApplyTo(camera);
    }
}
