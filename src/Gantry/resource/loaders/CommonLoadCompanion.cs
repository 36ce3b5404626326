using Gantry.Engine.Core;

namespace Gantry.Resource.Loaders;

/// <summary>Loads assets of any kind for its object through file loaders.</summary>
public sealed class CommonLoadCompanion() : RecorderLoadCompanion<FileLoader, EngineObject>(new LoadFileRecorder<EngineObject>())
{
    /// <summary>The asset as a <typeparamref name="T"/>, or null.</summary>
    public T? Load<T>(string? path) where T : EngineObject => Recorder.LoadFile(this, path) as T;
}
