using System.Collections;
using Gantry.Download;
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Lua;
using Gantry.Formats;
using Gantry.Pools;
using Gantry.Resource;

namespace Gantry.Patch;

// Fetching the version files and the file list from the patch server.
public static partial class PatchHelper
{
    public const int FetchTimeoutSeconds = 5;

    /// <summary>The largest answer read: version files, head configs and signatures are a few kilobytes; this leaves room for a head config's Lua code.</summary>
    public const int MaxFetchBytes = HttpUtils.MaxBodyBytes;

    /// <summary>
    /// GETs the URL (no query added), then calls back with the body (null when none or larger than
    /// <see cref="MaxFetchBytes"/>) and the HTTP status (0 when none). A failed attempt is logged with the URL and the status or error, so a
    /// start that keeps failing to reach its server says why. An <paramref name="optional"/> file
    /// the server does not have (404) is an info line: a server without it is set up as meant.
    /// </summary>
    [LuaHide]
    public static IEnumerator GetBytes(string url, Action<byte[]?, long>? callback, bool optional = false)
    {
        HttpResponse? answer = null;
        HttpUtils.Get(url, response => answer = response, FetchTimeoutSeconds, MaxFetchBytes);
        yield return new WaitUntil(() => answer is not null);
        if (!answer!.IsSuccessful && optional && answer.StatusCode == 404) EngineLog.Info($"Patch server: {url} is not there (404); the run goes on without it");
        else if (!answer.IsSuccessful) EngineLog.Warning($"Patch server: GET {url} failed: {answer.Error}");
        callback?.Invoke(answer.Data, answer.StatusCode);
    }

    /// <summary>The head config at the URL, or null when there is no answer, no valid signature or it is not a valid head config; a server may have none.</summary>
    public static IEnumerator GetHeadConfig(string url, byte[]? publicKey, CoRef<HeadConfig> refPI) =>
        GetSigned(url, publicKey, (body, status) => refPI.Value = Parsed(HeadConfig.Parse(body), body, status, url, "a head config"), optional: true);

    /// <summary>The patch version at the URL (null when absent, unsigned or damaged) and the HTTP status.</summary>
    public static IEnumerator GetPatchVersion(string url, byte[]? publicKey, CoRef<PatchVersion, long> refOut) =>
        GetSigned(url, publicKey, (body, status) =>
        {
            refOut.Item1 = Parsed(PatchVersion.ParseWithMD5(body), body, status, url, "a patch version");
            refOut.Item2 = status;
        });

    /// <summary>
    /// GETs the URL and, when it answered, its signature file; a body without the package key's
    /// signature is handed on as no body, with an error line, so nobody else can steer the update.
    /// </summary>
    private static IEnumerator GetSigned(string url, byte[]? publicKey, Action<byte[]?, long> callback, bool optional = false)
    {
        byte[]? body = null;
        long status = 0;
        yield return GetBytes(url, (data, code) => (body, status) = (data, code), optional);
        if (body is not null && status is >= 200 and < 300)
        {
            byte[]? signature = null;
            yield return GetBytes(url + PatchSignature.FileSuffix, (data, code) => signature = code is >= 200 and < 300 ? data : null);
            if (!PatchSignature.Verify(body, signature, publicKey))
            {
                EngineLog.Error($"Patch server: {url} has no valid signature of the package's key; it is treated as missing");
                body = null;
            }
        }
        callback(body, status);
    }

    /// <summary>The parsed record; a body the server did send that does not read is logged.</summary>
    private static T? Parsed<T>(T? record, byte[]? body, long status, string url, string what) where T : class
    {
        if (record is null && body is { Length: > 0 } && status is >= 200 and < 300)
            EngineLog.Warning($"Patch server: {url} answered {body.Length} bytes that are not {what}");
        return record;
    }

    /// <summary>
    /// Downloads the server's compressed file list ("patch_info_full_zip" below each resource URL,
    /// the version's folder and the platform) through the "_patchInfo" job, checked against the
    /// version's size and MD5, into patch storage; then the parsed list, or null.
    /// </summary>
    public static IEnumerator GetPatchInfo(PatchVersion patchVersion, CoRef<PatchInfo, long> refOut)
    {
        if (!TryReadListMD5(patchVersion, out var listMD5)) yield break;
        var downloads = ResDownloadManager.Required;
        var target = Index.GetFullPathInPatch(ResFileInfo.PatchInfoFullZip) ?? throw new InvalidOperationException("Patch storage has no path for the file list");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var job = downloads.CreateCustomJob(DownloadConfig.kGroupPatchInfo, DownloadConfig.kPriorityPatch, patchVersion.GetPatchInfoParentUrls(Patcher.Required.forceIntranet, null));
        job.AddRequest(new ResFileInfo(ResFileInfo.PatchInfoFullZip, target, ProviderType.Patch, patchVersion.patchInfoSize, listMD5, false));
        job.Start();
        while (!job.isDone) yield return null;
        if (job.isSucc) refOut.Item1 = ReadDownloadedList(target);
        downloads.DisposeJob(job);
    }

    /// <summary>The list in the downloaded file; null when it does not unzip or lists nothing, as a version always lists its files.</summary>
    private static PatchInfo? ReadDownloadedList(string target)
    {
        if (FileUtils.Unzip(File.ReadAllBytes(target)) is not { } text) return null;
        if (PatchInfo.Parse(text, PackagedList) is { Count: > 0 } list) return list;
        EngineLog.Error($"Patch server: the downloaded {ResFileInfo.PatchInfoFullZip} lists no file; it is treated as missing");
        return null;
    }

    /// <summary>
    /// The version's MD5 of the compressed list; false (logged) when it gives none, one that is not an
    /// MD5 or a negative size: the list names every file the game runs, so it is fetched only checked.
    /// </summary>
    private static bool TryReadListMD5(PatchVersion patchVersion, out MD5Digest? md5)
    {
        md5 = null;
        if (patchVersion.patchInfoSize < 0)
        {
            EngineLog.Error($"Patch version: the file list's size {patchVersion.patchInfoSize} is negative; the list is not fetched");
            return false;
        }
        if (MD5Digest.TryParse(patchVersion.patchInfoMD5 ?? "", out var digest))
        {
            md5 = digest;
            return true;
        }

        EngineLog.Error($"Patch version: the file list's MD5 \"{patchVersion.patchInfoMD5}\" is not 32 lower-case hex digits; the list is not fetched");
        return false;
    }

    /// <summary>
    /// Ends at once when the device reaches a network; otherwise asks (confirm or quit) and looks
    /// again every 3 seconds, calling <paramref name="onResume"/> once the network is back.
    /// </summary>
    public static IEnumerator CheckWifi(Action? onResume)
    {
        if (HasNetwork()) yield break;
        do
        {
            if (PatchCanvas.Instance is { } canvas) yield return canvas.WaitForConfirmOrQuit(PatchText.Get("noNetworkTitle"), PatchText.Get("noNetwork"));
            yield return new WaitSeconds(3);
        }
        while (!HasNetwork());
        onResume?.Invoke();
    }

    private static bool HasNetwork() => Application.RequireCurrent().Device.Reachability != NetworkReachability.NotReachable;
}
