using Gantry.Formats;
using Gantry.Engine.Core;
using Gantry.Formats.Hls;
using Gantry.Resource;
using Gantry.Util;

namespace Gantry.UI.Widgets.Media;

/// <summary>
/// Turns the path a script gives into what the player opens: a resource path into its local file
/// (downloaded first when it lives in patch storage, an HLS playlist made local with its segments),
/// a path that is not indexed unchanged. Only files inside the storage roots and URLs on the listed
/// hosts get through, and a local playlist only when every file it names lies inside the roots;
/// anything else is refused with an error line and gives null.
/// </summary>
public static class VideoPathResolver
{
    public static string? GetFullPath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (Path.IsPathRooted(path)) return InsideRoots(path);
        if (Uri.TryCreate(path, UriKind.Absolute, out var uri)) return AllowedUrl(uri);
        if (ResPath.RefusalReason(path) is { } reason) return Refuse(path, reason);
        return Indexed(path);
    }

    private static string? AllowedUrl(Uri uri)
    {
        if (uri.Scheme is "http" or "https" && VideoConfig.AllowedUrlHosts.Contains(uri.Host)) return uri.AbsoluteUri;
        return Refuse(uri.OriginalString, $"only http and https URLs on the hosts of {nameof(VideoConfig)}.{nameof(VideoConfig.AllowedUrlHosts)} are opened");
    }

    private static string? InsideRoots(string path) =>
        StorageRoots.Admits(path) ? KeptLocal(path, Path.GetFullPath(path)) : Refuse(path, "it has a \"..\" segment or lies outside the storage roots");

    private static string? KeptLocal(string path, string fullPath) =>
        LocalPlaylistEntries.Refusal(fullPath) is { } reason ? Refuse(path, "the playlist " + reason) : fullPath;

    private static string? Indexed(string path)
    {
        if (ResProviderManager.Instance is not { } index) return path;
        var file = path.ToLowerInvariant();
        var record = index.GetResFileInfo(file);
        if (record.providerType == ProviderType.Invalid) return path;
        if (record is { providerType: ProviderType.Patch, isDone: false })
        {
            index.OnDemandFetcher?.EnsureReadySync(file);
            if (!record.isDone) return Fail(path, "its download did not finish in time");
        }
        if (file.EndsWith(".m3u8", StringComparison.Ordinal))
        {
            if (HLSHelper.EnsurePlaylistInDoc(file) is null) return Fail(path, "the playlist does not read");
            record = index.GetResFileInfo(file);
        }
        return KeptLocal(path, record.fullPath);
    }

    private static string? Refuse(string path, string reason) => Fail(path, "refused: " + reason);

    private static string? Fail(string path, string reason)
    {
        EngineLog.Error($"Video \"{path}\" is not opened: {reason}");
        return null;
    }
}
