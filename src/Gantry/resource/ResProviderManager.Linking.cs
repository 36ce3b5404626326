using System.Runtime.InteropServices;

namespace Gantry.Resource;

/// <summary>
/// Linking: the server's full list against packaged and patch storage, one record a file. Each
/// pass walks a list's entries in their stored order and looks each path up once in the index, so
/// linking a big list costs little more per file than a small one.
/// </summary>
public sealed partial class ResProviderManager
{
    /// <summary>Indexes every file of the full list and ends the provisional phase.</summary>
    public void LinkAll(PatchInfo patchInfoFull)
    {
        fullPathDict.EnsureCapacity(patchInfoFull.infoDict.Count);
        LinkFilesInBinProviders(patchInfoFull);
        LinkLeftFilesToSubpackage(patchInfoFull);
        linked = true;
        patchInfoBeforeLinked = null;
    }

    /// <summary>Indexes in packaged storage every packaged file that is identical in the full list.</summary>
    public void LinkFilesInBinProviders(PatchInfo patchInfoFull)
    {
        foreach (var provider in providers.Values.Where(p => p.isBin && p.isInfoLoaded).OrderByDescending(p => p.providerType))
        {
            foreach (var (file, packaged) in provider.binPatchInfo!.infoDict)
            {
                if (patchInfoFull.infoDict.TryGetValue(file, out var full) && packaged == full) Index(provider, file, full, isDone: true);
            }
        }
    }

    /// <summary>Indexes in patch storage, not yet done, every file of the full list that is still unindexed.</summary>
    public void LinkLeftFilesToSubpackage(PatchInfo patchInfoFull)
    {
        foreach (var (file, item) in patchInfoFull.infoDict) Index(patchProvider, file, item, isDone: false);
    }

    /// <summary>A record for the file unless it has one already.</summary>
    private void Index(ResProvider provider, string file, PatchInfoItem item, bool isDone)
    {
        if (!provider.NamesFile(file)) return;
        ref var record = ref CollectionsMarshal.GetValueRefOrAddDefault(fullPathDict, file, out var indexed);
        if (!indexed) record = new ResFileInfo(file, provider, item, isDone);
    }
}
