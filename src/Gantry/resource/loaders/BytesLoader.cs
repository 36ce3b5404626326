using System.Collections;

namespace Gantry.Resource.Loaders;

/// <summary>The raw bytes of a resource file, read at once from wherever the resource index places it.</summary>
public sealed class BytesLoader : BaseLoader
{
    public byte[]? Bytes { get; private set; }

    protected override IEnumerator CoLoad()
    {
        Bytes = ResProviderManager.Instance?.ReadBytes(Url);
        OnFinish(Bytes);
        yield break;
    }
}
