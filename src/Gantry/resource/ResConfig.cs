using System.Text.RegularExpressions;
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Formats;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Resource;

/// <summary>
/// The resource layout: folder names, extensions, fixed resource paths, and the rule that turns a
/// relative resource path into the path it is stored under. Resource paths are lower case, "/"
/// separated and relative to the platform's root, "bundles/" plus the platform name, which exists
/// both in the package (packaged storage) and under the documents folder (patch storage).
/// </summary>
[LuaExport]
public static partial class ResConfig
{
    public const string AppLuaPath = "lua";
    public const string ProtoFolder = "proto";
    public const string BundlesDirName = "bundles";
    public const string OBBExtDirName = "obb_ext";
    public const string kToluaFolder = "tolua";
    public const string FmodBundleFolder = "Audio";
    public const string PatchText = "config/patchtxt.txt";
    public const string BundlePackInfo = "bundle_pack_info";
    public const string SupportedLangs = "config/langs.txt";
    public const string ShaderVaraintsRecordPath = "shaders/variantsrecords";
    public const string EditorResBundleFolder = "BundleResources";
    public const string EditorResBaseFolder = "Res";
    public const string SettingsFolder = "Settings";
    public const string LazyPathPart = "_lazy";
    public const string IsLoadFromBundleKey = "IsLoadFromBundle";

    public const string AssetBundleExt = ".k";
    public const string CompressedFileExt = ".7z";
    public const string m3u8Ext = ".m3u8";
    public const string videoTSExt = ".ts";
    public const string videoMP4Ext = ".mp4";
    public const string textExt = ".txt";
    public const string kLuaExt = ".lua";
    public const string kLuaBytesExt = ".lua.bytes";
    public const string LuaPackExtWithoutBundleExt = ".luapack";

    public const string TMPLangsSetting = "ui/fonts/tmpcommonmaterials.asset";
    public const string TMPUniversalFontRegular = "ui/fonts/regular/universalregular.asset";
    public const string TMPDefaultFont = TMPUniversalFontRegular;
    public const string TMPUniversalFontHeavy = "ui/fonts/heavy/universalheavy.asset";
    public const string TMPFontCNRegular = "ui/fonts/regular/source han sans cn regular sdf.asset";
    public const string TMPFontJPRegular = "ui/fonts/regular/source han sans jp regular sdf.asset";
    public const string TMPFontKRRegular = "ui/fonts/regular/source han sans kr regular sdf.asset";
    public const string TMPFontTWRegular = "ui/fonts/regular/source han sans tw regular sdf.asset";
    public const string TMPFontCNHeavy = "ui/fonts/heavy/source han sans cn heavy sdf.asset";
    public const string TMPFontJPHeavy = "ui/fonts/heavy/source han sans jp heavy sdf.asset";
    public const string TMPFontKRHeavy = "ui/fonts/heavy/source han sans kr bold sdf.asset";
    public const string TMPFontTWHeavy = "ui/fonts/heavy/source han sans tw heavy sdf.asset";

    private static readonly EngineSlot<bool> loadFromBundle = new(() => true);

    /// <summary>The bundle-mode switch: when false the file loaders finish at once with no asset. One switch per engine.</summary>
    public static bool isLoadFromBundle
    {
        get => loadFromBundle.Value;
        set => loadFromBundle.Value = value;
    }

    /// <summary>The development patch server's base address.</summary>
    public static string IntraPatchServer { get; set; } = "http://127.0.0.1:8080";

    /// <summary>The application data folder: the folder of the package's content.</summary>
    public static string ApplicationDataPath => Application.RequireCurrent().PackageFolder;

    /// <summary>The platform name, lower case ("android" by default).</summary>
    public static string BundlesPlatform => Application.RequireCurrent().Platform.ToString().ToLowerInvariant();

    public static string BundlesPathRelative => BundlesDirName + "/" + BundlesPlatform;

    public static string OBBExtPathRelative => OBBExtDirName + "/" + BundlesPlatform;

    /// <summary>The persistent documents folder with a trailing "/".</summary>
    public static string DocumentPath => Application.RequireCurrent().DocumentsFolder + "/";

    public static string DocumentTempPath => FileUtils.CombinePath(DocumentPath, "temp");

    public static string GetDocumentPath() => DocumentPath;

    /// <summary>The documents folder joined with <paramref name="relative"/>; null (and an error line) for an unsafe path.</summary>
    public static string? GetFullPathInDoc(string? relative) => CombineSafe(DocumentPath, relative, nameof(GetFullPathInDoc));

    public static string? GetFullPathInDocTemp(string? relative) => CombineSafe(DocumentTempPath, relative, nameof(GetFullPathInDocTemp));

    /// <summary>The documents folder, or the folder below it, created when missing; null for an unsafe folder name.</summary>
    public static string? GetOrCreatePathInDoc(string? secondDir)
    {
        var folder = secondDir is null ? DocumentPath : GetFullPathInDoc(secondDir);
        if (folder is not null) Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// A bundle (a path ending in ".k") is stored as "repo/" + the MD5 path of its path's UTF-8
    /// bytes + ".k"; every other file under its own path.
    /// </summary>
    public static string GetStoragePath(string relPath)
    {
        if (!relPath.EndsWith(AssetBundleExt, StringComparison.Ordinal)) return relPath;
        return "repo/" + MD5Utils.GetMD5Path(MD5Utils.CalculateMD5(relPath)) + AssetBundleExt;
    }

    /// <summary>The path inside the package's data folder: "bundles/" + platform + "/" + storage path.</summary>
    public static string GetRelativePathInBundle(string relative) => FileUtils.CombinePath(BundlesPathRelative, GetStoragePath(relative));

    /// <summary>".k" at the end, optionally followed by one more extension.</summary>
    public static bool IsBundleFile(string file) => BundleFilePattern().IsMatch(file);

    /// <summary>For a bundle file, the text before the last ".k"; any other path unchanged.</summary>
    public static string GetAssetPathFromBundle(string bundleFile) =>
        IsBundleFile(bundleFile) ? bundleFile[..bundleFile.LastIndexOf(AssetBundleExt, StringComparison.Ordinal)] : bundleFile;

    public static bool IsRawAsset(string assetName) => Path.GetExtension(assetName) is "" or textExt or videoMP4Ext or videoTSExt;

    public static string GetLuaBundleFolder(bool is64Bit) => is64Bit ? "lua/64" : "lua/32";

    public static string GetProtoRelativePath() => AppLuaPath + "/" + ProtoFolder;

    public static string? GetAssetsParentPath() => Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(ApplicationDataPath));

    /// <summary>There is no loose Lua folder on a device.</summary>
    public static string? GetEditorLuaPath() => null;

    public static bool GetEditorBundleMode() => true;

    /// <summary>Sets the bundle-mode switch and stores it as the integer preference "IsLoadFromBundle".</summary>
    public static void SetEditorBundleMode(bool loadFromAB)
    {
        isLoadFromBundle = loadFromAB;
        Application.RequireCurrent().Preferences.SetInt(IsLoadFromBundleKey, loadFromAB ? 1 : 0);
    }

    private static string? CombineSafe(string folder, string? relative, string operation)
    {
        if (string.IsNullOrEmpty(relative)) return folder;
        if (ResPath.RefusalReason(relative) is not { } reason) return FileUtils.CombinePath(folder, relative);
        EngineLog.Error($"{nameof(ResConfig)}.{operation}: refused path \"{relative}\" because {reason}");
        return null;
    }

    [GeneratedRegex(@"\.k(\.\w+){0,1}$")]
    private static partial Regex BundleFilePattern();
}
