/*
 * Renders a mirrored view of the scene for a reflecting surface and feeds it to that surface's
 * materials. OnEnable finds the materials and subscribes to the rendering system; from then on the
 * begin-camera callback drives the work. It picks the camera to mirror, applies the render
 * interval, places the reflection camera, renders it into ReflectionRT and assigns the texture.
 * Culling direction and skybox exposure are changed only around that render and restored
 * afterwards. OnDisable takes the texture off the materials, then unsubscribes and destroys the
 * camera and texture.
 */
using System.Numerics;
using Gantry.Cameras;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Util;
using EngineCamera = Gantry.Engine.Rendering.Cameras.Camera;

namespace Gantry.Render;

/// <summary>
/// A reflecting surface (a floor, a water plane). Just before the main camera draws, it draws the
/// scene once more through a mirrored copy of that camera, clipped at the surface plane, into a
/// texture of the screen's size over <see cref="ReflectScale"/>, and hands it to the surface's
/// materials as "_PlaneReflection_ColorRT". The mirrored camera is made on first use and announced
/// through <see cref="WaitForCreateReflectCamera"/>.
/// </summary>
[StoredType("PlaneReflection")]
public sealed class PlaneReflection : Behaviour
{
    public const string REFLECT_BLEND_ADDITIVE = "_REFLECT_BLEND_ADDITIVE";
    public const string _REFLECT_BLEND_ALPHA = "_REFLECT_BLEND_ALPHA";
    public const string ReflectionCameraName = "Reflection Camera";
    public const string ReflectionTextureName = "_PlaneReflection_ColorRT";
    public const string ExposureProperty = "_Exposure";

    /// <summary>Hidden in the hierarchy and never saved.</summary>
    private const HideFlags HiddenCameraFlags = (HideFlags)61;

    /// <summary>
    /// At or below this length a camera-space normal counts as having no direction.
    /// </summary>
    private const float MinClipDirectionLength = 0.00001f;

    public enum ReflectBlendMode
    {
        Additive = 0,
        Aplha = 1,
    }

    /// <summary>The framework's pipeline mode: while on (and playing) the surface asks for the main camera's depth texture.</summary>
    public static bool vurnRPMode { get; set; } = true;

    /// <summary>
    /// With no current application the comparison is null against false, so that case counts as
    /// playing.
    /// </summary>
    public static bool vurnRPModeAndPlaying => vurnRPMode && Engine.App.Application.Current?.IsPlaying != false;

    /// <summary>
    /// Taken from the main camera on the first callback and replaced only once it is no longer
    /// alive.
    /// </summary>
    public EngineCamera? ActiveCamera;
    public EngineCamera? reflectionCamera;
    public RenderTexture? ReflectionRT;
    /// <summary>
    /// Set while the reflection camera renders, so that the callback raised by that render does not
    /// start another reflection.
    /// </summary>
    public bool isReflectionCameraRendering;
    public Material? reflectionMaterial;
    public List<Material>? reflectionMaterialList;

    [Stored] public SceneObject? ReflectionPlane;
    [Stored] public float PlaneOffset;
    [Stored] public float ClipPlaneOffset;
    [Stored] public int ReflectCullingMask = -1;
    [Stored] public int ReflectScale = 1;
    [Stored] public bool UseReflectRendererFeature;
    [Stored] public CameraClearFlags renderClearFlag = CameraClearFlags.Skybox;
    [Stored] public bool showReflectionCamera;
    /// <summary>
    /// Values below 1 act as 1. With 3, two callbacks of the mirrored camera are skipped and the
    /// third renders.
    /// </summary>
    [Stored] public int RenderInterval = 1;
    [Stored] public bool TextureApplyAllMaterial;
    [Stored] public ReflectBlendMode blendMode = ReflectBlendMode.Additive;
    /// <summary>
    /// Factor on the skybox's exposure during the reflection render; a negative value, as here,
    /// leaves the skybox untouched.
    /// </summary>
    [Stored] public float SkyBoxExposureScale = -0.1f;

    public bool oldShowRefCamera;
    public int currentRenderInterval;
    public readonly int planarReflectionTextureID = ShaderPropertyIds.Of(ReflectionTextureName);
    public int oldScale = 1;
    public bool oldUseReflectRenderer;
    public float sceneskyBoxExposure;

    /// <summary>
    /// The system subscribed to, kept so that CleanUp detaches from that same one; null while not
    /// subscribed.
    /// </summary>
    private RenderingSystem? subscribed;

    /// <summary>Called once with the mirrored camera when it is made.</summary>
    public event Action<EngineCamera>? WaitForCreateReflectCamera;

    /// <summary>
    /// Never creates the camera: the result is null before the first reflection and after the
    /// camera was destroyed.
    /// </summary>
    public EngineCamera? GetReflectionCamera() => reflectionCamera is { } camera && IsAlive(camera) ? camera : null;

    /// <summary>
    /// The mirror of the plane n . x + d = 0 (n of unit length) in row-vector form: a point p goes
    /// to p - 2 (n . p + d) n.
    /// </summary>
    public static Matrix4x4 ReflectionMatrix(Vector3 n, float d) => new(
        1 - 2 * n.X * n.X, -2 * n.Y * n.X, -2 * n.Z * n.X, 0,
        -2 * n.X * n.Y, 1 - 2 * n.Y * n.Y, -2 * n.Z * n.Y, 0,
        -2 * n.X * n.Z, -2 * n.Y * n.Z, 1 - 2 * n.Z * n.Z, 0,
        -2 * d * n.X, -2 * d * n.Y, -2 * d * n.Z, 1);

    protected override void OnEnable()
    {
        if (!IsAlive(ReflectionPlane)) ReflectionPlane = SceneObject;
        FindMaterials();
        subscribed = RenderingSystem.For(SceneObject.World.Loop);
        subscribed.BeginCameraRendering += OnBeginCameraRendering;
        subscribed.EndFrameRendering += OnEndFrameRendering;
    }

    protected override void OnDisable()
    {
        // Must come before the material references are dropped, because TargetMaterials reads
        // them.
        foreach (var material in TargetMaterials()) material.SetTexture(planarReflectionTextureID, (Engine.Assets.Textures.Texture?)null);
        if (TextureApplyAllMaterial) reflectionMaterialList?.Clear();
        else reflectionMaterial = null;
        CleanUp();
    }

    private void CleanUp()
    {
        if (subscribed is not null)
        {
            subscribed.BeginCameraRendering -= OnBeginCameraRendering;
            subscribed.EndFrameRendering -= OnEndFrameRendering;
            subscribed = null;
        }
        oldUseReflectRenderer = false;
        oldShowRefCamera = false;
        if (GetReflectionCamera() is { } camera)
        {
            camera.TargetTexture = null;
            DestroyNow(camera.SceneObject);
        }
        // With the camera already forgotten, ReleaseTexture has no target left to detach and only
        // destroys the texture.
        reflectionCamera = null;
        ReleaseTexture();
        if (IsAlive(ActiveCamera) && vurnRPModeAndPlaying) DepthRegisterManager.Instance?.UnRegister(SceneObject);
    }

    private void FindMaterials()
    {
        if (TextureApplyAllMaterial)
        {
            reflectionMaterialList?.Clear();
            reflectionMaterialList = [];
            foreach (var renderer in ReflectionPlane!.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                foreach (var material in renderer.SharedMaterials)
                {
                    if (material is not null && !reflectionMaterialList.Contains(material)) reflectionMaterialList.Add(material);
                }
            }
        }
        else if (reflectionMaterial is null && ReflectionPlane!.GetComponent<Renderer>() is { } renderer)
        {
            // Reached only when no material is set, so one assigned beforehand is kept; OnDisable
            // clears it, and the next enable looks it up again.
            reflectionMaterial = renderer.Material;
        }
    }

    private IEnumerable<Material> TargetMaterials()
    {
        if (TextureApplyAllMaterial) return reflectionMaterialList ?? [];
        return reflectionMaterial is { } single ? [single] : [];
    }

    private void OnBeginCameraRendering(EngineCamera camera)
    {
        if (!IsActiveAndEnabled || isReflectionCameraRendering) return;
        if (!IsAlive(ActiveCamera))
        {
            if (EngineCamera.Main is not { } main) return;
            ActiveCamera = main;
            if (vurnRPModeAndPlaying) DepthRegisterManager.Instance?.Register(SceneObject);
        }
        // A live camera from BaseCameraManager takes precedence over ActiveCamera; callbacks of
        // other cameras are ignored.
        var mirrored = BaseCameraManager.Instance?.mainCamera is { } managed && IsAlive(managed) ? managed : ActiveCamera;
        if (camera != mirrored) return;
        // Only the mirrored camera's callbacks count, so an interval of n renders every n-th frame whatever else draws.
        if (++currentRenderInterval < Math.Max(1, RenderInterval)) return;
        currentRenderInterval = 0;
        RenderReflection(camera);
    }

    private void RenderReflection(EngineCamera camera)
    {
        var rendering = RenderingSystem.For(SceneObject.World.Loop);
        // Placement comes before any global state is touched, so this early return has nothing to
        // restore.
        if (!UpdateReflectionCamera(camera, out var reflection))
        {
            EngineLog.Warning($"{SceneObject.Name}: the reflection plane's normal is not a direction; no reflection this frame");
            return;
        }
        isReflectionCameraRendering = true;
        var invertBefore = rendering.InvertCulling;
        // Mirroring reverses the winding of triangles, so front faces would be culled without
        // this. Flipping the current value, instead of setting true, also works when culling was
        // already inverted.
        rendering.InvertCulling = !invertBefore;
        Material? sky = null;
        try
        {
            // Releasing the texture makes the null check further down create one at the new scale.
            if (ReflectScale != oldScale && ReflectionRT is not null) ReleaseTexture();
            if (UseReflectRendererFeature != oldUseReflectRenderer)
            {
                // Written only when the switch changes; oldUseReflectRenderer must therefore
                // describe the current reflection camera, which is why creation and cleanup reset
                // it.
                PipelineData(reflection).RendererIndex = UseReflectRendererFeature ? 1 : 0;
                oldUseReflectRenderer = UseReflectRendererFeature;
            }
            reflection.ClearFlags = renderClearFlag;
            // Clears to black with zero alpha, so pixels that nothing opaque covers stay
            // transparent.
            if (renderClearFlag != CameraClearFlags.Skybox) reflection.BackgroundColor = new Color(0, 0, 0, 0);
            else if (SkyBoxExposureScale >= 0 && SceneLighting.For(SceneObject.World.Loop).Skybox is { } skybox && skybox.HasProperty(ExposureProperty))
            {
                sky = skybox;
                sceneskyBoxExposure = skybox.GetFloat(ExposureProperty);
                // An exposure of 1.2 with a scale of 0.5 becomes 0.6 for this render, and the
                // finally block writes 1.2 back. The variable sky is set only on this path, so an
                // untouched skybox is not written.
                skybox.SetFloat(ExposureProperty, sceneskyBoxExposure * SkyBoxExposureScale);
            }
            ReflectionRT ??= NewTexture();
            reflection.TargetTexture = ReflectionRT;
            reflection.Render();
        }
        finally
        {
            // In a finally block because culling is shared with the main camera's own drawing, and
            // a flag left set would block later reflections.
            rendering.InvertCulling = invertBefore;
            sky?.SetFloat(ExposureProperty, sceneskyBoxExposure);
            isReflectionCameraRendering = false;
        }
        foreach (var material in TargetMaterials())
        {
            material.SetTexture(planarReflectionTextureID, ReflectionRT.ColorTexture);
            // The mode is reapplied after each reflection, so changing blendMode at run time takes
            // effect at the next one.
            if (blendMode == ReflectBlendMode.Aplha) material.EnableKeyword(_REFLECT_BLEND_ALPHA);
            else material.DisableKeyword(_REFLECT_BLEND_ALPHA);
        }
    }

    private RenderTexture NewTexture()
    {
        var scale = Math.Max(1, ReflectScale);
        // Stores the raw value, not the clamped one, because RenderReflection compares it with
        // ReflectScale; a stored 1 for a scale of 0 would recreate the texture at every
        // reflection.
        oldScale = ReflectScale;
        // A 1920 by 1080 screen at scale 2 gives 960 by 540; neither side drops below 1.
        return new RenderTexture(Math.Max(1, ScreenUtils.width / scale), Math.Max(1, ScreenUtils.height / scale), ReflectionTextureName, RenderTextureFormat.Hdr) { UseMipMap = true };
    }

    private void ReleaseTexture()
    {
        if (ReflectionRT is null) return;
        // Detached first, so that the camera does not keep a destroyed texture as its target.
        if (GetReflectionCamera() is { } camera && camera.TargetTexture == ReflectionRT) camera.TargetTexture = null;
        DestroyNow(ReflectionRT);
        ReflectionRT = null;
    }

    private void OnEndFrameRendering()
    {
        // The target is attached only for the frame; RenderReflection assigns it again before each
        // render.
        if (GetReflectionCamera() is { } camera) camera.TargetTexture = null;
    }

    /// <summary>Places the mirrored camera for <paramref name="real"/>; false when the plane has no usable normal.</summary>
    private bool UpdateReflectionCamera(EngineCamera real, out EngineCamera reflection)
    {
        if (GetReflectionCamera() is not { } existing)
        {
            existing = reflectionCamera = CreateReflectionCamera(real);
            // Raised before the camera is placed, so listeners get it without the real camera's
            // settings.
            WaitForCreateReflectCamera?.Invoke(existing);
        }
        reflection = existing;
        // The copy comes first because the assignments after it override copied values.
        reflection.CopyFrom(real);
        reflection.UseOcclusionCulling = true;
        var surface = ReflectionPlane!.Transform;
        var normal = surface.Up;
        // Rejects NaN, infinite and near-zero normals (length under 0.000001), which Normalize
        // could not turn into a direction.
        if (!float.IsFinite(normal.LengthSquared()) || normal.LengthSquared() < 1e-12f) return false;
        normal = Vector3.Normalize(normal);
        // PlaneOffset moves the plane along world Y, whatever the surface's tilt, while
        // ClipPlaneOffset moves it along the normal.
        var point = surface.Position + Vector3.UnitY * PlaneOffset;
        // With the normal up, a surface at height 2, PlaneOffset 0.5 and ClipPlaneOffset 0.1, d is
        // -2.6, and a point at height 5 mirrors to 5 - 2 * 2.4 = 0.2.
        var d = -Vector3.Dot(normal, point) - ClipPlaneOffset;
        // Vectors are rows, so the left matrix acts first: the world is mirrored, then seen
        // through the real camera.
        reflection.WorldToCameraMatrix = ReflectionMatrix(normal, d) * real.WorldToCameraMatrix;
        var clipPlane = CameraSpacePlane(reflection.WorldToCameraMatrix, point + normal * ClipPlaneOffset, normal);
        // The oblique projection clips at the surface, so that geometry behind it does not cover
        // the reflection.
        reflection.ProjectionMatrix = real.CalculateObliqueMatrix(clipPlane);
        reflection.CullingMask = ReflectCullingMask;
        PipelineData(reflection).RenderShadows = false;
        return true;
    }

    // The plane through a point with a normal, in the space of a world-to-camera matrix, its positive side the normal's.
    private static Vector4 CameraSpacePlane(Matrix4x4 worldToCamera, Vector3 point, Vector3 normal)
    {
        var q = Vector3.Transform(point, worldToCamera);
        var c = Vector3.TransformNormal(normal, worldToCamera);
        // A zero vector replaces a direction too short to normalize, which keeps NaN out of the
        // plane.
        c = c.Length() <= MinClipDirectionLength ? Vector3.Zero : Vector3.Normalize(c);
        // The last component makes the plane pass through q: for c = (0, 1, 0) and q = (0, -1, -3)
        // it is 1.
        return new Vector4(c, -Vector3.Dot(c, q));
    }

    private EngineCamera CreateReflectionCamera(EngineCamera real)
    {
        var holder = new SceneObject(ReflectionCameraName);
        var camera = holder.AddComponent<EngineCamera>();
        // It draws only when rendered from the main camera's callback, never as a camera of its own.
        camera.Enabled = false;
        var data = PipelineData(camera);
        data.RenderShadows = false;
        data.DepthTextureOption = CameraOverrideOption.On;
        data.RequiresOpaqueTexture = true;
        oldUseReflectRenderer = false;
        camera.AllowMsaa = false;
        camera.AllowHdr = real.AllowHdr;
        // showReflectionCamera is read only here, so a change shows once the camera is created
        // anew.
        holder.HideFlags = showReflectionCamera ? HideFlags.None : HiddenCameraFlags;
        return camera;
    }

    /// <summary>
    /// Adds the component when the camera has none, so callers need no null check.
    /// </summary>
    private static CameraPipelineData PipelineData(EngineCamera camera) =>
        camera.GetComponent<CameraPipelineData>() ?? camera.SceneObject.AddComponent<CameraPipelineData>();
}
