using Gantry.Resource.Loaders;

namespace Gantry.Resource.Companions;

/// <summary>Holds one asset of type <typeparamref name="T"/> at a time for its object.</summary>
public class SingleLoadCompanion<T>() : RecorderLoadCompanion<FileLoader, T>(new LoadFileRecorder<T>()) where T : class
{
    /// <summary>Gives back what the companion holds, then loads the path.</summary>
    public T? Load(string? path)
    {
        UnloadAll();
        return Recorder.LoadFile(this, path);
    }
}
