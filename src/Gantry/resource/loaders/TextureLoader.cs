/*
 * Polls a file loader each frame, copying its progress, then completes with that loader's result,
 * or with null if it failed.
 */
using System.Collections;
using Gantry.Engine.Assets.Textures;

namespace Gantry.Resource.Loaders;

/// <summary>A texture through the file loader of its path, which it holds while it lives; its description gives size and format.</summary>
public sealed class TextureLoader : BaseLoader
{
    public const string DescFormat = "{0}*{1}-{2}-{3}";

    public FileLoader? loaderFile { get; private set; }

    public Texture? Asset => ResultObject as Texture;

    protected override IEnumerator CoLoad()
    {
        loaderFile = factory.GetLoader<FileLoader>(Url, null, mode, canDispose: true);
        while (!loaderFile.IsCompleted)
        {
            Progress = loaderFile.Progress;
            yield return null;
        }
        if (loaderFile.IsError)
        {
            OnFinish(null);
            yield break;
        }
        // The third number is the pixel count, not bytes: 256 by 128 gives "256*128-32768-" and
        // then the format. A result that is no texture leaves Desc alone and is still passed on,
        // but Asset is then null.
        if (loaderFile.ResultObject is Texture texture) Desc = string.Format(DescFormat, texture.Width, texture.Height, texture.Width * texture.Height, texture.Format);
        OnFinish(loaderFile.ResultObject);
    }

    protected override void DoDispose(bool unloadAssets)
    {
        LoaderFactory.ReleaseLoader(loaderFile);
        loaderFile = null;
        base.DoDispose(unloadAssets);
    }
}
