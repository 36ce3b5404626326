using Gantry.Languages;
using Gantry.Resource;
using Gantry.UI.Widgets.Text;

namespace Gantry.Patch;

// The packaged files the patch window needs before any patch has been applied.
public static partial class PatchHelper
{
    // After the platform's bundle name (the manifest bundle), which depends on the running application.
    private static readonly string[] FixedPrePatchFiles =
    [
        ResConfig.BundlePackInfo,
        ResConfig.PatchText,
        ResConfig.SupportedLangs,
        SplashScreen.SplashPath + ".prefab" + ResConfig.AssetBundleExt,
        PatchCanvas.prePatchPath + ".prefab" + ResConfig.AssetBundleExt,
        UI.UIFactory.colorSettingPath.ToLowerInvariant() + ResConfig.AssetBundleExt,
        "videos/patch/patch.mp4",
        ResConfig.TMPUniversalFontRegular + ResConfig.AssetBundleExt,
        ResConfig.TMPUniversalFontHeavy + ResConfig.AssetBundleExt,
        ResConfig.TMPLangsSetting + ResConfig.AssetBundleExt,
    ];

    /// <summary>
    /// A new list of the files that must be present before patching: the fixed ones, then the fonts
    /// of every language when building, else the current language's regular and heavy font.
    /// </summary>
    public static List<string> GetPrePatchFiles(bool isBuilding)
    {
        List<string> files = [ResConfig.BundlesPlatform, .. FixedPrePatchFiles];
        if (isBuilding)
        {
            files.AddRange(TMPUtility.GetAllFontPaths().Select(font => font + ResConfig.AssetBundleExt));
            return files;
        }
        TMPUtility.GetFontPath(LanguageManager.Instance?.currentLanguage, out var regular, out var heavy);
        if (regular is not null) files.Add(regular + ResConfig.AssetBundleExt);
        if (heavy is not null) files.Add(heavy + ResConfig.AssetBundleExt);
        return files;
    }
}
