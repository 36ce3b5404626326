using System.Collections;
using System.Globalization;
using Gantry.Download;
using Gantry.Engine.App;
using Gantry.Engine.Core;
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
        yield return PatchHelper.GetHeadConfig(app.GetHeadConfigUrl(forceIntranet, GetPostfix()), appSigningKey, holder);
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
            yield return PatchHelper.GetPatchVersion(urls.Next() ?? "", appSigningKey, holder);
            if (holder.Item1 is { } version)
            {
                svrPatchVersion = version;
                EngineLog.Info($"Patch: the package has version {app.lcr}, the server {version.lcr}");
                DownloadMonitor.Instance?.DecideLogEnabled(version.downloadLog);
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

    /// <summary>
    /// Keeps the saved list when it came from the same server list (its saved version names the
    /// same compressed list); otherwise downloads the list, retrying until it comes.
    /// </summary>
    public IEnumerator CoUpdatePatchInfo()
    {
        svrPatchInfo = null;
        var server = svrPatchVersion ?? throw new InvalidOperationException("The server patch version is not known yet");
        PatchCanvas.Instance?.ShowNotice("Patch:" + server.lcr);
        svrPatchInfo = SavedListOf(server);
        if (svrPatchInfo is not null) yield break;
        var waitStart = Time.Elapsed;
        while (true)
        {
            yield return PatchHelper.CheckWifi(() => waitStart = Time.Elapsed);
            PatchCanvas.Instance?.ShowNotice(PatchText.Get("patchInfo"));
            var holder = new CoRef<PatchInfo, long>();
            yield return PatchHelper.GetPatchInfo(server, holder);
            if (holder.Item1 is { } list)
            {
                svrPatchInfo = list;
                yield break;
            }
            PatchCanvas.Instance?.ShowNotice(string.Format(CultureInfo.InvariantCulture, "code:{0} {1}", holder.Item2, PatchText.Get("patchInfoRetry")));
            yield return RetryPause(waitStart);
        }
    }

    /// <summary>
    /// The trusted saved list when the version saved with it describes the same compressed server
    /// list. The version's figures describe the compressed file, never the saved text, so the saved
    /// text is trusted by its own recorded size and MD5 (<see cref="localPatchInfo"/>).
    /// </summary>
    private PatchInfo? SavedListOf(PatchVersion server) =>
        localPatchInfo is not null && PatchHelper.LoadDocPatchVersion() is { } saved
            && saved.patchInfoSize == server.patchInfoSize && string.Equals(saved.patchInfoMD5, server.patchInfoMD5, StringComparison.Ordinal)
            ? localPatchInfo
            : null;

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

    /// <summary>Prepares the job that on-demand fetches use and makes the on-demand fetch the index's fetcher.</summary>
    public void InitSubpackage()
    {
        var downloads = ResDownloadManager.Required;
        downloads.PrepareInstantJob();
        Subpackage.Required.Init(downloads.instantJob!);
    }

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
        foreach (var (file, item) in localPatchInfo.infoDict) cache[file] = item.md5.ToString();
        return cache;
    }

    /// <summary>The "_patch" job (the front of the list up to the packaged phase size) and the "_playing" job for the rest.</summary>
    public void InitPatchDownloadJobs() =>
        ResDownloadManager.Required.CreateDownloadJobs(RequireAppVersion().patchPhaseSize, svrPatchInfo ?? throw new InvalidOperationException("No server patch file list"));

    /// <summary>
    /// Asks before a download above the automatic size, then downloads the patch job with the
    /// progress bar; a failed job asks (retry or quit) and starts again with its failed files.
    /// </summary>
    public IEnumerator DownloadPatch()
    {
        var downloads = ResDownloadManager.Required;
        if (downloads.patchJob is not { } job)
        {
            EngineLog.Info($"Patch: version {RequireServerVersion().lcr} is in place; nothing to fetch");
            downloads.DisposePatchJob();
            yield return null;
            yield break;
        }
        var canvas = PatchCanvas.Required;
        canvas.Load(false);
        canvas.SetEngineVer(RequireAppVersion().engineRvn);
        canvas.SetResVer(RequireServerVersion().lcr);
        var downloading = PatchText.Get("downloading");
        canvas.ShowNotice(downloading);
        EngineLog.Info($"Patch: {job.leftCount} files, {job.sizeLeft} bytes to fetch for version {RequireServerVersion().lcr}");
        yield return OpenToDownloadNoticePatchUI(job.sizeLeft);
        job.Start();
        canvas.ShowProgress(true);
        while (true)
        {
            canvas.UpdateProgress(job.sizeDone, job.sizeTotal, DownloadProgressText(downloading, job.sizeDone, job.sizeTotal));
            if (!job.isDone)
            {
                yield return null;
                continue;
            }
            if (job.isSucc) break;
            EngineLog.Warning($"Patch: {job.failedCount} files could not be fetched; asking whether to retry");
            yield return canvas.WaitForConfirmOrQuit(PatchText.Get("retryPatchTitle"), PatchText.Get("retryPatch"), PatchText.Get("btnRetry", null));
            job.Restart();
        }
        EngineLog.Info($"Patch: {job.succCount} files fetched and verified ({job.sizeTotal} bytes); version {RequireServerVersion().lcr} is installed");
        // The bar stays, full, under the loading text: a player sees the download end at 100 %.
        canvas.SetBgActive(0, false);
        canvas.SetBgActive(1, true);
        canvas.UpdateProgress(1, 1, PatchText.Get("loadingAsset"));
        downloads.DisposePatchJob();
        yield return null;
    }

    /// <summary>
    /// "downloading (done/total)MB", in KB below a megabyte so a small patch does not read
    /// (0.00/0.00)MB; a total of 0 shows no figures.
    /// </summary>
    public static string DownloadProgressText(string? downloading, long doneBytes, long totalBytes)
    {
        if (totalBytes <= 0) return downloading ?? "";
        var (unit, scale) = totalBytes < DownloadCollection.BytesPerMegabyte ? ("KB", 1024.0) : ("MB", DownloadCollection.BytesPerMegabyte);
        return string.Format(CultureInfo.InvariantCulture, "{0} ({1:0.00}/{2:0.00}){3}", downloading, doneBytes / scale, totalBytes / scale, unit);
    }

    /// <summary>
    /// Asks whether to download <paramref name="sizeBytes"/> unless it is within the automatic size
    /// of the network in use (mobile data or Wi-Fi); without a network it always asks.
    /// </summary>
    public static IEnumerator OpenToDownloadNoticePatchUI(long sizeBytes)
    {
        var application = Application.RequireCurrent();
        var limit = application.Device.Reachability switch
        {
            NetworkReachability.ViaCarrierData => PatchSetting.PatchAutoDownloadSizeData,
            NetworkReachability.ViaLocalArea => PatchSetting.PatchAutoDownloadSizeWIFI,
            _ => -1L,
        };
        if (limit >= 0 && (sizeBytes <= limit || application.Platform == AppPlatform.Windows)) yield break;
        if (PatchCanvas.Instance is { } canvas) yield return canvas.WaitForConfirmOrQuit(PatchText.Get("newVersionTitle"), DownloadQuestion(sizeBytes), PatchText.Get("btnDownload", null));
    }

    /// <summary>The question's text: the "newVersionformat" text with the megabytes, or "newVersion（N M）newVersionEnd".</summary>
    public static string DownloadQuestion(long sizeBytes)
    {
        var megabytes = Math.Max(0.001, Math.Round(sizeBytes / 1024.0 / 1024.0, 3, MidpointRounding.ToEven));
        string message;
        try
        {
            message = string.Format(CultureInfo.InvariantCulture, PatchText.Get("newVersionformat") ?? "", megabytes);
        }
        catch (FormatException)
        {
            message = "";
        }
        return message.Length > 0
            ? message
            : string.Format(CultureInfo.InvariantCulture, "{0}（{1}M）{2}", PatchText.Get("newVersion"), megabytes, PatchText.Get("newVersionEnd"));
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
        else if (PatchCanvas.Instance is { } canvas) yield return canvas.WaitForConfirmOrQuit(PatchText.Get("retryPatchTitle"), PatchText.Get("retryPatch"), PatchText.Get("btnRetry", null));
    }

    private PatchVersion RequireAppVersion() => appPatchVersion ?? throw new InvalidOperationException("The packaged patch version is not loaded");

    private PatchVersion RequireServerVersion() => svrPatchVersion ?? throw new InvalidOperationException("The server patch version is not known");

}
