/*
 * Passes sprite and texture loading, and the release of the loaders involved, straight to
 * ImageSprites, keeping no state and adding no checks.
 */
using Gantry.Engine.UI;
using Gantry.Lua;
using Gantry.Resource.Loaders;
using Gantry.UI.Services;

namespace Gantry.UI;

// The image helpers live in ImageSprites; these keep the names scripts use.
public static partial class UIUtils
{
    /// <summary>
    /// Aliases of the ImageSprites constants, so a format is changed there and both names stay
    /// equal.
    /// </summary>
    public const string AtlasPathFormat = ImageSprites.AtlasPathFormat;
    public const string RawTexturePathFormat = ImageSprites.RawTexturePathFormat;

    public static void ReleaseImageSpriteLoader(Image? img) => ImageSprites.ReleaseImageSpriteLoader(img);

    public static void ReleaseRawImageSpriteLoader(RawImage? img) => ImageSprites.ReleaseRawImageSpriteLoader(img);

    /// <summary>
    /// The loader comes back exactly as ImageSprites returns it and may be null, so callers must
    /// check it.
    /// </summary>
    [LuaHide]
    public static AtlasLoader? SetImageSprite(Image img, string atlasPath, string? spriteName, bool isAsync, bool fullPath) =>
        ImageSprites.SetImageSprite(img, atlasPath, spriteName, isAsync, fullPath);

    [LuaHide]
    public static TextureLoader? SetRawImageTexture(RawImage img, string path, bool isAsync) => ImageSprites.SetRawImageTexture(img, path, isAsync);

    [LuaHide]
    public static void releaseLoaderById(int insId) => ImageSprites.releaseLoaderById(insId);
}
