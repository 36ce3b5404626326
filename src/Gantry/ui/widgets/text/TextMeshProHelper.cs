using System.Globalization;
using Gantry.Engine.UI.TextMesh;
using Gantry.Resource;
using Gantry.Resource.Loaders;
using Gantry.Runtime;

namespace Gantry.UI.Widgets.Text;

/// <summary>Inline sprite assets for text-mesh texts.</summary>
public static class TextMeshProHelper
{
    public const string SpriteAssetPath = "UI/Emoji/{0}.asset";

    // One loader per sprite asset name answered, held until the fonts are reset.
    private static readonly EngineSlot<Dictionary<string, FileLoader>> loaders = new(() => new Dictionary<string, FileLoader>(StringComparer.Ordinal));

    /// <summary>
    /// Answers sprite asset names texts meet with the sprite asset "UI/Emoji/{name}.asset", loaded
    /// now; a name the package does not list, or an asset of another kind, is no sprite asset. The
    /// library asks once per name, so one loader is held per name.
    /// </summary>
    public static void InitTMP() => TextMeshSettings.Current.SpriteAssetRequest = LoadSpriteAsset;

    /// <summary>Gives back every sprite asset loader; texts ask for the names again when they meet them.</summary>
    public static void ReleaseSpriteAssets()
    {
        foreach (var loader in loaders.Value.Values) LoaderFactory.ReleaseLoader(loader);
        loaders.Value.Clear();
        if (Engine.Loop.FrameLoop.Current is not null) TextMeshSettings.Current.ForgetSpriteAssets();
    }

    private static TextMeshSpriteAsset? LoadSpriteAsset(string name)
    {
        var path = string.Format(CultureInfo.InvariantCulture, SpriteAssetPath, name);
        if (ResProviderManager.Instance?.ContainsFile(path) != true) return null;
        var loader = LoaderFactory.LoadFile(path, LoaderMode.Sync);
        if (loader?.ResultObject is TextMeshSpriteAsset asset)
        {
            if (loaders.Value.Remove(name, out var earlier)) LoaderFactory.ReleaseLoader(earlier);
            loaders.Value[name] = loader;
            return asset;
        }
        LoaderFactory.ReleaseLoader(loader);
        return null;
    }
}
