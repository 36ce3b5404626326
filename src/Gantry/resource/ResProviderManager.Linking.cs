using System.Collections;

namespace Gantry.Resource;

/// <summary>
/// Linking: the server's full list against packaged and patch storage, one record a file. Both
/// passes walk the full list in its stored order; the packaged lists are walked alongside it, so a
/// file listed in the same place in both is matched without a lookup; each pass's files go into the
/// index together, each hashed once.
/// </summary>
public sealed partial class ResProviderManager
{
    /// <summary>Indexes every file of the full list and ends the provisional phase.</summary>
    public void LinkAll(PatchInfo patchInfoFull)
    {
        indexedFiles.EnsureCapacity(patchInfoFull.infoDict.Count);
        var inPackage = LinkFilesInBinProviders(patchInfoFull);
        LinkLeftFilesToSubpackage(patchInfoFull, inPackage);
        linked = true;
        patchInfoBeforeLinked = null;
    }

    /// <summary>
    /// Indexes in packaged storage every file of the full list that a packaged list holds identical
    /// (the storage of the highest type first). Returns, for each entry of the full list in its
    /// order, whether the file has its record now.
    /// </summary>
    public BitArray LinkFilesInBinProviders(PatchInfo patchInfoFull)
    {
        var walks = providers.Values.Where(p => p.isBin && p.isInfoLoaded).OrderByDescending(p => p.providerType)
            .Select(p => new PackagedWalk(p, patchInfoFull)).ToList();
        var indexed = new BitArray(patchInfoFull.infoDict.Count);
        var position = 0;
        try
        {
            foreach (var (file, item) in patchInfoFull.infoDict)
            {
                // Every walk sees every file, so each stays in step with the full list.
                foreach (var walk in walks)
                {
                    if (walk.TryFindIdentical(file, item, out var packagedFile) && !indexed[position])
                        indexed[position] = Index(walk.Provider, packagedFile, item);
                }
                position++;
            }
        }
        finally
        {
            indexedFiles.PlaceAppended();
        }
        return indexed;
    }

    /// <summary>
    /// Indexes in patch storage, not yet done, every file of the full list that is still unindexed;
    /// <paramref name="indexed"/> (from <see cref="LinkFilesInBinProviders"/>) names the entries already done.
    /// </summary>
    public void LinkLeftFilesToSubpackage(PatchInfo patchInfoFull, BitArray? indexed = null)
    {
        var position = 0;
        try
        {
            foreach (var (file, item) in patchInfoFull.infoDict)
            {
                if (indexed is null || !indexed[position]) Index(patchProvider, file, item);
                position++;
            }
        }
        finally
        {
            indexedFiles.PlaceAppended();
        }
    }

    /// <summary>Indexes the file in the storage, once its pass places it, unless it is indexed already; false when the storage cannot name the file.</summary>
    private bool Index(ResProvider provider, string file, PatchInfoItem item)
    {
        if (!provider.NamesFile(file)) return false;
        indexedFiles.Append(file, new IndexEntry(provider, item));
        return true;
    }

    /// <summary>
    /// What linking decided for a file (its storage and list item), and its record once one is made;
    /// the record then holds the file's state. A packaged file is present, a patch file not yet.
    /// </summary>
    private struct IndexEntry(ResProvider storage, PatchInfoItem item)
    {
        public readonly ResProvider storage = storage;
        public readonly PatchInfoItem item = item;
        public ResFileInfo? record;

        public readonly ProviderType providerType => record?.providerType ?? storage.providerType;

        public readonly bool isDone => record?.isDone ?? storage.isBin;
    }

    /// <summary>
    /// A packaged list walked in its stored order alongside the full list. Lists of one build name
    /// their files in the same order, so the file asked for is usually the walk's next one; a file
    /// elsewhere is looked up, and packaged paths the full list no longer names are passed over so
    /// the walk falls back in step. Lists in another order cost one lookup a file, as a plain lookup does.
    /// </summary>
    private sealed class PackagedWalk
    {
        private readonly Dictionary<string, PatchInfoItem> full;
        private readonly Dictionary<string, PatchInfoItem>.AlternateLookup<ReadOnlySpan<char>> lookup;
        private Dictionary<string, PatchInfoItem>.Enumerator entries;
        private bool hasNext;
        private bool nextIsListed;

        public PackagedWalk(ResProvider provider, PatchInfo patchInfoFull)
        {
            Provider = provider;
            full = patchInfoFull.infoDict;
            lookup = provider.binPatchInfo!.infoDict.GetAlternateLookup<ReadOnlySpan<char>>();
            entries = provider.binPatchInfo.infoDict.GetEnumerator();
            hasNext = entries.MoveNext();
        }

        public ResProvider Provider { get; }

        /// <summary>True when the packaged list holds <paramref name="file"/> with the same item; gives the packaged list's path string.</summary>
        public bool TryFindIdentical(string file, PatchInfoItem item, out string packagedFile)
        {
            if (!IsNext(file))
            {
                PassUnlisted();
                if (!IsNext(file)) return lookup.TryGetValue(file, out packagedFile!, out var elsewhere) && elsewhere == item;
            }
            (packagedFile, var packagedItem) = entries.Current;
            Advance();
            return packagedItem == item;
        }

        private bool IsNext(string file) => hasNext && string.Equals(entries.Current.Key, file, StringComparison.Ordinal);

        // Each packaged path is looked up in the full list at most once.
        private void PassUnlisted()
        {
            while (hasNext && !nextIsListed)
            {
                if (full.ContainsKey(entries.Current.Key)) nextIsListed = true;
                else Advance();
            }
        }

        private void Advance()
        {
            hasNext = entries.MoveNext();
            nextIsListed = false;
        }
    }
}
