using System.Collections;
using System.Text.RegularExpressions;
using Gantry.Engine.Core;
using Gantry.Languages;
using Gantry.Lua;
using Gantry.Resource;
using Gantry.Runtime;

namespace Gantry.Download;

/// <summary>
/// Owns the resource download jobs and the collection of every patch-storage record of the
/// server's file list, which tells what is still missing.
/// </summary>
public sealed class ResDownloadManager : DestroyableSingleton<ResDownloadManager>
{
    public const string LangResJobPrefix = "LangRes-";
    public const string LazyMark = "_lazy";
    public const int LangResJobPriority = 5;
    public const long BytesPerMegabyte = 1024L * 1024L;

    private readonly Dictionary<string, DownloadJob> jobDict = new(StringComparer.Ordinal);
    private DownloadUrlGroup _repoUrlBase = new([]);
    private LuaFunction? _isLazyFunc;

    public DownloadCollection docCollection { get; } = new();

    public DownloadJob? patchJob { get; set; }

    public DownloadJob? playingJob { get; set; }

    public DownloadJob? instantJob { get; set; }

    public void InitRepoUrl(IEnumerable<string> urlBases) => _repoUrlBase = new DownloadUrlGroup(urlBases);

    /// <summary>Collects, in list order, the index record of every listed file that lives in patch storage.</summary>
    public void InitPatchInfo(PatchInfo? fileList)
    {
        if (fileList is null) return;
        var index = ResProviderManager.Instance;
        if (index is null) return;
        // Packaged files' records are not made just to be passed over.
        foreach (var file in fileList.fileList)
        {
            if (index.GetIndexedProviderType(file) == ProviderType.Patch) docCollection.AddRequest(index.GetResFileInfo(file));
        }
    }

    public IEnumerator CheckSameFiles(DownloadCheckMethod method, bool removeDiff, Action<int, int>? callback, IReadOnlyDictionary<string, string>? md5Cache) =>
        docCollection.CheckSameFiles(method, removeDiff, callback, md5Cache);

    /// <summary>A new job over the repository URLs under that name; a job already under the name is disposed of first.</summary>
    public DownloadJob CreateResJob(string name, int priority) => Store(new DownloadJob(name, priority, _repoUrlBase));

    public DownloadJob CreateCustomJob(string name, int priority, UrlGroup urlGroup) => Store(new DownloadJob(name, priority, new DownloadUrlGroup(urlGroup)));

    /// <summary>Stops the job of that name and forgets it; its items in flight still finish.</summary>
    public void DisposeJob(string name)
    {
        if (jobDict.Remove(name, out var job)) job.Stop();
    }

    public void DisposeJob(DownloadJob? job)
    {
        if (job is not null) DisposeJob(job.name);
    }

    public DownloadJob? GetJobByName(string name) => jobDict.GetValueOrDefault(name);

    public void PrepareInstantJob()
    {
        instantJob = CreateResJob(DownloadConfig.kGroupInstant, DownloadConfig.kPriorityInstant);
        instantJob.SetAutoRecover(true);
    }

    /// <summary>
    /// "_patch" gets the missing files of the front of the server's list up to the packaged phase
    /// size in megabytes (every missing file when the size is negative or <see cref="DownloadConfig.OnlyNewbieRes"/>
    /// is off), shuffled; "_playing" the rest in list order. Lazy files go into neither.
    /// </summary>
    public void CreateDownloadJobs(long phaseSize, PatchInfo svrFileList)
    {
        patchJob = CreateResJob(DownloadConfig.kGroupPatch, DownloadConfig.kPriorityPatch);
        patchJob.SetMaxConcurrent(DownloadConfig.DownloadThreadPatch);
        playingJob = CreateResJob(DownloadConfig.kGroupPlaying, DownloadConfig.kPriorityPatch);
        playingJob.SetAutoRecover(true);
        var phaseLimit = phaseSize < 0 ? long.MaxValue : phaseSize * BytesPerMegabyte;
        var target = patchJob;
        long sum = 0;
        foreach (var file in svrFileList.fileList)
        {
            sum += svrFileList.GetItem(file)?.size ?? 0;
            if (docCollection.GetFileInfo(file) is not { } entry) continue;
            if (DownloadConfig.OnlyNewbieRes && sum > phaseLimit && target == patchJob) target = playingJob;
            if (entry.isDone || IsLazy(file)) continue;
            target.AddRequest(entry);
        }
        patchJob.Shuffle();
    }

    public void DisposePatchJob()
    {
        DisposeJob(patchJob);
        patchJob = null;
    }

    /// <summary>A job of the files of one language that the index knows.</summary>
    public DownloadJob CreateLangResJob(string code)
    {
        var job = CreateResJob(LangResJobPrefix + code, LangResJobPriority);
        var index = ResProviderManager.Instance;
        if (index is null || LocalizationManager.Instance is not { } localization) return job;
        foreach (var file in localization.GetLangResByLang(code))
        {
            if (index.ContainsFile(file, strict: true)) job.AddRequest(index.GetResFileInfo(file));
        }
        return job;
    }

    /// <summary>Adds the collection's entries whose path matches the include pattern (when given) and not the exclude one.</summary>
    public void FillJobWithRegex(DownloadJob job, bool includeDone, string? includeRegStr, string? excludeRegStr) =>
        FillJob(job, includeDone, PathPattern(includeRegStr), PathPattern(excludeRegStr));

    /// <summary>The pattern a job's paths are matched against; a malformed one throws <see cref="ArgumentException"/>.</summary>
    internal static Regex? PathPattern(string? pattern) => pattern is null ? null : new Regex(pattern, RegexOptions.CultureInvariant);

    internal void FillJob(DownloadJob job, bool includeDone, Regex? include, Regex? exclude)
    {
        foreach (var entry in docCollection)
        {
            if (entry.isDone && !includeDone) continue;
            if (include is not null && !include.IsMatch(entry.file)) continue;
            if (exclude is not null && exclude.IsMatch(entry.file)) continue;
            job.AddRequest(entry);
        }
    }

    /// <summary>The scripts' function decides first (positive lazy, negative not, 0 no say); then "_lazy" in the path; then a file of another language.</summary>
    public bool IsLazy(string path)
    {
        if (_isLazyFunc is { } decide)
        {
            if (!decide.IsAlive)
            {
                decide.Dispose();
                _isLazyFunc = null;
            }
            else
            {
                var verdict = AskLazyFunc(decide, path);
                if (verdict != 0) return verdict > 0;
            }
        }
        if (path.Contains(LazyMark, StringComparison.Ordinal)) return true;
        return LocalizationManager.Instance?.NotCurrentLangRes(path) ?? false;
    }

    /// <summary>Replaces the scripts' lazy-file function; the one it replaces is released.</summary>
    public void SetLazyFunc(LuaFunction? luaFunction)
    {
        if (_isLazyFunc is not null && !ReferenceEquals(_isLazyFunc, luaFunction)) _isLazyFunc.Dispose();
        _isLazyFunc = luaFunction;
    }

    public override void Destroy()
    {
        docCollection.Clear();
        foreach (var job in jobDict.Values) job.Stop();
        jobDict.Clear();
        patchJob = playingJob = instantJob = null;
        if (_isLazyFunc is { IsAlive: true }) _isLazyFunc.Dispose();
        _isLazyFunc = null;
    }

    private static int AskLazyFunc(LuaFunction decide, string path)
    {
        try
        {
            return decide.Invoke<string, int>(path);
        }
        catch (LuaException e)
        {
            EngineLog.Error($"The lazy-file function failed for {path}: {e.Message}");
            return 0;
        }
    }

    private DownloadJob Store(DownloadJob job)
    {
        DisposeJob(job.name);
        jobDict[job.name] = job;
        return job;
    }
}
