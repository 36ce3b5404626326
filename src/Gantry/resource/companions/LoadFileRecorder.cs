using Gantry.Resource.Loaders;

namespace Gantry.Resource.Companions;

/// <summary>Records file loaders and hands out their result when it is a <typeparamref name="T"/>.</summary>
public sealed class LoadFileRecorder<T> : LoaderRecorder<FileLoader, T> where T : class
{
    public override T? GetAsset(string path, FileLoader loader) => loader.ResultObject as T;
}
