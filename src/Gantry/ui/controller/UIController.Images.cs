using Gantry.Engine.UI;
using Gantry.Lua;

namespace Gantry.UI.Controller;

public sealed partial class UIController
{
    /// <summary>Images whose sprite loader this UI asked for and gives back when it is cleared.</summary>
    private readonly HashSet<Image> imgLoaderDict = [];

    /// <summary>Raw images whose texture loader this UI asked for.</summary>
    private readonly HashSet<RawImage> rawimgLoaderDict = [];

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
