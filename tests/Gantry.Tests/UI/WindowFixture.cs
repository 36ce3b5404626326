using System.Numerics;
using Gantry.Config;
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Events;
using Gantry.Lua;
using Gantry.Resource;
using Gantry.UI;
using Gantry.UI.Services;
using Gantry.UI.Controller;
using Gantry.Util;

namespace Gantry.Tests.UI;

/// <summary>
/// An installed game whose packaged storage holds the built UI content: a headless engine stepped by
/// hand, the resource index linked to the packaged list, the bundle manifest loaded, the UI camera
/// and the main camera start-up makes, the main Lua state with every binding, and the engine's log.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    /// <summary>Layers the UI camera draws: every layer but the hidden UI layer.</summary>
    public static readonly int UICameraMask = ~(1 << GameConfig.UIHideLayer);

    private readonly string documents = Path.Combine(Path.GetTempPath(), "gantry-tests", Guid.NewGuid().ToString("N"));

    public WindowFixture(int screenWidth = 1920, int screenHeight = 1080)
    {
        Host = new HeadlessHost(new AppOptions { DocumentsFolder = documents, PackageFolder = UIContent.Package });
        Host.Application.Screen.UpdateSize(screenWidth, screenHeight);
        ScreenUtils.UpdateScreenResolution();
        Log = EngineLog.Capture();
        ResModule.Init();
        var index = ResProviderManager.Instance!;
        var packaged = PatchInfo.Parse(File.ReadAllBytes(Path.Combine(UIContent.Package, "bundles", "android", "patch_info")))!;
        index.InitWithPatchInfo(ProviderType.App, packaged);
        index.LinkAll(packaged);
        AssetBundleManager.Instance!.LoadManifest();
        UICamera = MakeCamera(UICameras.UICameraName, orthographic: true, UICameraMask, depth: 1);
        MainCamera = MakeCamera(UICameras.MainCameraName, orthographic: false, ~0, depth: 0);
        LuaModule.Instance!.PreInit();
        Lua = LuaModule.Instance.lua!;
        Factory = UIFactory.Instance!;
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public LuaState Lua { get; }

    public UIFactory Factory { get; }

    public Camera UICamera { get; }

    public Camera MainCamera { get; }

    public IEnumerable<string> Errors => Log.Errors.Select(entry => entry.Message);

    public object?[] Run(string chunk) => Lua.DoString(chunk, "=test");

    public T? Get<T>(string luaExpression) => (T?)Convert.ChangeType(Run("return " + luaExpression)[0], typeof(T));

    public UIController ControllerOf(int uid) => Factory.GetUI(uid)?.Controller ?? throw new InvalidOperationException($"UI {uid} has no controller");

    /// <summary>Opens a shown window of that template for the Lua window "w" of <see cref="WindowScripts.Prelude"/>, kept in "win"; its controller.</summary>
    public UIController OpenWindow(string template)
    {
        Run(WindowScripts.Prelude);
        Run($"""w = Win.new("w") win = UIUtils.CreateUIWindow("{template}", w, true, 0, false, false, 0)""");
        return ControllerOf(Get<int>("win"));
    }

    /// <summary>Moves the mouse to a screen point and presses and releases it there, a frame each.</summary>
    public void ClickAt(Vector2 screen)
    {
        var mouse = new SimulatedInput();
        InputState.For(Host.Loop).UseSource(mouse);
        mouse.MoveMouse(screen);
        Host.Step();
        mouse.PressMouse();
        Host.Step();
        mouse.ReleaseMouse();
        Host.Step();
    }

    /// <summary>Draws a frame and gives the meshes of the UI camera's pass, in drawing order.</summary>
    public List<DrawMeshCommand> DrawnByUICamera()
    {
        Host.Step();
        var frame = RenderingSystem.Current.LastFrame!;
        return frame.Passes.Single(pass => pass.Camera == UICamera).Commands.OfType<DrawMeshCommand>().ToList();
    }

    /// <summary>The names of the objects whose graphics the UI camera drew, in drawing order.</summary>
    public List<string> DrawnNames() => DrawnByUICamera().Select(mesh => ((Component)mesh.Source!).SceneObject.Name).ToList();

    /// <summary>What the UI camera drew as "window/object", in drawing order.</summary>
    public List<string> DrawnInWindows() => DrawnByUICamera().Select(mesh =>
    {
        var drawn = ((Component)mesh.Source!).SceneObject;
        return drawn.GetComponentInParent<UIController>(includeInactive: true)!.SceneObject.Name + "/" + drawn.Name;
    }).ToList();

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        try
        {
            Directory.Delete(documents, recursive: true);
        }
        catch (IOException)
        {
            // Left to the system's temp clean-up.
        }
    }

    private static Camera MakeCamera(string name, bool orthographic, int cullingMask, float depth)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.CullingMask = cullingMask;
        camera.Depth = depth;
        return camera;
    }
}
