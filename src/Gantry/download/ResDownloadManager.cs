using System.Collections;
using Gantry.Resource;
using Gantry.Runtime;

namespace Gantry.Download;

/// <summary>
/// Owns the resource download jobs and the collection of every patch-storage record of the
/// server's file list, which tells what is still missing.
/// </summary>
public sealed class ResDownloadManager : DestroyableSingleton<ResDownloadManager>
{
    public const string InstantJobName = "_instant";
    public const int InstantJobPriority = 1;

    private readonly Dictionary<string, DownloadJob> jobDict = new(StringComparer.Ordinal);
    private DownloadUrlGroup _repoUrlBase = new([]);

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
        foreach (var file in fileList.fileList)
        {
            var record = index.GetResFileInfo(file);
            if (record.providerType == ProviderType.Patch) docCollection.AddRequest(record);
        }
    }

    public IEnumerator CheckSameFiles(DownloadCheckMethod method, bool removeDiff, Action<int, int>? callback, IReadOnlyDictionary<string, string>? md5Cache) =>
        docCollection.CheckSameFiles(method, removeDiff, callback, md5Cache);

    /// <summary>A new job over the repository URLs under that name; a job already under the name is disposed of first.</summary>
    public DownloadJob CreateResJob(string name, int priority) => Store(new DownloadJob(name, priority, _repoUrlBase));

    public DownloadJob CreateCustomJob(string name, int priority, UrlGroup urlGroup) => Store(new DownloadJob(name, priority, new DownloadUrlGroup(urlGroup)));

    public void DisposeJob(string name) => jobDict.Remove(name);

    public void DisposeJob(DownloadJob? job)
    {
        if (job is not null) DisposeJob(job.name);
    }

    public DownloadJob? GetJobByName(string name) => jobDict.GetValueOrDefault(name);

    public void PrepareInstantJob()
    {
        instantJob = CreateResJob(InstantJobName, InstantJobPriority);
        instantJob.SetAutoRecover(true);
    }

    public override void Destroy()
    {
        docCollection.Clear();
        jobDict.Clear();
        patchJob = playingJob = instantJob = null;
    }

    private DownloadJob Store(DownloadJob job)
    {
        DisposeJob(job.name);
        jobDict[job.name] = job;
        return job;
    }
}
