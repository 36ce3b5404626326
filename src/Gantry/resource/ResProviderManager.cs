using System.Text.RegularExpressions;
using Gantry.Engine.Core;
using Gantry.Formats;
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
[LuaExport]
public sealed class ResProviderManager : DestroyableSingleton<ResProviderManager>
{
    private static readonly TimeSpan PatternTimeout = TimeSpan.FromSeconds(1);
    private readonly Dictionary<ProviderType, ResProvider> providers = [];

    [LuaHide]
    public ResProviderManager() => InitProviders();

    [LuaHide]
    public bool linked { get; private set; }

    /// <summary>The list lookups are checked against before linking; the self-update sets it, linking clears it.</summary>
    [LuaHide]
    public PatchInfo? patchInfoBeforeLinked { get; set; }

    [LuaHide]
    public Dictionary<string, ResFileInfo> fullPathDict { get; } = new(StringComparer.Ordinal);

    [LuaHide]
    public PatchProvider patchProvider { get; private set; } = null!;

    /// <summary>Fetches listed patch files that are not downloaded yet; set by the download engine.</summary>
    [LuaHide]
    public IOnDemandFetcher? OnDemandFetcher { get; set; }

    /// <summary>Where the patch-state marks go; set by the self-update.</summary>
    [LuaHide]
    public IPatchStateMarks? PatchStateMarks { get; set; }

    [LuaHide]
    public override void Destroy()
    {
    }

    [LuaHide]
    public void InitProviders()
    {
        patchProvider = new PatchProvider(() => OnDemandFetcher);
        providers.Clear();
        providers[ProviderType.Editor] = new EditorProvider();
        providers[ProviderType.App] = new AppProvider();
        providers[ProviderType.Patch] = patchProvider;
    }

    [LuaHide]
    public void InitPatchDir() => Directory.CreateDirectory(patchProvider.prefix);

    [LuaHide]
    public void Init() => InitPatchDir();

    [LuaHide]
    public string GetDir(ProviderType type) => GetProvider(type)?.prefix ?? "";

    [LuaHide]
    public ResProvider? GetProvider(ProviderType type) => providers.GetValueOrDefault(type);

    [LuaHide]
    public IEnumerable<ResProvider> GetProviders() => providers.Values;

    /// <summary>Every indexed path.</summary>
    [LuaHide]
    public IEnumerable<string> GetFiles() => fullPathDict.Keys;

    [LuaHide]
    public void InitWithPatchInfo(ProviderType type, PatchInfo list) => GetProvider(type)?.LoadBinPatchInfo(list);

    /// <summary>The record of a path; never null: an unknown or refused path gives the "not found" record.</summary>
    [LuaHide]
    public ResFileInfo GetResFileInfo(string relPath)
    {
        if (ResPath.RefusalReason(relPath) is { } reason)
        {
            EngineLog.Error($"{nameof(ResProviderManager)}: refused path \"{relPath}\" because {reason}");
            return new ResFileInfo();
        }

        if (linked) return fullPathDict.TryGetValue(relPath, out var record) ? record : new ResFileInfo();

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

    [LuaHide]
    public byte[]? LoadBytes(string relPath, ProviderType type) => GetProvider(type)?.LoadBytes(relPath);

    [LuaHide]
    public string? GetFullPath(string relPath, ProviderType type) => GetProvider(type)?.GetFullPath(relPath);

    [LuaHide]
    public bool IsFileExist(string file, ProviderType type) => GetProvider(type)?.IsFileExist(file) ?? false;

    public string? GetFullPathInPatch(string relative) => GetFullPath(relative, ProviderType.Patch);

    public string? GetFullPathInApp(string relative) => GetFullPath(relative, ProviderType.App);

    /// <summary>Indexes every file of the full list and ends the provisional phase.</summary>
    [LuaHide]
    public void LinkAll(PatchInfo patchInfoFull)
    {
        LinkFilesInBinProviders(patchInfoFull);
        LinkLeftFilesToSubpackage(patchInfoFull);
        linked = true;
        patchInfoBeforeLinked = null;
    }

    /// <summary>Indexes in packaged storage every packaged file that is identical in the full list.</summary>
    [LuaHide]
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
    [LuaHide]
    public void LinkLeftFilesToSubpackage(PatchInfo patchInfoFull)
    {
        foreach (var file in patchInfoFull.fileList)
        {
            if (!fullPathDict.ContainsKey(file)) Index(patchProvider, file, patchInfoFull.GetItem(file)!, isDone: false);
        }
    }

    /// <summary>
    /// Whether the path is indexed; unless <paramref name="strict"/>, also its lower-case form, or,
    /// for a path that does not end in ".k", its lower-case form plus ".k".
    /// </summary>
    public bool ContainsFile(string file, bool strict = false)
    {
        if (fullPathDict.ContainsKey(file)) return true;
        if (strict) return false;
        var lower = file.ToLowerInvariant();
        return fullPathDict.ContainsKey(lower)
            || (!lower.EndsWith(ResConfig.AssetBundleExt, StringComparison.Ordinal) && fullPathDict.ContainsKey(lower + ResConfig.AssetBundleExt));
    }

    [LuaHide]
    public void ForeachFile(Action<string, ResFileInfo>? action)
    {
        if (action is null) return;
        foreach (var (file, record) in fullPathDict.ToArray()) action(file, record);
    }

    /// <summary>
    /// Brings a file into patch storage: a packaged file is copied there unless an identical copy
    /// is there already, and its record moves to patch storage; a patch file not yet downloaded is
    /// fetched now when <paramref name="downloadIfNotExist"/>.
    /// </summary>
    public void EnsureFileInDoc(string file, bool downloadIfNotExist)
    {
        var record = GetResFileInfo(file);
        switch (record.providerType)
        {
            case ProviderType.App:
                var destination = patchProvider.GetFullPath(file);
                if (destination is null) return;
                if (!File.Exists(destination) || MD5Utils.CalculateFileMD5(destination) != record.md5)
                    ((AppProvider)providers[ProviderType.App]).CopyFromBinSync(file, destination);
                record.ChangeProvider(ProviderType.Patch, destination);
                break;
            case ProviderType.Patch when downloadIfNotExist && !record.isDone:
                FetchNow(file);
                break;
        }
    }

    /// <summary>
    /// <see cref="EnsureFileInDoc"/> for every packaged record (and, when downloading, every patch
    /// record not yet done) whose path one of the regular expressions matches.
    /// </summary>
    public void EnsureFilesInDoc(IEnumerable<string> patterns, bool downloadIfNotExist)
    {
        var expressions = Compile(patterns);
        foreach (var (file, record) in fullPathDict.ToArray())
        {
            var wanted = record.providerType == ProviderType.App || (downloadIfNotExist && !record.isDone);
            if (wanted && expressions.Any(expression => Matches(expression, file))) EnsureFileInDoc(file, downloadIfNotExist);
        }
    }

    /// <summary>The full path of an audio bank in patch storage (fetched first when not downloaded), or null when it lives elsewhere.</summary>
    [LuaHide]
    public string? GetFMODBankPath(string bankName)
    {
        var name = Path.GetExtension(bankName) == ".bank" ? bankName : bankName + ".bank";
        var file = (ResConfig.FmodBundleFolder + "/" + name).ToLowerInvariant();
        var record = GetResFileInfo(file);
        if (record.providerType == ProviderType.Patch && !record.isDone) FetchNow(file);
        return record.providerType == ProviderType.Patch ? record.fullPath : null;
    }

    [LuaHide]
    public void Clear()
    {
        foreach (var provider in providers.Values) provider.Clear();
        fullPathDict.Clear();
        linked = false;
    }

    private void FetchNow(string file)
    {
        if (OnDemandFetcher is { } fetcher) fetcher.EnsureReadySync(file);
        else EngineLog.Error($"{nameof(ResProviderManager)}: {file} is not downloaded yet and no downloader is set");
    }

    private static List<Regex> Compile(IEnumerable<string> patterns)
    {
        var expressions = new List<Regex>();
        foreach (var pattern in patterns)
        {
            try
            {
                expressions.Add(new Regex(pattern, RegexOptions.None, PatternTimeout));
            }
            catch (ArgumentException e)
            {
                EngineLog.Error($"{nameof(ResProviderManager)}.{nameof(EnsureFilesInDoc)}: \"{pattern}\" is not a regular expression: {e.Message}");
            }
        }
        return expressions;
    }

    private static bool Matches(Regex expression, string file)
    {
        try
        {
            return expression.IsMatch(file);
        }
        catch (RegexMatchTimeoutException)
        {
            EngineLog.Error($"{nameof(ResProviderManager)}.{nameof(EnsureFilesInDoc)}: \"{expression}\" took too long on {file}");
            return false;
        }
    }

    private void Index(ResProvider provider, string file, PatchInfoItem item, bool isDone)
    {
        var fullPath = provider.GetFullPath(file);
        if (fullPath is not null) fullPathDict[file] = new ResFileInfo(file, fullPath, provider.providerType, item.size, item.md5, isDone);
    }
}
