using System.Numerics;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Rendering.Cameras;

/// <summary>
/// The render pipeline's settings for the camera on the same object. Render type and stack are the
/// camera's own; the rest are requests later features read (depth and opaque textures, shadows,
/// post-processing, anti-aliasing, volumes, renderer choice) and the game's camera role with its
/// custom culling sphere.
/// </summary>
public sealed class CameraPipelineData : Behaviour
{
    private float antiAliasingQuality = 1f;

    public Camera Camera => SceneObject.GetComponent<Camera>() ?? throw new InvalidOperationException($"{SceneObject.Name} has pipeline data but no camera.");

    public CameraRenderType RenderType
    {
        get => Camera.RenderType;
        set => Camera.RenderType = value;
    }

    public IReadOnlyList<Camera> CameraStack => Camera.Stack;

    /// <summary>Whether the camera asks for a depth texture: off, on, or as the pipeline's own setting says.</summary>
    public CameraOverrideOption DepthTextureOption { get; set; } = CameraOverrideOption.Off;

    /// <summary>An explicit depth-texture request (<see cref="DepthTextureOption"/> on or off).</summary>
    public bool RequiresDepthTexture
    {
        get => DepthTextureOption == CameraOverrideOption.On;
        set => DepthTextureOption = value ? CameraOverrideOption.On : CameraOverrideOption.Off;
    }

    public bool RequiresOpaqueTexture { get; set; }

    public bool RenderShadows { get; set; } = true;

    public bool StopNaN { get; set; }

    /// <summary>For an overlay camera: clear the depth its base left before drawing.</summary>
    public bool ClearDepth { get; set; } = true;

    public bool RenderPostProcessing { get; set; }

    public AntiAliasingMode AntiAliasing { get; set; } = AntiAliasingMode.None;

    /// <summary>0 (low) to 2 (high).</summary>
    public float AntiAliasingQuality
    {
        get => antiAliasingQuality;
        set => antiAliasingQuality = Math.Clamp(value, 0f, 2f);
    }

    /// <summary>Temporal anti-aliasing sharpening, 0..1.</summary>
    public float TemporalSharpen { get; set; } = 0.5f;

    /// <summary>Layers whose volumes affect this camera (bit n: layer n); the default layer only.</summary>
    public int VolumeLayerMask { get; set; } = DefaultVolumeLayerMask;

    public const int DefaultVolumeLayerMask = 1;

    /// <summary>Which of the pipeline's renderers draws this camera; -1 for the default one.</summary>
    public int RendererIndex { get; set; } = -1;

    public CameraRole Role { get; set; } = CameraRole.None;

    /// <summary>A world sphere (centre, radius in w) that culling features use instead of the view when set.</summary>
    public Vector4? CustomCullingSphere { get; set; }

    /// <summary>Draws the custom culling sphere's box in debug views.</summary>
    public bool ShowCullingBox { get; set; }
}
