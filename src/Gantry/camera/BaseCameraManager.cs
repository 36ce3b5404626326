using Gantry.Config;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Cameras;

/// <summary>
/// Owns the two cameras every frame is drawn with: the perspective main camera "_MainCamera" and
/// the orthographic overlay "_UICamera" stacked on it, both under "BaseCameras" in the Cameras
/// root. Start-up creates them before patching so every later subsystem can rely on them. Each
/// carries a virtual-camera brain; the main brain's switches of live camera go to the script's
/// <see cref="cameraActivatedEvent"/>.
/// </summary>
[LuaExport]
public sealed class BaseCameraManager : DestroyableSingleton<BaseCameraManager>
{
    public const string RootName = "BaseCameras";
    public const string MainCameraName = "_MainCamera";
    public const string UICameraName = "_UICamera";

    private static readonly Color Black = new(0, 0, 0, 1);

    [LuaReadOnly]
    public Camera? mainCamera { get; private set; }

    [LuaReadOnly]
    public Camera? ui2DCamera { get; private set; }

    [LuaReadOnly]
    public VirtualCameraBrain? mainCameraBrain { get; private set; }

    [LuaReadOnly]
    public VirtualCameraBrain? uiCameraBrain { get; private set; }

    [LuaReadOnly]
    public Transform? root { get; private set; }

    /// <summary>Called with the incoming virtual camera when the main brain switches its live one; a replaced function is released.</summary>
    public LuaFunction? cameraActivatedEvent
    {
        get => activatedFunction;
        set
        {
            if (ReferenceEquals(value, activatedFunction)) return;
            activatedFunction?.Dispose();
            activatedFunction = value;
        }
    }

    private LuaFunction? activatedFunction;

    /// <summary>
    /// Builds the root with the pair of cameras. A later call (scripts can make one) keeps a live
    /// pair, since two main cameras would both draw; a pair that lost a camera is replaced whole.
    /// </summary>
    public void Init()
    {
        if (EngineObject.IsAlive(root) && EngineObject.IsAlive(mainCamera) && EngineObject.IsAlive(ui2DCamera)) return;
        if (EngineObject.IsAlive(root)) EngineObject.Destroy(root!.SceneObject);
        root = CreateRoot();
        mainCamera = CreateMainCamera(root);
        mainCameraBrain = AddBrain(mainCamera);
        mainCameraBrain.CameraActivated += MainActivatedEvent;
        ui2DCamera = CreateUICamera(root);
        uiCameraBrain = AddBrain(ui2DCamera);
        ui2DCamera.RenderType = CameraRenderType.Overlay;
        mainCamera.AddToStack(ui2DCamera);
    }

    public float GetMainVerticalFov() => mainCamera?.FieldOfView ?? 0f;

    /// <summary>The main camera's vertical field of view as a horizontal one for the screen's aspect.</summary>
    public float GetMainHorizontalFov()
    {
        var screen = Engine.App.Application.RequireCurrent().Screen;
        var aspect = (float)screen.Width / screen.Height;
        var halfVertical = GetMainVerticalFov() * MathF.PI / 360f;
        return 2f * MathF.Atan(MathF.Tan(halfVertical) * aspect) * 180f / MathF.PI;
    }

    /// <summary>Destroys the main camera, releases the script's function and the main brain's listeners; the UI camera and the root go with the scene.</summary>
    public override void Destroy()
    {
        if (EngineObject.IsAlive(mainCamera)) EngineObject.Destroy(mainCamera!.SceneObject);
        mainCamera = null;
        cameraActivatedEvent = null;
        mainCameraBrain?.RemoveAllCameraActivatedListeners();
        mainCameraBrain = null;
    }

    /// <summary>Hands the script the incoming camera (the outgoing one is not passed).</summary>
    private void MainActivatedEvent(VirtualCameraBase incoming, VirtualCameraBase? outgoing)
    {
        if (!LuaReference.IsAliveReference(activatedFunction)) return;
        try
        {
            activatedFunction!.Call(incoming.SceneObject.GetComponent<VirtualCameraBase>());
        }
        catch (LuaException e)
        {
            EngineLog.Error($"The live-camera function failed: {e.Message}\n{e.LuaTraceback}", incoming);
        }
    }

    private static Transform CreateRoot()
    {
        var rootObject = new SceneObject(RootName);
        rootObject.Transform.SetParent(RootNodeManager.Instance?.GetNode(NodeType.Cameras), keepWorldPose: false);
        return rootObject.Transform;
    }

    private static Camera CreateMainCamera(Transform parent)
    {
        var cameraObject = Child(MainCameraName, parent);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Black;
        camera.UseOcclusionCulling = false;
        camera.AllowMsaa = true;
        camera.CullingMask &= ~(LayerBit(GameConfig.HideLayer) | LayerBit(GameConfig.UILayer) | LayerBit(GameConfig.UIHideLayer) | LayerBit(GameConfig.ParticleRTLayer));
        var pipeline = cameraObject.AddComponent<CameraPipelineData>();
        pipeline.RenderType = CameraRenderType.Base;
        pipeline.DepthTextureOption = CameraOverrideOption.UsePipelineSettings;
        pipeline.Role = CameraRole.Main;
        return camera;
    }

    private static Camera CreateUICamera(Transform parent)
    {
        var cameraObject = Child(UICameraName, parent);
        cameraObject.Layer = GameConfig.UILayer;
        var camera = cameraObject.AddComponent<Camera>();
        camera.AllowHdr = true;
        camera.AllowMsaa = false;
        camera.UseOcclusionCulling = false;
        camera.CullingMask = LayerBit(GameConfig.UILayer) | LayerBit(GameConfig.UINoBlurLayer);
        camera.Orthographic = true;
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.BackgroundColor = Black;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 100.8f;
        camera.Transform.Position = new System.Numerics.Vector3(0, 100, 0);
        var pipeline = cameraObject.AddComponent<CameraPipelineData>();
        pipeline.RenderShadows = false;
        pipeline.VolumeLayerMask = LayerBit(GameConfig.UILayer);
        pipeline.Role = CameraRole.UI;
        return camera;
    }

    private static VirtualCameraBrain AddBrain(Camera camera)
    {
        var brain = camera.SceneObject.AddComponent<VirtualCameraBrain>();
        brain.DefaultBlend = brain.DefaultBlend with { Time = 0f };
        return brain;
    }

    private static SceneObject Child(string name, Transform parent)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent, keepWorldPose: false);
        return child;
    }

    private static int LayerBit(int layer) => layer >= 0 ? 1 << layer : 0;
}
