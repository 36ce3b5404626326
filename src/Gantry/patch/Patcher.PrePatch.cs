using System.Collections;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Resource;
using Gantry.Resource.Loaders;
using Gantry.UI.Widgets.Text;

namespace Gantry.Patch;

// Step "20": the packaged version and list, the list the index starts from, the patch window and
// the splash; and the pre-patch of a build without bundles.
public sealed partial class Patcher
{
    private const string ProgressText = "Progress";

    /// <summary>
    /// Loads the packaged version and list, chooses the starting list, opens the pre-patch window
    /// and shows the splash. A new installation or a reported corrupt patch file clears the
    /// integrity flag first, so the saved list and its MD5s are not trusted and every file is hashed.
    /// </summary>
    public IEnumerator CoPrePatch()
    {
        LoadAppPatchVersion();
        LoadAppPatchInfo();
        CheckNewInstallOrCorrupt();
        DecidePatchInfo();
        TMPUtility.Instance?.InitLanguage();
        LoadPrePatchAsset();
        LoaderFactory.Instance?.DisposeAllLoaders(false);
        yield return SplashScreen.Instance?.ShowSplash();
    }

    /// <summary>The pre-patch of a build without bundles: the editor version, and the windows only when the editor switch asks for the splash.</summary>
    public IEnumerator CoPrePatchNonBundle()
    {
        appPatchVersion = localPatchVersion = PatchHelper.LoadAppPatchVersion();
        if (!PatchHelper.splashEnabledInEditor) yield break;
        LoadSplash();
        yield return SplashScreen.Instance?.ShowSplash();
        var canvas = PatchCanvas.Instance;
        if (canvas is null) yield break;
        LoadPrePatchUI();
        canvas.ShowProgress(true);
        canvas.UpdateProgress(100, 100, ProgressText);
        yield return new WaitSeconds(3);
        canvas.Load(false);
    }

    public void LoadAppPatchVersion()
    {
        appPatchVersion ??= PatchHelper.LoadAppPatchVersion() ?? throw new InvalidOperationException($"App PatchVersion load failed: the packaged \"{PatchHelper.PatchVersionFile}\" is missing or damaged");
        Engine.App.Application.RequireCurrent().Preferences.SetString(LastPatchSPMarkKey, appPatchVersion.spMark ?? "");
    }

    public void LoadAppPatchInfo()
    {
        appPatchInfo ??= PatchHelper.LoadAppPatchInfo() ?? throw new InvalidOperationException($"App PatchInfo load failed: the packaged \"{PatchHelper.AppPatchInfoFile}\" is missing or damaged");
        Index.InitWithPatchInfo(ProviderType.App, appPatchInfo);
    }

    public void InitAppPatchVersionAndInfo()
    {
        LoadAppPatchVersion();
        LoadAppPatchInfo();
    }

    /// <summary>
    /// Starts the index from the saved list when the patch state is intact, else from the packaged
    /// list, and keeps the first whose pre-patch files are all present.
    /// </summary>
    public void DecidePatchInfo()
    {
        localPatchInfo = GetPatchIntegrity() ? PatchHelper.LoadDocPatchInfo() : null;
        var candidate = localPatchInfo ?? appPatchInfo;
        if (TryPrePatchList(candidate)) return;
        if (candidate != appPatchInfo)
        {
            EngineLog.Warning("The saved patch file list lacks files the patch window needs; starting from the packaged list");
            LoaderFactory.Instance?.DisposeAllLoaders(true);
            if (TryPrePatchList(appPatchInfo)) return;
        }
        throw new InvalidOperationException("App pre patch res not valid: " + PrePatchProblem());
    }

    /// <summary>True when every file the pre-patch files need (a bundle's dependencies, any other file itself) is in some storage.</summary>
    public bool ArePrePatchResValid() => !MissingPrePatchFiles().Any();

    private IEnumerable<string> MissingPrePatchFiles()
    {
        var manifest = AssetBundleManager.Instance;
        var index = Index;
        var needed = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in PatchHelper.GetPrePatchFiles(false).Select(file => file.ToLowerInvariant()))
        {
            if (ResConfig.IsBundleFile(file)) needed.UnionWith(manifest?.GetAllDepBundles(file) ?? []);
            else needed.Add(file);
        }
        return needed.Where(file => index.GetResFileInfo(file).providerType == ProviderType.Invalid);
    }

    /// <summary>What keeps the patch window's files from loading, for the failure's message.</summary>
    private string PrePatchProblem() =>
        AssetBundleManager.Instance is not { isManifestLoaded: true }
            ? "the platform manifest could not be read"
            : "the file list has none of " + string.Join(", ", MissingPrePatchFiles().Select(file => $"\"{file}\""));

    public void LoadPrePatchAsset()
    {
        LoadPatchText();
        LoadPrePatchUI();
        LoadSplash();
    }

    public void LoadPatchText() => PatchText.Instance?.Load();

    public void LoadPrePatchUI()
    {
        var canvas = PatchCanvas.Instance;
        if (canvas is null) return;
        canvas.Load(true);
        canvas.SetEngineVer(appPatchVersion?.engineRvn ?? 0);
        canvas.SetResVer(appPatchVersion?.lcr ?? 0);
    }

    public void LoadSplash() => SplashScreen.Instance?.LoadUI();

    private bool TryPrePatchList(PatchInfo? list)
    {
        Index.patchInfoBeforeLinked = list;
        var manifest = AssetBundleManager.Instance;
        manifest?.LoadManifest(true);
        return manifest is { isManifestLoaded: true } && ArePrePatchResValid();
    }

    private static ResProviderManager Index => ResProviderManager.Required;
}
