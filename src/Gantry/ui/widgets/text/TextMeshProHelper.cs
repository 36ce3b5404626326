using Gantry.Engine.UI.TextMesh;
using Gantry.Resource.Loaders;

namespace Gantry.UI.Widgets.Text;

/// <summary>Inline sprite assets for text-mesh texts.</summary>
public static class TextMeshProHelper
{
    public const string SpriteAssetPath = "UI/Emoji/{0}.asset";

    /// <summary>
    /// Answers sprite asset names texts meet with the sprite asset "UI/Emoji/{name}.asset", loaded
    /// now; anything else, or nothing, is no sprite asset. The library asks once per name, so the
    /// loader each answer keeps is one per name.
    /// </summary>
    public static void InitTMP() =>
        TextMeshSettings.Current.SpriteAssetRequest = name =>
            LoaderFactory.LoadFile(string.Format(System.Globalization.CultureInfo.InvariantCulture, SpriteAssetPath, name), LoaderMode.Sync)?.ResultObject as TextMeshSpriteAsset;
}
