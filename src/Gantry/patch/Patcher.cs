using Gantry.Engine.App;
using Gantry.Lua;
using Gantry.Resource;
using Gantry.Runtime;

namespace Gantry.Patch;

/// <summary>
/// The self-update manager: it reads the patch version and file list that ship with the package,
/// decides which list the resource index starts from, fetches the head config (and, with patching
/// on, the server's version and list), links the resource index, checks the files in patch
/// storage, saves the new patch state and drops what it kept. The start-up runs its steps in a
/// fixed order, each under the retry wrapper.
/// </summary>
[LuaExport]
public sealed partial class Patcher : DestroyableSingleton<Patcher>, IPatchStateMarks
{
    public const string LastPatchSPMarkKey = "LastPatchSPMark";
    public const string PatchIntegrityKey = "PatchIntegraty";

    public Patcher()
    {
        if (ResProviderManager.Instance is { } index) index.PatchStateMarks = this;
    }

    /// <summary>When set, every URL group is the development patch server.</summary>
    public bool forceIntranet { get; set; }

    /// <summary>When set, replaces the packaged postfix in the names of the version files.</summary>
    public string? postfixOverride { get; set; }

    /// <summary>The packaged version; the head config may overwrite its fields.</summary>
    public PatchVersion? appPatchVersion { get; set; }

    /// <summary>The version the device runs now.</summary>
    public PatchVersion? localPatchVersion { get; set; }

    /// <summary>The server's version; the packaged one when patching is off.</summary>
    public PatchVersion? svrPatchVersion { get; set; }

    [LuaHide]
    public PatchInfo? appPatchInfo { get; set; }

    /// <summary>The list saved by an earlier run, when it could be trusted.</summary>
    [LuaHide]
    public PatchInfo? localPatchInfo { get; set; }

    /// <summary>The server's list; the packaged one when patching is off.</summary>
    [LuaHide]
    public PatchInfo? svrPatchInfo { get; set; }

    public HeadConfig? headConfig { get; private set; }

    /// <summary>The packaged public key that the head config and the patch version must be signed with; null when the package has none.</summary>
    [LuaHide]
    public byte[]? appSigningKey { get; set; }

    /// <summary>"patch_version_" and the lower-case platform name.</summary>
    public static string OuterPatchVersion => PatchVersion.GetOuterPatchVersionName(null, null);

    /// <summary>The head config's switch when it sets one, else the packaged version's.</summary>
    public bool IsPatchEnabled() => headConfig?.patchEnable ?? IsPatchEnabledRaw();

    public bool IsPatchEnabledRaw() => appPatchVersion?.appPatch ?? false;

    public string? GetSPMark(bool isRaw) => !isRaw && headConfig?.spMark is { } mark ? mark : appPatchVersion?.spMark;

    public string? GetPostfix() => postfixOverride ?? appPatchVersion?.postfix;

    /// <summary>True when patch storage holds a complete, consistent patch state.</summary>
    public static bool GetPatchIntegrity() => Preferences.GetInt(PatchIntegrityKey) == 1;

    public void SetPatchIntegrity(bool integraty)
    {
        Preferences.SetInt(PatchIntegrityKey, integraty ? 1 : 0);
        Preferences.Save();
    }

    [LuaHide]
    public void MarkPatchCorrupted(bool corrupted) => InstallChecker.Instance?.MarkPatchCorrupted(corrupted);

    /// <summary>Clears the integrity flag on a new installation or after a corrupt patch file, so every file is hashed again.</summary>
    public void CheckNewInstallOrCorrupt()
    {
        var checker = InstallChecker.Instance;
        if (checker is not null && (checker.IsNewInstall() | checker.IsPatchCorrupted())) SetPatchIntegrity(false);
    }

    /// <summary>Takes the packaged version and list as the server's: patching is off.</summary>
    public void HandleNoPatch()
    {
        localPatchVersion = svrPatchVersion = appPatchVersion;
        svrPatchInfo = appPatchInfo;
    }

    /// <summary>No SDK needs updating here.</summary>
    public void UpdateSDK()
    {
    }

    /// <summary>Drops the lists and the text they were read from; the versions and the head config stay.</summary>
    public void CleanUp()
    {
        foreach (var list in new[] { appPatchInfo, svrPatchInfo, localPatchInfo }) list?.ClearText();
        appPatchInfo = svrPatchInfo = localPatchInfo = null;
    }

    /// <summary>In bundle mode, reads the manifest and the bundle map again.</summary>
    public void ReloadBaseAssets()
    {
        if (ResConfig.isLoadFromBundle) AssetBundleManager.Instance?.LoadManifest(true);
    }

    public override void Destroy()
    {
        if (ResProviderManager.Instance is { PatchStateMarks: var marks } index && marks == this) index.PatchStateMarks = null;
    }

    private static PlayerPreferences Preferences => Application.RequireCurrent().Preferences;
}
