using System.Globalization;
using Gantry.Engine.UI.TextMesh;
using Gantry.Resource;
using Gantry.Resource.Loaders;

namespace Gantry.UI.Widgets.Text;

/// <summary>Inline sprite assets for text-mesh texts.</summary>
public static class TextMeshProHelper
{
    public const string SpriteAssetPath = "UI/Emoji/{0}.asset";

    /// <summary>
    /// Answers sprite asset names texts meet with the sprite asset "UI/Emoji/{name}.asset", loaded
    /// now; a name the package does not list, or an asset of another kind, is no sprite asset. The
    /// library asks once per name, so the loader each answer keeps is one per name.
    /// </summary>
    public static void InitTMP() => TextMeshSettings.Current.SpriteAssetRequest = LoadSpriteAsset;

    private static TextMeshSpriteAsset? LoadSpriteAsset(string name)
    {
        var path = string.Format(CultureInfo.InvariantCulture, SpriteAssetPath, name);
        if (ResProviderManager.Instance?.ContainsFile(path) != true) return null;
        return LoaderFactory.LoadFile(path, LoaderMode.Sync)?.ResultObject as TextMeshSpriteAsset;
    }
}
