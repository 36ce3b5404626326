using Gantry.Engine.App;
using Gantry.Formats;
using Gantry.Resource;

namespace Gantry.Patch;

// The patch state kept between runs: the list and version saved in patch storage and the size and
// MD5 of that list in the preferences; and the version and list that ship with the package.
public static partial class PatchHelper
{
    public const string DocPatchInfoSizeKey = "docPatchInfoSize";
    public const string DocPatchInfoMD5Key = "docPatchInfoMD5";
    public const string PatchInfoFullFile = "patch_info_full";
    public const string PatchVersionFile = "patch_version";
    public const string AppPatchInfoFile = "patch_info";
    public const int EditorVersion = 500000;

    private const string EditorPatchEnableKey = "EditorPatchEnableKey";
    private const string EditorSplashEnableKey = "EditorSplashEnableKey";
    private const string EditorUseLocalPatchSourceKey = "EditorUseLocalPatchSourceKey";

    public static bool patchEnabledInEditor
    {
        get => Preferences.GetInt(EditorPatchEnableKey) == 1;
        set => Preferences.SetInt(EditorPatchEnableKey, value ? 1 : 0);
    }

    public static bool splashEnabledInEditor
    {
        get => Preferences.GetInt(EditorSplashEnableKey) == 1;
        set => Preferences.SetInt(EditorSplashEnableKey, value ? 1 : 0);
    }

    public static bool useLocalPatchSource
    {
        get => Preferences.GetInt(EditorUseLocalPatchSourceKey) == 1;
        set => Preferences.SetInt(EditorUseLocalPatchSourceKey, value ? 1 : 0);
    }

    /// <summary>The list saved in patch storage when its size (any, when negative) and MD5 match, else null.</summary>
    public static PatchInfo? TryGetLocalPatchInfo(long size, string? md5)
    {
        var index = Index;
        if (!index.IsFileExist(PatchInfoFullFile, ProviderType.Patch)) return null;
        var path = index.GetFullPathInPatch(PatchInfoFullFile);
        if (path is null || (size >= 0 && FileUtils.GetFileSize(path) != size)) return null;
        var bytes = index.LoadBytes(PatchInfoFullFile, ProviderType.Patch);
        return bytes is not null && MatchesExpectedMD5(md5, MD5Utils.CalculateMD5(bytes)) ? PatchInfo.Parse(bytes, PackagedList) : null;
    }

    /// <summary>The saved list, checked against the size and MD5 the preferences keep; no file is read without them.</summary>
    public static PatchInfo? LoadDocPatchInfo()
    {
        var size = Preferences.GetInt(DocPatchInfoSizeKey);
        if (size <= 0 || !Preferences.HasKey(DocPatchInfoMD5Key)) return null;
        return TryGetLocalPatchInfo(size, Preferences.GetString(DocPatchInfoMD5Key));
    }

    /// <summary>The version saved in patch storage with the list in force, or null when it is missing or damaged.</summary>
    public static PatchVersion? LoadDocPatchVersion() =>
        Index.IsFileExist(PatchVersionFile, ProviderType.Patch) ? PatchVersion.ParseWithMD5(Index.LoadBytes(PatchVersionFile, ProviderType.Patch)) : null;

    public static void SaveDocPatchInfoSizeAndMD5(long size, string? md5)
    {
        Preferences.SetInt(DocPatchInfoSizeKey, (int)Math.Clamp(size, int.MinValue, int.MaxValue));
        Preferences.SetString(DocPatchInfoMD5Key, md5 ?? "");
    }

    /// <summary>
    /// Writes the list (the exact text it was read from) and the version file to patch storage. The
    /// preferences record the size and MD5 of the list file as written, so the next start can trust
    /// it: the version's own figures describe the compressed list on the server, never this file.
    /// </summary>
    public static void SavePatchVersionAndInfo(PatchVersion patchVersion, PatchInfo patchInfo)
    {
        var listPath = RequirePatchPath(PatchInfoFullFile);
        Directory.CreateDirectory(Path.GetDirectoryName(listPath)!);
        FileUtils.DelFile(listPath);
        byte[]? listBytes = null;
        if (patchInfo.text is { } text)
        {
            listBytes = System.Text.Encoding.UTF8.GetBytes(text);
            File.WriteAllBytes(listPath, listBytes);
        }

        var versionPath = RequirePatchPath(PatchVersionFile);
        FileUtils.DelFile(versionPath);
        File.WriteAllBytes(versionPath, patchVersion.DumpWithMD5());

        SaveDocPatchInfoSizeAndMD5(listBytes?.Length ?? 0, listBytes is null ? null : MD5Utils.CalculateMD5(listBytes));
    }

    /// <summary>The packaged version in bundle mode (null when missing or damaged); the editor version otherwise.</summary>
    public static PatchVersion? LoadAppPatchVersion() =>
        ResConfig.isLoadFromBundle ? PatchVersion.ParseWithMD5(Index.LoadBytes(PatchVersionFile, ProviderType.App)) : CreateEditorPatchVersion();

    /// <summary>The packaged public key of the patch server's signatures, or null when the package has none (then no server file is trusted).</summary>
    public static byte[]? LoadAppSigningKey() => Index.LoadBytes(PatchSignature.PublicKeyFile, ProviderType.App);

    /// <summary>The packaged file list, or null when it is missing, invalid or lists nothing (a package always lists its files).</summary>
    public static PatchInfo? LoadAppPatchInfo() =>
        Index.LoadBytes(AppPatchInfoFile, ProviderType.App) is { } bytes && PatchInfo.Parse(bytes) is { Count: > 0 } list ? list : null;

    public static PatchVersion CreateEditorPatchVersion() => new() { lcr = EditorVersion, engineRvn = EditorVersion };

    /// <summary>Equal texts, or an empty expected MD5 with a non-empty actual one.</summary>
    private static bool MatchesExpectedMD5(string? expected, string? actual) =>
        (string.IsNullOrEmpty(expected) && !string.IsNullOrEmpty(actual)) || string.Equals(expected, actual, StringComparison.Ordinal);

    private static string RequirePatchPath(string file) =>
        Index.GetFullPathInPatch(file) ?? throw new InvalidOperationException($"{file} has no place in patch storage");

    private static ResProviderManager Index => ResProviderManager.Required;

    /// <summary>The packaged list once the index has it: other lists take their path strings from it.</summary>
    private static PatchInfo? PackagedList => Index.GetProvider(ProviderType.App)?.binPatchInfo;

    private static PlayerPreferences Preferences => Application.RequireCurrent().Preferences;
}
