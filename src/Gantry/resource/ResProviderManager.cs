using Gantry.Engine.Core;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Resource;

/// <summary>
/// The resource index: where each resource file lives (packaged or patch storage), under which full
/// path, with which MD5 and size, and whether it is on disk yet. Before the self-update links the
/// server's full list, lookups probe the storages against a provisional list; once linked, every
/// listed file has exactly one record: in packaged storage when the packaged copy is identical,
/// else in patch storage, present or still to be downloaded.
/// </summary>
[LuaExport(MarkedOnly = true)]
public sealed partial class ResProviderManager : DestroyableSingleton<ResProviderManager>
{
    private readonly Dictionary<ProviderType, ResProvider> providers = [];

    // A record is made when first asked for: a big game asks for few of its files, and linking a
    // million entries then allocates no object per file for the collector to promote.
    private readonly PathTable<IndexEntry> indexedFiles = new();

    public ResProviderManager() => InitProviders();

    public bool linked { get; private set; }

    /// <summary>The list lookups are checked against before linking; the self-update sets it, linking clears it.</summary>
    public PatchInfo? patchInfoBeforeLinked { get; set; }

    public PatchProvider patchProvider { get; private set; } = null!;

    /// <summary>Fetches listed patch files that are not downloaded yet; set by the download engine.</summary>
    public IOnDemandFetcher? OnDemandFetcher { get; set; }

    /// <summary>Where the patch-state marks go; set by the self-update.</summary>
    public IPatchStateMarks? PatchStateMarks { get; set; }

    public override void Destroy()
    {
    }

    /// <summary>The ending a stray file in the place of a patch storage folder is kept under.</summary>
    public const string CorruptSuffix = ".corrupt";

    public void InitProviders()
    {
        patchProvider = new PatchProvider(() => OnDemandFetcher);
        providers.Clear();
        providers[ProviderType.Editor] = new EditorProvider();
        providers[ProviderType.App] = new AppProvider();
        providers[ProviderType.Patch] = patchProvider;
    }

    /// <summary>
    /// Makes patch storage. A file standing where it or one of its folders should be (below the
    /// documents folder) is moved aside, kept as NAME.corrupt and logged, so that one stray file does
    /// not fail every later start.
    /// </summary>
    public void InitPatchDir()
    {
        var documents = Path.GetFullPath(Engine.App.Application.RequireCurrent().DocumentsFolder);
        var folder = Path.GetFullPath(patchProvider.prefix);
        for (var step = folder; step is not null && step.Length > documents.Length && step.StartsWith(documents, StringComparison.Ordinal); step = Path.GetDirectoryName(step))
        {
            if (File.Exists(step)) MoveAside(step);
        }
        Directory.CreateDirectory(folder);
    }

    private static void MoveAside(string file)
    {
        var kept = file + CorruptSuffix;
        if (File.Exists(kept)) File.Delete(kept);
        else if (Directory.Exists(kept)) Directory.Delete(kept, recursive: true);
        File.Move(file, kept);
        EngineLog.Warning($"A file stood where the patch storage folder {file} goes; it is kept as {kept} and the folder is made");
    }

    public void Init() => InitPatchDir();

    public string GetDir(ProviderType type) => GetProvider(type)?.prefix ?? "";

    public ResProvider? GetProvider(ProviderType type) => providers.GetValueOrDefault(type);

    public IEnumerable<ResProvider> GetProviders() => providers.Values;

    /// <summary>Every indexed path.</summary>
    public IEnumerable<string> GetFiles() => indexedFiles.Paths;

    /// <summary>The storage the path is indexed in, found without making its record; <see cref="ProviderType.Invalid"/> when it is not indexed.</summary>
    public ProviderType GetIndexedProviderType(string file) =>
        indexedFiles.IndexOf(file) is var at and >= 0 ? indexedFiles.ValueAt(at).providerType : ProviderType.Invalid;

    public void InitWithPatchInfo(ProviderType type, PatchInfo list) => GetProvider(type)?.LoadBinPatchInfo(list);

    /// <summary>The record of a path; never null: an unknown or refused path gives the "not found" record.</summary>
    public ResFileInfo GetResFileInfo(string relPath)
    {
        if (ResPath.RefusalReason(relPath) is { } reason)
        {
            EngineLog.Error($"{nameof(ResProviderManager)}: refused path \"{relPath}\" because {reason}");
            return new ResFileInfo();
        }

        if (linked) return FindRecord(relPath) ?? new ResFileInfo();

        if (patchInfoBeforeLinked?.GetItem(relPath) is { } item)
        {
            foreach (var provider in new[] { GetProvider(ProviderType.App), patchProvider })
            {
                if (provider is not null && provider.IsFileSame(relPath, item))
                    return new ResFileInfo(relPath, provider.GetFullPath(relPath)!, provider.providerType, ResFileInfo.NoSize, null, true);
            }
        }

        PatchStateMarks?.SetPatchIntegrity(false);
        return new ResFileInfo();
    }

    public byte[]? LoadBytes(string relPath, ProviderType type) => GetProvider(type)?.LoadBytes(relPath);

    /// <summary>The bytes of an indexed file, from wherever the index places it; null when the index does not place it.</summary>
    public byte[]? ReadBytes(string relPath) =>
        GetResFileInfo(relPath) is { } record && record.providerType != ProviderType.Invalid ? LoadBytes(relPath, record.providerType) : null;

    public string? GetFullPath(string relPath, ProviderType type) => GetProvider(type)?.GetFullPath(relPath);

    public bool IsFileExist(string file, ProviderType type) => GetProvider(type)?.IsFileExist(file) ?? false;

    [LuaMember]
    public string? GetFullPathInPatch(string relative) => GetFullPath(relative, ProviderType.Patch);

    [LuaMember]
    public string? GetFullPathInApp(string relative) => GetFullPath(relative, ProviderType.App);

    /// <summary>
    /// Whether the path is indexed; unless <paramref name="strict"/>, also its lower-case form, or,
    /// for a path that does not end in ".k", its lower-case form plus ".k".
    /// </summary>
    [LuaMember]
    public bool ContainsFile(string file, bool strict = false) => Names(file, strict, indexedFiles.Contains);

    /// <summary>
    /// <see cref="ContainsFile"/>, and before the index is linked, whether the list it starts from
    /// names the file the same way: the pre-patch step loads files (fonts) before any link.
    /// </summary>
    public bool IsListed(string file) =>
        ContainsFile(file) || (!linked && patchInfoBeforeLinked is { } list && Names(file, strict: false, list.Contains));

    // The path as given, else its lower-case form, else (for a path not ending in ".k") that plus ".k".
    private static bool Names(string file, bool strict, Func<string, bool> contains)
    {
        if (contains(file)) return true;
        if (strict) return false;
        var lower = file.ToLowerInvariant();
        return contains(lower) || (!lower.EndsWith(ResConfig.AssetBundleExt, StringComparison.Ordinal) && contains(lower + ResConfig.AssetBundleExt));
    }

    public void ForeachFile(Action<string, ResFileInfo>? action)
    {
        if (action is null) return;
        foreach (var file in indexedFiles.Paths.ToArray())
        {
            if (FindRecord(file) is { } record) action(file, record);
        }
    }

    /// <summary>The record of an indexed path, made on the first request; it keeps the index's path string.</summary>
    private ResFileInfo? FindRecord(string file)
    {
        var at = indexedFiles.IndexOf(file);
        if (at < 0) return null;
        ref var entry = ref indexedFiles.ValueAt(at);
        if (entry.record is { } record) return record;
        var made = new ResFileInfo(indexedFiles.PathAt(at), entry.storage, entry.item, isDone: entry.storage.isBin);
        // Lookups may come from more than one thread, as reads of the index always could: all get the record stored first.
        return Interlocked.CompareExchange(ref entry.record, made, null) ?? made;
    }

    public void Clear()
    {
        foreach (var provider in providers.Values) provider.Clear();
        indexedFiles.Clear();
        linked = false;
    }
}
