using Gantry.Formats;
using System.Text;
using System.Text.RegularExpressions;
using Gantry.Formats.Hls.Attributes;
using Gantry.Util;

namespace Gantry.Formats.Hls;

/// <summary>
/// Keeps a local HLS playlist to files inside the storage roots. The entries a player opens are
/// its URI lines (segments, variants) and its URI attributes (keys, init sections, renditions);
/// each must be a path, relative to the playlist's folder or absolute, or a "file:" URL, that
/// resolves inside the roots. The decoder reads a "file:" URL's path literally and opens a
/// relative one from the current folder, and so does this check. Any other protocol is refused.
/// </summary>
public static partial class LocalPlaylistEntries
{
    private const string FileScheme = "file:";
    private const string PlaylistHeader = "#EXTM3U";

    // A master playlist names media playlists, which name segments: no deeper playlist is opened.
    private const int MaxNesting = 2;

    /// <summary>
    /// Null when the file is no playlist or every entry of it (and of the playlists it names)
    /// resolves inside the storage roots; otherwise why it is refused, naming the first entry
    /// that does not.
    /// </summary>
    public static string? Refusal(string playlistPath) => Refusal(Path.GetFullPath(playlistPath), MaxNesting);

    /// <summary>The full path an entry of a playlist in <paramref name="folder"/> opens, or null when it leads outside the storage roots or names another protocol.</summary>
    public static string? Resolve(string folder, string entry)
    {
        if (entry.Length == 0 || entry.Contains('\0')) return null;
        string path;
        if (entry.StartsWith(FileScheme, StringComparison.Ordinal)) path = entry[FileScheme.Length..];
        else if (SchemePrefix().IsMatch(entry)) return null;
        else path = Path.Combine(folder, entry);
        return StorageRoots.Admits(path) ? Path.GetFullPath(path) : null;
    }

    /// <summary>True when the file is read as a playlist: its extension says so, or its text starts with "#EXTM3U".</summary>
    public static bool IsPlaylist(string path)
    {
        if (Path.GetExtension(path).ToLowerInvariant() is ".m3u8" or ".m3u") return true;
        try
        {
            using var stream = File.OpenRead(path);
            var start = new byte[64];
            var read = stream.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
            return Encoding.UTF8.GetString(start, 0, read).TrimStart('\uFEFF', ' ', '\t', '\r', '\n').StartsWith(PlaylistHeader, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string? Refusal(string playlistPath, int nesting)
    {
        if (!File.Exists(playlistPath) || !IsPlaylist(playlistPath)) return null;
        var folder = Path.GetDirectoryName(playlistPath)!;
        foreach (var entry in Entries(PlaylistFile.ReadText(playlistPath)))
        {
            if (Resolve(folder, entry) is not { } resolved)
                return $"its entry \"{entry}\" names a protocol other than file or a file outside the storage roots";
            if (nesting > 0 && Refusal(resolved, nesting - 1) is { } nested) return nested;
        }

        return null;
    }

    private static IEnumerable<string> Entries(string text)
    {
        foreach (var line in TagLine.EachLine(text))
        {
            if (line.Length == 0) continue;
            if (!line.StartsWith('#')) yield return line;
            else if (AttributeList.Parse(line).Find("URI") is { } uri) yield return Unquoted(uri);
        }
    }

    private static string Unquoted(string value) =>
        value is [ '"', .., '"' ] ? value[1..^1] : value;

    // What the decoder takes for a protocol name before ":"; a fully qualified path never matches.
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9+.-]*:")]
    private static partial Regex SchemePrefix();
}
