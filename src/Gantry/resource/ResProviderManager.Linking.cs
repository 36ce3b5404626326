namespace Gantry.Resource;

/// <summary>Linking: the server's full list against packaged and patch storage, one record a file.</summary>
public sealed partial class ResProviderManager
{
    /// <summary>Indexes every file of the full list and ends the provisional phase.</summary>
    public void LinkAll(PatchInfo patchInfoFull)
    {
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
            foreach (var file in provider.binPatchInfo!.fileList)
            {
                if (fullPathDict.ContainsKey(file) || patchInfoFull.GetItem(file) is not { } full) continue;
                var packaged = provider.GetBinInfoItem(file)!;
                if (packaged.IsSameWith(full)) Index(provider, file, packaged, isDone: true);
            }
        }
    }

    /// <summary>Indexes in patch storage, not yet done, every file of the full list that is still unindexed.</summary>
    public void LinkLeftFilesToSubpackage(PatchInfo patchInfoFull)
    {
        foreach (var file in patchInfoFull.fileList)
        {
            if (!fullPathDict.ContainsKey(file)) Index(patchProvider, file, patchInfoFull.GetItem(file)!, isDone: false);
        }
    }

    private void Index(ResProvider provider, string file, PatchInfoItem item, bool isDone)
    {
        var fullPath = provider.GetFullPath(file);
        if (fullPath is not null) fullPathDict[file] = new ResFileInfo(file, fullPath, provider.providerType, item.size, item.md5, isDone);
    }
}
