using System.Text;
using Gantry.Engine.Core;
using Gantry.Formats.Hls.Attributes;
using Gantry.Lua;
using Gantry.Resource;
using Gantry.Resource.Loaders;
using Gantry.Util;

namespace Gantry.Formats.Hls;

/// <summary>
/// Joins HLS videos shipped as resources into one local playlist: each media playlist and its
/// segment files are made local in the documents folder (copied out of the package or downloaded
/// on demand), and one new VOD playlist lists every segment in order, by paths relative to it.
/// Everything runs synchronously on the main thread.
/// </summary>
[LuaExport]
public static class HLSHelper
{
    /// <summary>
    /// Merges the media playlists (resource paths, in order) into the playlist file
    /// <paramref name="tempFile"/>, which must lie inside the storage roots. Paths the resource
    /// index does not know are skipped, and so are segments (with an error line naming them) that
    /// lead outside the storage roots; when no segment is found nothing is written. A playlist
    /// that does not read ends the call with its error.
    /// </summary>
    public static void CombinePlaylist(IEnumerable<string> m3u8Files, string tempFile)
    {
        ArgumentNullException.ThrowIfNull(m3u8Files);
        if (!StorageRoots.Check($"{nameof(HLSHelper)}.{nameof(CombinePlaylist)}", tempFile)) return;

        var index = RequireIndex();
        var outputFolder = Path.GetDirectoryName(Path.GetFullPath(tempFile))!;
        var files = new List<(string Path, double Duration)>();
        foreach (var file in m3u8Files.Select(path => path.ToLowerInvariant()))
        {
            if (!index.ContainsFile(file) || EnsurePlaylistInDoc(file) is not { } playlist) continue;
            var playlistFolder = Path.GetDirectoryName(index.GetResFileInfo(file).fullPath)!;
            files.AddRange(LocalSegments(file, playlist, playlistFolder, outputFolder));
        }

        GenerateM3U8(files, tempFile);
    }

    /// <summary>The segments by their paths relative to the output folder; one leading outside the storage roots is left out with an error line.</summary>
    private static IEnumerable<(string Path, double Duration)> LocalSegments(string file, MediaPlaylist playlist, string playlistFolder, string outputFolder)
    {
        foreach (var segment in playlist.AllSegments)
        {
            if (LocalPlaylistEntries.Resolve(playlistFolder, segment.Uri ?? "") is { } segmentPath)
                yield return (Path.GetRelativePath(outputFolder, segmentPath).Replace('\\', '/'), segment.Duration);
            else
                EngineLog.Error($"{nameof(HLSHelper)}.{nameof(CombinePlaylist)}: refused segment \"{segment.Uri}\" of {file}: it names a protocol other than file or a file outside the storage roots");
        }
    }

    /// <summary>
    /// Makes a media playlist (a lower-case resource path) and its segments local, and returns the
    /// playlist read; null when its bytes do not load.
    /// </summary>
    [LuaHide]
    public static MediaPlaylist? EnsurePlaylistInDoc(string file)
    {
        RequireIndex().EnsureFileInDoc(file, downloadIfNotExist: true);
        var loader = LoaderFactory.LoadBytes(file, LoaderMode.Sync);
        try
        {
            if (loader is not { IsSuccess: true, Bytes: { } bytes }) return null;
            var playlist = MediaPlaylist.LoadFromText(Encoding.UTF8.GetString(bytes));
            EnsurePlaylistInDoc(file, playlist);
            return playlist;
        }
        finally
        {
            LoaderFactory.ReleaseLoader(loader, gcNow: false);
        }
    }

    /// <summary>
    /// Makes every segment of an already read playlist local: each one is the resource beside the
    /// playlist named by its lower-cased URI. A segment the index does not know is left alone, with
    /// a warning, as a player will not find it.
    /// </summary>
    [LuaHide]
    public static void EnsurePlaylistInDoc(string m3u8File, MediaPlaylist mediaPlaylist)
    {
        ArgumentNullException.ThrowIfNull(mediaPlaylist);
        var index = RequireIndex();
        var folder = Path.GetDirectoryName(m3u8File.Replace('\\', '/'))?.Replace('\\', '/') ?? "";
        foreach (var segment in mediaPlaylist.AllSegments)
        {
            var uri = (segment.Uri ?? "").ToLowerInvariant();
            var resource = folder.Length == 0 ? uri : folder + "/" + uri;
            if (index.GetResFileInfo(resource).providerType == ProviderType.Invalid)
                EngineLog.Warning($"{nameof(HLSHelper)}: segment {resource} of {m3u8File} is not in the resource index and is not made local");
            else
                index.EnsureFileInDoc(resource, downloadIfNotExist: true);
        }
    }

    /// <summary>
    /// Writes a VOD playlist (version 3, end list) of the segments, each with its duration and a
    /// discontinuity before the next, replacing the file; an empty list writes nothing. The
    /// target duration is the largest duration rounded to the nearest integer, at least 1, so
    /// that no segment exceeds it.
    /// </summary>
    [LuaHide]
    public static void GenerateM3U8(IReadOnlyList<(string Path, double Duration)>? files, string outputPath)
    {
        if (files is null || files.Count == 0) return;

        var group = new MediaSegment();
        for (var i = 0; i < files.Count; i++)
            group.Segments.Add(new Segment { Uri = files[i].Path, Duration = files[i].Duration, HasDiscontinuityAfter = i < files.Count - 1 });

        var playlist = new MediaPlaylist
        {
            HlsVersion = 3,
            PlaylistType = PlaylistType.Vod,
            HasEndList = true,
            TargetDuration = TargetDurationFor(files.Max(file => file.Duration)),
        };
        playlist.MediaSegments.Add(group);

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outputPath))!);
        File.WriteAllText(outputPath, playlist.ToString(), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    /// <summary>RFC 8216 4.3.3.1: every segment duration, rounded to the nearest integer, must not exceed the target.</summary>
    internal static int TargetDurationFor(double largestDuration) =>
        Math.Max(1, (int)Math.Round(largestDuration, MidpointRounding.AwayFromZero));

    private static ResProviderManager RequireIndex() =>
        ResProviderManager.Instance ?? throw new InvalidOperationException($"{nameof(HLSHelper)} needs the resource index, which is not set up");
}
