using System.Runtime.CompilerServices;
using Gantry.Engine.Loop;

namespace Gantry.Engine.VirtualCameras;

/// <summary>
/// The virtual cameras and brains of one engine. Brains update in the pre-render phase, after
/// LateUpdate and before the canvas update, so camera-space canvases and UI that follows scene
/// objects read the frame's camera.
/// </summary>
public sealed class VirtualCameraSystem
{
    /// <summary>Before the canvas update (order 0), after the destroys carried out first in the phase.</summary>
    public const int BrainUpdateOrder = -1000;

    private static readonly ConditionalWeakTable<FrameLoop, VirtualCameraSystem> Systems = [];

    private readonly List<VirtualCameraBase> cameras = [];
    private readonly List<VirtualCameraBrain> brains = [];
    private readonly List<VirtualCameraBrain> brainSnapshot = [];
    private readonly List<VirtualCameraBase> cameraSnapshot = [];

    private VirtualCameraSystem(FrameLoop loop)
    {
        Time = loop.Time;
        loop.AddPhaseHandler(FramePhase.PreRender, UpdateBrains, BrainUpdateOrder);
    }

    public static VirtualCameraSystem Current => For(FrameLoop.RequireCurrent());

    public static VirtualCameraSystem For(FrameLoop loop) => Systems.GetValue(loop, static l => new VirtualCameraSystem(l));

    internal FrameTime Time { get; }

    /// <summary>Enabled virtual cameras on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<VirtualCameraBase> Cameras => cameras;

    /// <summary>Enabled brains on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<VirtualCameraBrain> Brains => brains;

    /// <summary>Asked for every blend a brain starts, with the blend the brain found; what it returns is used.</summary>
    public BlendOverrideHandler? BlendOverride { get; set; }

    internal void Add(VirtualCameraBase camera) => cameras.Add(camera);

    internal void Remove(VirtualCameraBase camera) => cameras.Remove(camera);

    internal void Add(VirtualCameraBrain brain) => brains.Add(brain);

    internal void Remove(VirtualCameraBrain brain) => brains.Remove(brain);

    /// <summary>The cameras as they are now, in a list reused each call, so an update that enables or disables one does not upset the walk.</summary>
    internal List<VirtualCameraBase> SnapshotCameras()
    {
        cameraSnapshot.Clear();
        cameraSnapshot.AddRange(cameras);
        return cameraSnapshot;
    }

    private void UpdateBrains()
    {
        brainSnapshot.Clear();
        brainSnapshot.AddRange(brains);
        foreach (var brain in brainSnapshot)
        {
            if (brain.IsActiveAndEnabled) brain.UpdateFrame();
        }
    }
}

/// <summary>Replaces the blend a brain is about to start from <paramref name="from"/> to <paramref name="to"/>.</summary>
public delegate BlendDefinition BlendOverrideHandler(VirtualCameraBase from, VirtualCameraBase to, BlendDefinition defaultBlend, VirtualCameraBrain owner);
