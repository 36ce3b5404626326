using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;

namespace Gantry.Resource.Loaders;

/// <summary>A template through the file loader of its path, with one clone of it made on first use.</summary>
public sealed class ObjectLoader : BaseLoader
{
    private SceneObject? asset;

    public FileLoader? loaderFile { get; private set; }

    public override float Progress => loaderFile?.Progress ?? 0;

    /// <summary>The one clone of the template, made on first use; null when the result is no template.</summary>
    public SceneObject? Asset
    {
        get
        {
            if (EngineObject.IsAlive(asset)) return asset;
            if (ResultObject is not Template template || !EngineObject.IsAlive(template)) return null;
            asset = Instantiator.Instantiate(template);
            return asset;
        }
    }

    /// <summary>Takes the file loader with a callback that completes this loader with its result.</summary>
    public override void Load()
    {
        base.Load();
        loaderFile = factory.GetLoader<FileLoader>(Url, (_, file) => OnFinish(file.ResultObject), mode, canDispose: true);
    }

    protected override void DoDispose(bool unloadAssets)
    {
        EngineObject.Destroy(asset);
        asset = null;
        LoaderFactory.ReleaseLoader(loaderFile);
        loaderFile = null;
        base.DoDispose(unloadAssets);
    }
}
