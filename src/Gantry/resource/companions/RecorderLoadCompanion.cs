using Gantry.Resource.Loaders;

namespace Gantry.Resource.Companions;

/// <summary>A companion that keeps its loaders in a recorder; all its loads are synchronous and everything is given back when it is destroyed.</summary>
public abstract class RecorderLoadCompanion<TLoader, TAsset>(LoaderRecorder<TLoader, TAsset> recorder) : LoadCompanionBase
    where TLoader : BaseLoader, new()
    where TAsset : class
{
    protected LoaderRecorder<TLoader, TAsset> Recorder { get; } = recorder;

    public void Unload(string? path) => Recorder.UnloadFile(path);

    public void UnloadAll() => Recorder.UnloadAllFiles();

    public TLoader? GetLoader(string? path) => Recorder.GetLoader(path);

    protected override void OnDestroy() => UnloadAll();
}
