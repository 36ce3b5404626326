using Gantry.Util;
using System.Numerics;
using Gantry.Cameras;
using Gantry.Config;
using Gantry.Download;
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Physics;
using Gantry.Engine.Scene;
using Gantry.Engine.Timeline;
using Gantry.Lua;
using Gantry.Patch;
using Gantry.Resource;
using Gantry.Resource.Loaders;
using Gantry.Runtime;
using Gantry.UI.Widgets.Input;

namespace Gantry.Lua.Toolkit;

/// <summary>
/// The scripts' one place for small things with no better home: build and device facts, patch
/// and path facts, logging, a text store that outlives the Lua states, a few scene and camera
/// conveniences, identifiers, escapes and time stamps. Almost everything forwards to its owner.
/// </summary>
[LuaExport]
public static partial class LuaToolkit
{
    /// <summary>The local patch version's counter outside bundle mode, where no patch applies.</summary>
    public const int NoBundleLCR = 500000;

    // The depth in front of the UI camera at which world points are placed on the UI.
    private const float UIPlaneDepth = 0.4f;

    private static DeviceInfo Device => Application.RequireCurrent().Device;

    private static Patcher? Patcher => Patcher.Instance;

    public static bool IsPublishVersion() => GameConfig.IsPublishVersion;

    public static bool IsEditor() => false;

    public static bool IsLoadFromBundle() => ResConfig.isLoadFromBundle;

    public static bool IsSupportBytecode64() => true;

    public static bool IsSupportBytecode32() => true;

    public static bool IsForceIntranet() => Patcher?.forceIntranet ?? false;

    public static bool IsFirstInstall() => InstallChecker.Instance?.IsFirstInstall() ?? false;

    public static string GetOperatingSystem() => Device.OperatingSystem;

    public static string GetSystemMemorySize() => Invariant(Device.SystemMemoryMegabytes);

    public static string GetProcessorType() => Device.ProcessorType;

    public static string GetGraphicsShaderLevel() => Invariant(Device.GraphicsShaderLevel);

    /// <summary>0 no network, 1 carrier data, 2 local network.</summary>
    public static int GetNetworkType() => (int)Device.Reachability;

    public static string GetVersionName() => Application.RequireCurrent().Version;

    /// <summary>A working copy's revision, which only an editor knows.</summary>
    public static int GetSvnVersion(string? directoryPath) => 0;

    public static string GetEditorPathInAssets(string? relative, bool isFullPath) => "";

    public static PatchVersion? GetLocalPatchVersion() => Patcher?.localPatchVersion;

    public static PatchVersion? GetPkgPatchVersion() => Patcher?.appPatchVersion;

    /// <summary>Raises in bundle mode while the self-update has no local patch version yet.</summary>
    public static int GetLocalPatchVersionLCR() =>
        !ResConfig.isLoadFromBundle ? NoBundleLCR
        : Patcher?.localPatchVersion?.lcr ?? throw new InvalidOperationException("There is no local patch version yet");

    public static string? GetPatchPostfix() => Patcher?.GetPostfix();

    public static string? GetPatchSPMark(bool isRaw) => Patcher?.GetSPMark(isRaw);

    public static string GetDocumentPath() => ResConfig.GetDocumentPath();

    public static string GetPatchPath()
    {
        var path = ResConfig.GetDocumentPath();
        Directory.CreateDirectory(path);
        return path;
    }

    public static void LoadFilesTable(string varName) => LuaModule.Instance?.LoadFilesTable(varName);

    public static void AddLuaBundleRegex(string pattern) => LuaModule.Instance?.AddLuaBundleRegex(pattern);

    public static void SetResLazyFunc(LuaFunction? isLazyFunc) => ResDownloadManager.Instance?.SetLazyFunc(isLazyFunc);

    /// <summary>
    /// The resource file's bytes, empty when it is missing. Resource paths resolve inside the
    /// storages only: a path that leads out of them is refused and reads as missing.
    /// </summary>
    public static byte[] ReadFileBytes(string? path) => path is null ? [] : LoaderFactory.LoadRawBytes(path) ?? [];

    public static void OpenDebugLogUI() => DebugTools.OpenDebugLogUI();

    /// <summary>The game time of the last frame with a touch down, as the click-effect component saw it; 0 before the first.</summary>
    public static float GetLastTouchTime() => UIUpdateClick.lastTouchTime;

    /// <summary>The soft masks' switch that keeps a placed mask's rectangle instead of following its rect each frame; off at start.</summary>
    public static bool softMaskSkipLateUpdate
    {
        get => Engine.UI.Masks.SoftMask.SkipLateUpdate;
        set => Engine.UI.Masks.SoftMask.SkipLateUpdate = value;
    }

    public static void LogEx(string? content) => EngineLog.Info(content ?? "");

    public static void LogErrorEx(string? content) => EngineLog.Error(content ?? "");

    public static void SetCurLogLevel(int level) => GameConfig.CurLogLevel = level;

    /// <summary>A full collection of the managed heap; Lua's own collector is left alone.</summary>
    public static void GantryGC() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

    /// <summary>The orderly stop: the game is told, the singletons are torn down, then the application quits.</summary>
    public static void StopGame() => CoreRunner.StopGame();

    /// <summary>Opens a web page in the system's browser. Only http and https addresses are handed on.</summary>
    public static void GantryOpenURL(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"Only http and https addresses are opened, not \"{url}\"", nameof(url));
        }

        Device.UrlOpener.Open(uri);
    }

    /// <summary>Sets the object's own active flag when it differs.</summary>
    public static void SetGoActive(SceneObject? go, bool enabled)
    {
        if (go is not null && go.ActiveSelf != enabled) go.SetActive(enabled);
    }

    /// <summary>The world point as the main camera sees it, placed on the UI in front of the UI camera.</summary>
    public static Vector3 WorldTo2DCameraPos(Vector3 worldPosition)
    {
        var cameras = BaseCameraManager.Instance;
        if (cameras?.mainCamera is not { } main || cameras.ui2DCamera is not { } ui)
        {
            throw new InvalidOperationException("WorldTo2DCameraPos needs the main and the UI camera");
        }

        var viewport = main.WorldToViewportPoint(worldPosition);
        return ui.ViewportToWorldPoint(viewport with { Z = UIPlaneDepth });
    }

    /// <summary>
    /// Plays the timeline of the active object found by name or path from <paramref name="startTime"/>
    /// seconds on game time, and gives its duration; 0 when there is no such object or it has no director.
    /// </summary>
    public static double PlayGoTimeLine(string? goPath, double startTime)
    {
        if (!double.IsFinite(startTime)) throw new ArgumentException($"PlayGoTimeLine: the start time of {goPath} must be a finite number, not {startTime}", nameof(startTime));
        if (goPath is null || SceneWorld.Current?.FindObject(goPath)?.GetComponent<PlayableDirector>() is not { } director) return 0;
        director.Time = startTime;
        director.TimeUpdateMode = DirectorUpdateMode.GameTime;
        director.Enabled = true;
        director.Play();
        return director.Duration;
    }

    /// <summary>
    /// Fills the object's mesh with the polygon the points outline in x and z and, when asked, makes
    /// sure it has a mesh collider. The collider is not handed the new mesh: a new one takes the
    /// mesh filter's as it wakes, one already there keeps its own.
    /// </summary>
    public static void GenerateMeshToGameObject(SceneObject? go, List<Vector3>? vertices, bool meshCollider = false)
    {
        if (go is null) return;
        PolygonDrawer.GenerateMeshToGameObject(vertices ?? [], go);
        if (meshCollider) go.GetOrAddComponent<MeshCollider>();
    }

    /// <summary>Server marks are not kept on the device.</summary>
    public static void SetAndSaveSvrMark(string? svrMark)
    {
    }

    public static string? GetSvrMark() => null;

    private static string Invariant(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
