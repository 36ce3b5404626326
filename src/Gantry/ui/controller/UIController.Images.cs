using Gantry.Engine.UI;
using Gantry.Lua;

namespace Gantry.UI.Controller;

public sealed partial class UIController
{
    /// <summary>Images whose sprite loader this UI asked for and gives back when it is cleared.</summary>
    private readonly HashSet<Image> imgLoaderDict = [];

    /// <summary>Raw images whose texture loader this UI asked for.</summary>
    private readonly HashSet<RawImage> rawimgLoaderDict = [];

    /// <summary>
    /// Shows the sprite <paramref name="spriteName"/> of the atlas <paramref name="atlasPath"/> (below
    /// the UI resource folder) on the image, giving back the image's previous loader first and
    /// recording the new one for <see cref="clearImage"/>.
    /// </summary>
    [LuaMember]
    public void SetImageSprite(Image? img, string atlasPath, string? spriteName, bool isAsync)
    {
        if (img is null) return;
        if (imgLoaderDict.Remove(img)) UIUtils.ReleaseImageSpriteLoader(img);
        if (UIUtils.SetImageSprite(img, atlasPath, spriteName, isAsync, false) is not null) imgLoaderDict.Add(img);
    }

    /// <summary>Gives back every sprite and texture loader this UI recorded and forgets them.</summary>
    [LuaMember]
    public void clearImage()
    {
        foreach (var image in imgLoaderDict) UIUtils.ReleaseImageSpriteLoader(image);
        foreach (var image in rawimgLoaderDict) UIUtils.ReleaseRawImageSpriteLoader(image);
        imgLoaderDict.Clear();
        rawimgLoaderDict.Clear();
    }
}
