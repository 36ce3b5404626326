using Gantry.Engine.Core;
using Gantry.Engine.UI;
using Gantry.Resource.Loaders;

namespace Gantry.UI.Services;

/// <summary>Images and raw images showing loaded sprites and textures, each holding one loader reference that the next request or a release gives back.</summary>
public static class ImageSprites
{
    public const string AtlasPathFormat = "UI/GUIRes/{0}.png";
    public const string RawTexturePathFormat = "UI/GUIRes/{0}.png";

    /// <summary>Gives back the atlas loader recorded for the image, if any.</summary>
    public static void ReleaseImageSpriteLoader(Image? img)
    {
        if (EngineObject.IsAlive(img)) releaseLoaderById(img!.InstanceId);
    }

    /// <summary>Gives back the texture loader recorded for the raw image, if any.</summary>
    public static void ReleaseRawImageSpriteLoader(RawImage? img)
    {
        if (EngineObject.IsAlive(img)) releaseLoaderById(img!.InstanceId);
    }

    /// <summary>
    /// Shows the sprite of an atlas ("UI/GUIRes/{atlas}.png" unless <paramref name="fullPath"/>) and
    /// records the atlas loader for the image, taking the new one before giving back the old, so that
    /// reloading the same atlas never lets it go. Of two requests for one image, the newer decides what it shows.
    /// </summary>
    public static AtlasLoader? SetImageSprite(Image img, string atlasPath, string? spriteName, bool isAsync, bool fullPath)
    {
        var path = fullPath ? atlasPath : string.Format(AtlasPathFormat, atlasPath);
        var request = Images.NextRequest(img.InstanceId);
        var loader = LoaderFactory.LoadAtlas(path, isAsync ? LoaderMode.Async : LoaderMode.Sync, (isOk, loaded) =>
        {
            if (isOk && Images.IsCurrent(img.InstanceId, request) && EngineObject.IsAlive(img))
                img.Sprite = spriteName is null ? null : (loaded as AtlasLoader)?.GetSprite(spriteName);
        });
        Record(img.InstanceId, loader);
        return loader;
    }

    /// <summary>Shows the texture "UI/GUIRes/{path}.png" in the raw image, with one recorded loader per image as above.</summary>
    public static TextureLoader? SetRawImageTexture(RawImage img, string path, bool isAsync)
    {
        var request = Images.NextRequest(img.InstanceId);
        var loader = LoaderFactory.LoadTexture(string.Format(RawTexturePathFormat, path), isAsync ? LoaderMode.Async : LoaderMode.Sync, (_, loaded) =>
        {
            if ((loaded as TextureLoader)?.Asset is { } texture && Images.IsCurrent(img.InstanceId, request) && EngineObject.IsAlive(img))
                img.Texture = texture;
        });
        Record(img.InstanceId, loader);
        return loader;
    }

    public static void releaseLoaderById(int insId)
    {
        Images.Forget(insId);
        if (Images.loaderDict.Remove(insId, out var loader)) LoaderFactory.ReleaseLoader(loader, false);
    }

    private static void Record(int insId, BaseLoader? loader)
    {
        if (Images.loaderDict.Remove(insId, out var previous)) LoaderFactory.ReleaseLoader(previous, false);
        if (loader is not null) Images.loaderDict[insId] = loader;
    }

    private static ImageLoaders Images => Runtime.RuntimeScope.Current.GetOrCreateSingleton<ImageLoaders>();

    /// <summary>The loader that supplies each image, by the image's instance id, and the latest request made for it.</summary>
    private sealed class ImageLoaders
    {
        public readonly Dictionary<int, BaseLoader> loaderDict = [];
        public readonly Dictionary<int, int> requests = [];
        private int lastRequest;

        public int NextRequest(int insId) => requests[insId] = ++lastRequest;

        public bool IsCurrent(int insId, int request) => requests.GetValueOrDefault(insId) == request;

        public void Forget(int insId) => requests.Remove(insId);
    }
}
