using System.Collections;

namespace Gantry.Resource.Loaders;

/// <summary>The raw bytes of a resource file, read at once from wherever the resource index places it.</summary>
public sealed class BytesLoader : BaseLoader
{
    public byte[]? Bytes { get; private set; }

    protected override IEnumerator CoLoad()
    {
        var index = ResProviderManager.Instance;
        var record = index?.GetResFileInfo(Url);
        if (record is not null && record.providerType != ProviderType.Invalid) Bytes = index!.LoadBytes(Url, record.providerType);
        OnFinish(Bytes);
        yield break;
    }
}
