namespace Gantry.Resource;

/// <summary>Linking: the server's full list against packaged and patch storage, one record a file.</summary>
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
            var packaged = provider.binPatchInfo!;
            foreach (var file in packaged.fileList)
            {
                if (fullPathDict.ContainsKey(file) || !patchInfoFull.infoDict.TryGetValue(file, out var full)) continue;
                if (packaged.infoDict[file] == full) Index(provider, file, full, isDone: true);
            }
        }
    }

    /// <summary>Indexes in patch storage, not yet done, every file of the full list that is still unindexed.</summary>
    public void LinkLeftFilesToSubpackage(PatchInfo patchInfoFull)
    {
        foreach (var file in patchInfoFull.fileList)
        {
            if (!fullPathDict.ContainsKey(file)) Index(patchProvider, file, patchInfoFull.infoDict[file], isDone: false);
        }
    }

    private void Index(ResProvider provider, string file, PatchInfoItem item, bool isDone)
    {
        if (provider.NamesFile(file)) fullPathDict[file] = new ResFileInfo(file, provider, item, isDone);
    }
}
