using Gantry.Engine.App;
using Gantry.Formats;
using Gantry.Lua;
using Gantry.Resource;
using Gantry.Runtime;

namespace Gantry.Patch;

/// <summary>
/// Three marks about the installation, each answered once per run: the first start ever, a package
/// replaced since the last completed patch, and a patch file found corrupt.
/// </summary>
[LuaExport]
public sealed class InstallChecker : DestroyableSingleton<InstallChecker>
{
    public const string FirstInstallMarkKey = "_firstInstallMark";
    public const string PatchCorruptedKey = "_patchCorrupted";
    public const string PackageVersionFile = "package_version";

    private bool? _newInstall;
    private bool? _firstInstall;
    private bool? _patchCorrupted;

    /// <summary>True on the first query ever on the device, false afterwards.</summary>
    public bool IsFirstInstall()
    {
        if (_firstInstall is { } known) return known;
        var preferences = Preferences;
        var first = preferences.GetInt(FirstInstallMarkKey) == 0;
        if (first) preferences.SetInt(FirstInstallMarkKey, 1);
        _firstInstall = first;
        return first;
    }

    /// <summary>True unless patch storage holds the same package build mark as the package.</summary>
    public bool IsNewInstall()
    {
        if (_newInstall is { } known) return known;
        var index = ResProviderManager.Instance;
        var saved = index is not null && index.IsFileExist(PackageVersionFile, ProviderType.Patch) ? index.LoadBytes(PackageVersionFile, ProviderType.Patch) : null;
        var packaged = index?.LoadBytes(PackageVersionFile, ProviderType.App);
        _newInstall = saved is null || packaged is null || !saved.AsSpan().SequenceEqual(packaged);
        return _newInstall.Value;
    }

    /// <summary>Whether a corrupt patch file was reported; the mark is cleared, so it is reported once.</summary>
    public bool IsPatchCorrupted()
    {
        if (_patchCorrupted is { } known) return known;
        _patchCorrupted = Preferences.GetInt(PatchCorruptedKey) != 0;
        MarkPatchCorrupted(false);
        return _patchCorrupted.Value;
    }

    public void MarkPatchCorrupted(bool corrupted)
    {
        var preferences = Preferences;
        if (corrupted) preferences.SetInt(PatchCorruptedKey, 1);
        else preferences.DeleteKey(PatchCorruptedKey);
        preferences.Save();
    }

    /// <summary>Copies the package's build mark to patch storage; a package without one is an error.</summary>
    public void CopyPackgeVersion()
    {
        var index = ResProviderManager.Required;
        var source = index.GetFullPathInApp(PackageVersionFile);
        var target = index.GetFullPathInPatch(PackageVersionFile);
        if (source is null || target is null || !File.Exists(source))
            throw new FileNotFoundException($"The package has no {PackageVersionFile} to copy to patch storage", source);
        FileUtils.CopyFile(source, target, skipIfSame: false);
    }

    public override void Destroy()
    {
    }

    private static PlayerPreferences Preferences => Application.RequireCurrent().Preferences;
}
