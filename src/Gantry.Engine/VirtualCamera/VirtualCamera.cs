using System.Numerics;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.VirtualCameras;

/// <summary>
/// A shot made by a pipeline: from its object's pose and lens, the Body, Aim, Noise and Finalize
/// components on its object change the state in turn, each followed by its extensions. The body
/// and aim results move the object, so the next frame damps from there; noise and extension
/// corrections do not.
/// </summary>
[StoredType("VirtualCamera")]
public sealed class VirtualCamera : VirtualCameraBase
{
    private static readonly CameraStage[] Stages = Enum.GetValues<CameraStage>();

    private CameraPipelineComponent?[]? pipeline;
    private VirtualCameraExtension[]? extensions;

    public CameraLens Lens { get; set; } = new();

    // Templates and clones keep the lens as its parts.
    [Stored("fieldOfView")]
    internal float StoredFieldOfView { get => Lens.FieldOfView; set => Lens = Lens with { FieldOfView = value }; }

    [Stored("nearClipPlane")]
    internal float StoredNearClipPlane { get => Lens.NearClipPlane; set => Lens = Lens with { NearClipPlane = value }; }

    [Stored("farClipPlane")]
    internal float StoredFarClipPlane { get => Lens.FarClipPlane; set => Lens = Lens with { FarClipPlane = value }; }

    [Stored("orthographicSize")]
    internal float StoredOrthographicSize { get => Lens.OrthographicSize; set => Lens = Lens with { OrthographicSize = value }; }

    [Stored("aspect")]
    internal float StoredAspect { get => Lens.Aspect; set => Lens = Lens with { Aspect = value }; }

    [Stored("modeOverride")]
    internal LensMode StoredModeOverride { get => Lens.ModeOverride; set => Lens = Lens with { ModeOverride = value }; }

    /// <summary>The enabled component of a stage, or null.</summary>
    public CameraPipelineComponent? GetPipelineComponent(CameraStage stage) => Pipeline()[(int)stage];

    /// <summary>Adds a component for its stage; the stage's former components go.</summary>
    public T AddPipelineComponent<T>() where T : CameraPipelineComponent, new()
    {
        var component = SceneObject.AddComponent<T>();
        foreach (var old in SceneObject.GetComponents<CameraPipelineComponent>().Where(c => c != component && c.Stage == component.Stage)) Remove(old);
        InvalidatePipelineCache();
        return component;
    }

    /// <summary>Disables and destroys every component of a stage.</summary>
    public void DestroyPipelineComponents(CameraStage stage)
    {
        foreach (var component in SceneObject.GetComponents<CameraPipelineComponent>().Where(c => c.Stage == stage)) Remove(component);
        InvalidatePipelineCache();
    }

    /// <summary>Reads the pipeline components and extensions again before the next update.</summary>
    public void InvalidatePipelineCache()
    {
        pipeline = null;
        extensions = null;
    }

    public override void ForceCameraPosition(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        foreach (var component in Pipeline()) component?.OnForceCameraPosition(position, rotation);
        var state = State;
        state.RawPosition = position;
        state.RawOrientation = rotation;
        state.PositionCorrection = Vector3.Zero;
        state.OrientationCorrection = Quaternion.Identity;
        State = state;
    }

    public override void UpdateCameraState(Vector3 worldUp, float deltaTime)
    {
        var lens = Lens.Aspect > 0 ? Lens : Lens with { Aspect = OutputAspect };
        var state = new CameraState { Lens = lens, RawPosition = Transform.Position, RawOrientation = Transform.Rotation, ReferenceUp = worldUp };
        var components = Pipeline();
        var after = Extensions();
        foreach (var stage in Stages)
        {
            components[(int)stage]?.MutateCameraState(this, ref state, deltaTime);
            foreach (var extension in after) extension.PostPipelineStage(this, stage, ref state, deltaTime);
        }
        Transform.SetPositionAndRotation(state.RawPosition, state.RawOrientation);
        State = state;
    }

    private CameraPipelineComponent?[] Pipeline()
    {
        if (pipeline is not null) return pipeline;
        var byStage = new CameraPipelineComponent?[Stages.Length];
        foreach (var component in SceneObject.GetComponents<CameraPipelineComponent>().Where(c => c.IsActiveAndEnabled))
            byStage[(int)component.Stage] ??= component;
        return pipeline = byStage;
    }

    private VirtualCameraExtension[] Extensions() =>
        extensions ??= [.. SceneObject.GetComponents<VirtualCameraExtension>().Where(e => e.IsActiveAndEnabled)];

    private static void Remove(CameraPipelineComponent component)
    {
        component.Enabled = false;
        Destroy(component);
    }
}
