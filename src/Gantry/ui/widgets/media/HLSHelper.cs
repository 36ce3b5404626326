using Gantry.Formats;
using Gantry.Formats.Hls;
using System.Text;
using Gantry.Engine.Core;
using Gantry.Formats.Hls.Attributes;
using Gantry.Lua;
using Gantry.Resource;
using Gantry.Resource.Loaders;
using Gantry.Util;

namespace Gantry.UI.Widgets.Media;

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
        var files = new List<(string Path, double Duration, Key? Key)>();
        foreach (var file in m3u8Files.Select(path => path.ToLowerInvariant()))
        {
            if (!index.ContainsFile(file) || EnsurePlaylistInDoc(file) is not { } playlist) continue;
            var playlistFolder = Path.GetDirectoryName(index.GetResFileInfo(file).fullPath)!;
            files.AddRange(LocalSegments(file, playlist, playlistFolder, outputFolder));
        }

        GenerateM3U8(files, tempFile);
    }

    /// <summary>
    /// The segments by their paths relative to the output folder, each with its group's key; a
    /// segment or key leading outside the storage roots is left out with an error line.
    /// </summary>
    private static IEnumerable<(string Path, double Duration, Key? Key)> LocalSegments(string file, MediaPlaylist playlist, string playlistFolder, string outputFolder)
    {
        var sequence = playlist.MediaSequence ?? 0;
        foreach (var group in playlist.MediaSegments)
        {
            var keyRefused = group.Key is { Uri: { } keyUri } && !IsAbsoluteUri(keyUri) && LocalPlaylistEntries.Resolve(playlistFolder, keyUri) is null;
            if (keyRefused) RefuseEntry(file, group.Key!.Uri!, "key");
            var key = RebasedKey(group.Key, playlistFolder, outputFolder);
            foreach (var segment in group.Segments)
            {
                var ownKey = WithIvOfSequence(key, sequence++);
                if (keyRefused) continue;
                if (LocalPlaylistEntries.Resolve(playlistFolder, segment.Uri ?? "") is { } segmentPath)
                    yield return (Path.GetRelativePath(outputFolder, segmentPath).Replace('\\', '/'), segment.Duration, ownKey);
                else
                    RefuseEntry(file, segment.Uri, "segment");
            }
        }
    }

    private static void RefuseEntry(string file, string? uri, string what) =>
        EngineLog.Error($"{nameof(HLSHelper)}.{nameof(CombinePlaylist)}: refused {what} \"{uri}\" of {file}: it names a protocol other than file or a file outside the storage roots");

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
        var keyFiles = mediaPlaylist.MediaSegments.Select(group => group.Key?.Uri).OfType<string>().Where(uri => !IsAbsoluteUri(uri));
        foreach (var (what, uri) in keyFiles.Select(uri => ("key", uri)).Concat(mediaPlaylist.AllSegments.Select(segment => ("segment", segment.Uri ?? ""))))
        {
            var lowered = uri.ToLowerInvariant();
            var resource = folder.Length == 0 ? lowered : folder + "/" + lowered;
            if (index.GetResFileInfo(resource).providerType == ProviderType.Invalid)
                EngineLog.Warning($"{nameof(HLSHelper)}: {what} {resource} of {m3u8File} is not in the resource index and is not made local");
            else
                index.EnsureFileInDoc(resource, downloadIfNotExist: true);
        }
    }

    /// <summary>
    /// Writes a VOD playlist (version 3, end list) of the segments, each with its duration and a
    /// discontinuity before the next, replacing the file; an empty list writes nothing. A segment
    /// whose key differs from the one before it starts with its key line (a "NONE" line when it is
    /// plain after encrypted ones). The target duration is the largest duration rounded to the
    /// nearest integer, at least 1, so that no segment exceeds it.
    /// </summary>
    [LuaHide]
    public static void GenerateM3U8(IReadOnlyList<(string Path, double Duration, Key? Key)>? files, string outputPath)
    {
        if (files is null || files.Count == 0) return;

        var playlist = new MediaPlaylist
        {
            HlsVersion = 3,
            PlaylistType = PlaylistType.Vod,
            HasEndList = true,
            TargetDuration = TargetDurationFor(files.Max(file => file.Duration)),
        };
        MediaSegment? group = null;
        for (var i = 0; i < files.Count; i++)
        {
            if (group is null || files[i].Key != files[i - 1].Key)
            {
                group = new MediaSegment(files[i].Key ?? (group is null ? null : new Key { Method = MethodType.None }));
                playlist.MediaSegments.Add(group);
            }
            group.Segments.Add(new Segment { Uri = files[i].Path, Duration = files[i].Duration, HasDiscontinuityAfter = i < files.Count - 1 });
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outputPath))!);
        File.WriteAllText(outputPath, playlist.ToString(), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    /// <summary>
    /// The source's key with its URI made relative to the output folder like the segments (an
    /// absolute URI stays), or null for a plain group; a "NONE" key reads as plain.
    /// </summary>
    private static Key? RebasedKey(Key? key, string playlistFolder, string outputFolder)
    {
        if (key is null || MethodType.None.Equals(key.Method)) return null;
        var rebased = new Key(key.ToString());
        if (rebased.Uri is { } uri && !IsAbsoluteUri(uri)) rebased.Uri = RelativeTo(outputFolder, playlistFolder, uri);
        return rebased;
    }

    /// <summary>
    /// A key without IV decrypts each segment with its media sequence number, which the merge
    /// changes: such a segment gets its own key line carrying its source number as the IV.
    /// </summary>
    private static Key? WithIvOfSequence(Key? key, int sequence)
    {
        if (key is not { Iv: null }) return key;
        var own = new Key(key.ToString());
        own.Iv = HexSequence.ParseFromString("0x" + sequence.ToString("X32", System.Globalization.CultureInfo.InvariantCulture));
        return own;
    }

    private static string RelativeTo(string outputFolder, string playlistFolder, string uri) =>
        Path.GetRelativePath(outputFolder, Path.Combine(playlistFolder, uri)).Replace('\\', '/');

    private static bool IsAbsoluteUri(string uri) => Uri.TryCreate(uri, UriKind.Absolute, out var absolute) && !absolute.IsFile;

    /// <summary>RFC 8216 4.3.3.1: every segment duration, rounded to the nearest integer, must not exceed the target.</summary>
    internal static int TargetDurationFor(double largestDuration) =>
        Math.Max(1, (int)Math.Round(largestDuration, MidpointRounding.AwayFromZero));

    private static ResProviderManager RequireIndex() =>
        ResProviderManager.Instance ?? throw new InvalidOperationException($"{nameof(HLSHelper)} needs the resource index, which is not set up");
}
