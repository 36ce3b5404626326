using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Masks;
using Gantry.Lua;

namespace Gantry.UI.Controller;

// Sprites and textures for the scripts, with one tracked loader per image that the UI's clear gives back.
public sealed partial class UIController
{
    public const string UVScaleOffsetProperty = "_UVScaleOffset";

    /// <summary>Images whose sprite loader this UI asked for and gives back when it is cleared.</summary>
    private readonly HashSet<Image> imgLoaderDict = [];

    /// <summary>Raw images whose texture loader this UI asked for.</summary>
    private readonly HashSet<RawImage> rawimgLoaderDict = [];

    /// <summary>The last values given to the raw-image UV operations.</summary>
    private Rect cachedRect;
    private Vector4 cachedUVScaleOffset;

    /// <summary>
    /// Shows the sprite <paramref name="spriteName"/> of the atlas <paramref name="atlasPath"/> (below
    /// the UI resource folder) on the image, giving back the image's previous loader first and
    /// recording the new one for <see cref="clearImage"/>.
    /// </summary>
    [LuaMember]
    public void SetImageSprite(Image? img, string atlasPath, string? spriteName, bool isAsync) =>
        TrackLoader(imgLoaderDict, img, UIUtils.ReleaseImageSpriteLoader, image => UIUtils.SetImageSprite(image, atlasPath, spriteName, isAsync, false));

    /// <summary>Shows the texture at <paramref name="path"/> (below the UI resource folder) with the same bookkeeping.</summary>
    [LuaMember]
    public void SetRawImageTexture(RawImage? img, string path, bool isAsync) =>
        TrackLoader(rawimgLoaderDict, img, UIUtils.ReleaseRawImageSpriteLoader, image => UIUtils.SetRawImageTexture(image, path, isAsync));

    /// <summary>The destination shows the source's sprite; no loader changes hands.</summary>
    [LuaMember]
    public void CopyImageSprite(Image? imgDst, Image? imgSrc)
    {
        if (IsAlive(imgDst) && IsAlive(imgSrc)) imgDst!.Sprite = imgSrc!.Sprite;
    }

    [LuaMember]
    public void SetRawImageUVRect(RawImage? img, float x, float y, float w, float h)
    {
        cachedRect = new Rect(x, y, w, h);
        if (IsAlive(img)) img!.UvRect = cachedRect;
    }

    /// <summary>Sets "_UVScaleOffset" on the raw image's own material; without one (the shared default) nothing changes.</summary>
    [LuaMember]
    public void SetRawImageUVScaleOffset(RawImage? img, float x, float y, float z, float w)
    {
        cachedUVScaleOffset = new Vector4(x, y, z, w);
        if (IsAlive(img) && img!.Material is { } material && IsAlive(material)) material.SetVector(UVScaleOffsetProperty, cachedUVScaleOffset);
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

    [LuaMember]
    public void SetSoftMaskEnable(SceneObject? go, bool enable)
    {
        if (IsAlive(go) && go!.GetComponent<SoftMask>() is { } mask) mask.Enabled = enable;
    }

    /// <summary>Has no effect: graphics are not blurred one by one. The scripts still call it, so it stays bound.</summary>
    [LuaMember]
    public void SetImageBlur(Graphic? graphic, float strength, float duration)
    {
    }

    [LuaMember]
    public void StopImageBlur(Graphic? graphic)
    {
    }

    /// <summary>Gives back the loader held for the image, then records the image again when the new request made one.</summary>
    private static void TrackLoader<TImage>(HashSet<TImage> loaders, TImage? image, Action<TImage> release, Func<TImage, object?> load) where TImage : Graphic
    {
        if (!IsAlive(image)) return;
        if (loaders.Remove(image!)) release(image!);
        if (load(image!) is not null) loaders.Add(image!);
    }
}
