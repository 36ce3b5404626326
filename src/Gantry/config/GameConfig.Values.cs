using Gantry.Engine.App;
using Gantry.Logging;
using Gantry.Lua;

namespace Gantry.Config;

/// <summary>
/// The process-wide configuration every subsystem reads. The values are set once, when the class is
/// first used; those Lua may write stay changed until the process ends and are never persisted.
/// </summary>
[LuaExport]
public static partial class GameConfig
{
    public const string ProjectName = "Tavisol";
    public const string pubName = "pub";
    public const string devName = "dev";
    public const string AppRegion = "CN";
    public const string EditorOnlyTag = "EditorOnly";
    public const string SceneConfigTag = "SceneConfig";
    public const string UntaggedTag = "Untagged";

    [LuaHide]
    public const int DesignerResolutionWidth = 1920;

    [LuaHide]
    public const int DesignerResolutionHeight = 1080;

    [LuaHide]
    public const int EditorGameVersion = 500000;

    public static bool IsPublishVersion = !Debug.isDebugBuild;

    public static bool isGM = false;

    /// <summary>The level gate of <see cref="Debug"/>: a call of a lower level prints nothing.</summary>
    public static int CurLogLevel { get => Debug.LogLevel; set => Debug.LogLevel = value; }

    public static int DefaultGameFrameRate = 60;

    public static string pubOrDev => IsPublishVersion ? pubName : devName;

    public static bool IsPlayerLayer(int layer) => layer == PlayerLayer || layer == MainPlayerLayer;

    /// <summary>"Android" unless the engine presents another platform ("Windows" when asked for).</summary>
    public static string? GetPlatformName() => PlatformNameOf(Application.Current?.Platform ?? AppPlatform.Android);

    /// <summary>"Android" or "Windows" for those platforms, null for any other.</summary>
    [LuaHide]
    public static string? PlatformNameOf(AppPlatform platform) => platform switch
    {
        AppPlatform.Android => "Android",
        AppPlatform.Windows => "Windows",
        _ => null,
    };
}
