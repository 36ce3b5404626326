using System.Collections;
using System.Globalization;
using Gantry.Download;
using Gantry.Engine.Loop;
using Gantry.Pools;
using Gantry.Resource;

namespace Gantry.Patch;

// Steps "32" to "51": the head config, the server's version and list, linking the index, the
// scan of patch storage and the saved patch state; and the post-patch step.
public sealed partial class Patcher
{
    /// <summary>Fetches the head config; without an answer, or with an invalid file, the run goes on without one.</summary>
    public IEnumerator CoUpdateHeadConfig()
    {
        headConfig = null;
        var app = RequireAppVersion();
        var holder = new CoRef<HeadConfig>();
        yield return PatchHelper.GetHeadConfig(app.GetHeadConfigUrl(forceIntranet, GetPostfix()), holder);
        headConfig = holder.Value;
        headConfig?.Resolve(app);
    }

    /// <summary>Fetches the server's version, retrying until it comes (silently for a while, then asking), and checks it against the package.</summary>
    public IEnumerator CoUpdatePatchVersion()
    {
        svrPatchVersion = null;
        var app = RequireAppVersion();
        var urls = app.GetPatchVersionUrls(forceIntranet, GetSPMark(false), GetPostfix());
        var waitStart = Time.Elapsed;
        while (true)
        {
            yield return PatchHelper.CheckWifi(() => waitStart = Time.Elapsed);
            PatchCanvas.Instance?.ShowNotice(PatchText.Get("patchVersion"));
            var holder = new CoRef<PatchVersion, long>();
            yield return PatchHelper.GetPatchVersion(urls.Next() ?? "", holder);
            if (holder.Item1 is { } version)
            {
                svrPatchVersion = version;
                yield return CoCheckVersion();
                yield break;
            }
            PatchCanvas.Instance?.ShowNotice(string.Format(CultureInfo.InvariantCulture, "code:{0} {1}", holder.Item2, PatchText.Get("patchVersionRetry")));
            yield return RetryPause(waitStart);
        }
    }

    /// <summary>A server version older than the package stops the game after its box.</summary>
    public IEnumerator CoCheckVersion()
    {
        if (svrPatchVersion!.lcr >= RequireAppVersion().lcr) yield break;
        if (PatchCanvas.Instance is { } canvas) yield return canvas.WaitForConfirmOrQuit(PatchText.Get("alphaVersionTip"), PatchText.Get("alphaVersion"));
        Runtime.CoreRunner.StopGame();
        while (true) yield return null;
    }

    /// <summary>Takes the server's list from patch storage when the saved one matches; downloading it needs the download executor.</summary>
    public IEnumerator CoUpdatePatchInfo()
    {
        svrPatchInfo = null;
        var server = svrPatchVersion ?? throw new InvalidOperationException("The server patch version is not known yet");
        PatchCanvas.Instance?.ShowNotice("Patch:" + server.lcr);
        svrPatchInfo = PatchHelper.TryGetLocalPatchInfo(server.patchInfoSize, server.patchInfoMD5)
            ?? throw new NotSupportedException("Downloading the patch file list needs the download executor, which this build does not have yet");
        yield break;
    }

    /// <summary>Links the index to the server's list, gives the download engine its URLs and files, and reloads the manifest.</summary>
    public void OnUpdatePatchInfo()
    {
        var list = svrPatchInfo ?? throw new InvalidOperationException("No server patch file list to link");
        Index.LinkAll(list);
        var downloads = ResDownloadManager.Required;
        downloads.InitRepoUrl(RequireServerVersion().GetPatchResUrlBase(forceIntranet));
        downloads.InitPatchInfo(list);
        InitSubpackage();
        AssetBundleManager.Instance?.LoadManifest(true);
    }

    /// <summary>Prepares the job that on-demand fetches will use.</summary>
    public void InitSubpackage() => ResDownloadManager.Required.PrepareInstantJob();

    /// <summary>
    /// Checks every patch-storage file by size and MD5 (trusting the last complete list's MD5s for
    /// files whose size matches), deletes the ones that differ, then saves the new patch state. The
    /// integrity flag is 0 throughout, so a run killed here trusts nothing at the next start.
    /// </summary>
    public IEnumerator ClearDiffAndSavePatchInfo()
    {
        var md5Cache = GetMD5Cache();
        SetPatchIntegrity(false);
        var prefix = PatchText.Get("scanPatch");
        var canvas = PatchCanvas.Instance;
        canvas?.ShowProgress(true);
        yield return ResDownloadManager.Required.CheckSameFiles(DownloadCheckMethod.MD5, true, (done, total) =>
            canvas?.UpdateProgress(done, total, string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}", prefix, done, total)), md5Cache);
        canvas?.ShowProgress(false);
        PatchHelper.SavePatchVersionAndInfo(RequireServerVersion(), svrPatchInfo ?? throw new InvalidOperationException("No server patch file list to save"));
        localPatchVersion = svrPatchVersion;
        SetPatchIntegrity(true);
    }

    /// <summary>The MD5 of each file of the last complete list, when the patch state is intact.</summary>
    public Dictionary<string, string>? GetMD5Cache()
    {
        if (!GetPatchIntegrity() || localPatchInfo is null) return null;
        var cache = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in localPatchInfo.fileList) cache[file] = localPatchInfo.GetItem(file)!.md5;
        return cache;
    }

    /// <summary>Building the patch download jobs needs the download executor.</summary>
    public void InitPatchDownloadJobs() =>
        throw new NotSupportedException("The patch download needs the download executor, which this build does not have yet");

    /// <summary>Without a patch job there is nothing to download; the download itself needs the download executor.</summary>
    public IEnumerator DownloadPatch()
    {
        if (ResDownloadManager.Required.patchJob is not null)
            throw new NotSupportedException("The patch download needs the download executor, which this build does not have yet");
        yield return null;
    }

    /// <summary>One frame, then the package's build mark goes to patch storage.</summary>
    public IEnumerator CoPostPatch()
    {
        yield return null;
        InstallChecker.Required.CopyPackgeVersion();
    }

    private static IEnumerator RetryPause(float waitStart)
    {
        if (Time.Elapsed - waitStart < PatchSetting.ShowPatchRetryConfirmBoxTime) yield return new WaitSeconds(3);
        else if (PatchCanvas.Instance is { } canvas) yield return canvas.WaitForConfirmOrQuit(PatchText.Get("retryPatchTitle"), PatchText.Get("retryPatch"));
    }

    private PatchVersion RequireAppVersion() => appPatchVersion ?? throw new InvalidOperationException("The packaged patch version is not loaded");

    private PatchVersion RequireServerVersion() => svrPatchVersion ?? throw new InvalidOperationException("The server patch version is not known");

}
