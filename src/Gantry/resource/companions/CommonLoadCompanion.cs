using Gantry.Engine.Core;
using Gantry.Engine.Serialization;
using Gantry.Resource.Loaders;

namespace Gantry.Resource.Companions;

/// <summary>Loads assets of any kind for its object through file loaders.</summary>
[StoredType("CommonLoadCompanion")]
public sealed class CommonLoadCompanion() : RecorderLoadCompanion<FileLoader, EngineObject>(new LoadFileRecorder<EngineObject>())
{
    /// <summary>The asset as a <typeparamref name="T"/>, or null.</summary>
    public T? Load<T>(string? path) where T : EngineObject => Recorder.LoadFile(this, path) as T;
}
