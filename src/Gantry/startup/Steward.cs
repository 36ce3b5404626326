using Gantry.Formats;
using System.Collections;
using Gantry.Cameras;
using Gantry.Config;
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Languages;
using Gantry.Lua;
using Gantry.Patch;
using Gantry.Quality;
using Gantry.Resource;
using Gantry.Render;
using Gantry.Runtime;
using Gantry.Sdk;
using Gantry.UI;
using Gantry.UI.Widgets.Text;
using Gantry.Util;

namespace Gantry.Startup;

/// <summary>
/// The one component of the first scene. When enabled it runs the start-up: it prepares the
/// process, brings the resources up to date (the self-update), runs the head Lua state while
/// patching, then creates the main Lua state and hands over to "GameEntry.OnGameStart". After that
/// it only forwards focus changes to Lua and, when disabled, tells Lua that the game stops.
/// </summary>
public sealed class Steward : Behaviour
{
    /// <summary>The exit code of a start-up that cannot reach the game entry.</summary>
    public const int StartupFailedExitCode = 3;

    public const string GameStartedMessage = "Start-up: GameEntry.OnGameStart called";

    public const string GameStoppedMessage = "Start-up: the game stopped and the framework was torn down";

    private const int StepRetries = 3;
    private const int PostPatchRetries = 1;

    /// <summary>The first start-up component created in this engine; a later one does not replace it.</summary>
    public static Steward? Instance => RuntimeScope.Current.GetSingleton<Steward>();

    public Patcher? patch => Patcher.Instance;

    /// <summary>True once start-up has called "GameEntry.OnGameStart".</summary>
    public bool HasReachedGameEntry { get; private set; }

    /// <summary>
    /// The exit code of a run ending now with <paramref name="requested"/>: a run that ends before
    /// start-up reached the game entry (a failed step whose box was denied or never answered, a
    /// damaged package, an unusable documents folder) ends with <see cref="StartupFailedExitCode"/>
    /// unless it asked for another non-zero code, so that no failed start passes for a good one.
    /// </summary>
    public int ExitCodeOfRun(int requested) => HasReachedGameEntry || requested != 0 ? requested : StartupFailedExitCode;

    /// <summary>
    /// The line saying why a run ending now with <paramref name="requested"/> gets
    /// <see cref="StartupFailedExitCode"/> where it asked for none (start-up still running or
    /// waiting for an answer): the last question it asked, if any; null for any other run.
    /// </summary>
    public string? UnfinishedStartCause(int requested)
    {
        if (HasReachedGameEntry || requested != 0) return null;
        var waiting = AskedQuestions.Last is { } question ? "the last question it asked was unanswered: " + question : "no question was asked";
        return $"Start-up did not reach the game entry before the run ended (exit code {StartupFailedExitCode}); {waiting}";
    }

    /// <summary>Calls the global Lua function once the main state has run its init; before that, nothing.</summary>
    public static void CallLuaGameFunc(string func)
    {
        if (ExistingLuaModule is { HasInitCompleted: true } lua) lua.CallFunction(func);
    }

    /// <summary>Refreshes the safe areas of the open windows.</summary>
    public void OnConfigurationChanged() => RuntimeScope.Current.GetSingleton<UIFactory>()?.RefreshAllUIPrefabSafeArea();

    protected override void Awake() => SetupSingletone();

    protected override void OnEnable() => StartRoutine(Init());

    protected override void OnDisable() => Dispose();

    protected override void OnApplicationFocus(bool hasFocus) =>
        CallLuaGameFunc(hasFocus ? "GameEntry.OnFocusGained" : "GameEntry.OnFocusLost");

    private static LuaModule? ExistingLuaModule => RuntimeScope.Current.GetSingleton<LuaModule>();

    private void SetupSingletone()
    {
        var scope = RuntimeScope.Of(SceneObject.World);
        if (scope.GetSingleton<Steward>() is null) scope.SetSingleton(this);
    }

    /// <summary>Tells Lua the game stops (only once its init completed), then gives up the runner, which tears the singletons down.</summary>
    private static void Dispose()
    {
        LuaModule.CallLuaOnGameStopOnce();
        CoreRunner.Destroy();
        EngineLog.Info(GameStoppedMessage);
    }

    /// <summary>
    /// The whole start-up. A failure the patch steps' wrapper does not answer (a build without
    /// bundles, missing language files, a broken game script) cannot be retried: it is logged and
    /// the application ends with <see cref="StartupFailedExitCode"/> instead of standing still.
    /// </summary>
    private IEnumerator Init()
    {
        var chain = new NestedRoutine(StartUp);
        while (chain.MoveNext()) yield return chain.Current;
        if (chain.Failure is not { } failure) yield break;
        EngineLog.Error("Start-up failed before the game entry: " + failure);
        Application.Current?.Quit(StartupFailedExitCode);
    }

    private IEnumerator StartUp()
    {
        InitBeforePatch();
        yield return CoPatch();
        yield return StartGame();
    }

    private static void InitBeforePatch()
    {
        if (GameConfig.IsPublishVersion) GantryUtils.SetNoTraceLog(true);
        GantrySyncContextHelper.Init();
        CoreRunner.isQuitApplication = false;
        GameSettingHelper.SetInvariantCulture();
        var application = Application.RequireCurrent();
        StorageRoots.Set(application.DocumentsFolder, application.PackageFolder, StorageRoots.TempFolder);
        FrameworkTypes.Register();
        ResModule.Init();
        FrameworkRenderFeatures.Install();
        InitCameraAndScreen();
        Render.Volumes.VolumeExtensionManager.Init();
    }

    private static void InitCameraAndScreen()
    {
        ScreenUtils.UpdateScreenResolution();
        ScreenUtils.SetScreenNeverSleep(true);
        ScreenUtils.NativeNotchQuery = NativeUtils.GetNotchHeightFullScreen;
        // The player's saved quality level and resolution apply from the first frame.
        GameQualitySettings.Initialize();
        BaseCameraManager.Instance?.Init();
    }

    private IEnumerator CoPatch()
    {
        if (ResConfig.isLoadFromBundle)
        {
            yield return CoPrePatch();
            yield return CoUpdateResInfo();
            yield return CoPostPatch();
        }
        else
        {
            InitLocalization();
            yield return Patcher.Required.CoPrePatchNonBundle();
        }
    }

    private static IEnumerator CoPrePatch() =>
        PatchHelper.TryUntilSucc(PatchHelper.kStepInitBinPatchInfo, Patcher.Required.CoPrePatch, StepRetries);

    private static IEnumerator CoUpdateResInfo()
    {
        var patcher = Patcher.Required;
        // A package built with patching off asks no server at all, so an offline start makes no request.
        if (patcher.IsPatchEnabledRaw()) yield return PatchHelper.TryUntilSucc(PatchHelper.kStepHeadConfig, patcher.CoUpdateHeadConfig, StepRetries);
        else EngineLog.Info("Patch: patching is off in the package; no patch server is asked");
        var patchEnabled = patcher.IsPatchEnabled();
        if (patchEnabled)
        {
            yield return PatchHelper.TryUntilSucc(PatchHelper.kStepPatchVersion, patcher.CoUpdatePatchVersion, StepRetries);
            yield return PatchHelper.TryUntilSucc(PatchHelper.kStepPatchInfo, patcher.CoUpdatePatchInfo, StepRetries);
        }
        else
        {
            patcher.HandleNoPatch();
        }
        patcher.UpdateSDK();
        patcher.OnUpdatePatchInfo();
        yield return PatchHelper.TryUntilSucc(PatchHelper.kStepSavePatchVersionAndInfo, patcher.ClearDiffAndSavePatchInfo, StepRetries);
        InitLocalization();
        yield return LuaModule.Required.RunHeadLua();
        if (!patchEnabled) yield break;
        patcher.InitPatchDownloadJobs();
        yield return patcher.DownloadPatch();
    }

    private static IEnumerator CoPostPatch()
    {
        var patcher = Patcher.Required;
        yield return PatchHelper.TryUntilSucc(PatchHelper.kStepSavePatchVersionAndInfo, patcher.CoPostPatch, PostPatchRetries);
        patcher.CleanUp();
    }

    /// <summary>Hands over from the head state to the main state, with one frame between them in which no Lua state exists.</summary>
    private IEnumerator StartGame()
    {
        UIFactory.Instance?.InitAdaptScreen();
        LuaModule.Required.ClearHeadLua();
        yield return null;
        var lua = LuaModule.Required;
        lua.PreInit();
        var luaCode = Patcher.Instance?.headConfig?.luaCode;
        lua.Init();
        lua.CallLuaOnGameStart(luaCode);
        HasReachedGameEntry = true;
        EngineLog.Info(GameStartedMessage);
    }

    private static void InitLocalization()
    {
        var localization = LocalizationManager.Required;
        localization.fonts = TMPUtility.Instance;
        localization.Init();
    }
}
