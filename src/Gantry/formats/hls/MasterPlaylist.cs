using System.Text;

namespace Gantry.Formats.Hls;

/// <summary>A master playlist (RFC 8216): alternative renditions, I-frame streams and variant streams.</summary>
public sealed class MasterPlaylist
{
    public const int DefaultHlsVersion = 4;

    public MasterPlaylist(int hlsVersion = DefaultHlsVersion) => HlsVersion = hlsVersion;

    public int HlsVersion { get; set; }

    public List<Media> Medias { get; } = [];

    public List<IframeStreamInf> IFrameStreams { get; } = [];

    public List<StreamInf> Streams { get; } = [];

    /// <summary>
    /// Reads a master playlist: the version (4 when there is none) and every rendition, I-frame
    /// stream and variant stream, each from its section (its tag line and the lines up to the next tag).
    /// </summary>
    public static MasterPlaylist LoadFromText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = TagLine.Lines(text);
        var version = Array.Find(lines, line => TagLine.Value(line, MediaPlaylist.VersionPrefix) is not null);
        var playlist = new MasterPlaylist(version is null ? DefaultHlsVersion : TagLine.IntegerValue(version, MediaPlaylist.VersionPrefix));
        foreach (var section in Sections(lines))
        {
            if (TagLine.Is(section.Tag, Media.Prefix)) playlist.Medias.Add(new Media(section.Tag));
            else if (TagLine.Is(section.Tag, IframeStreamInf.Prefix)) playlist.IFrameStreams.Add(new IframeStreamInf(section.Tag));
            else if (TagLine.Is(section.Tag, StreamInf.Prefix)) playlist.Streams.Add(new StreamInf(section.Text));
        }

        return playlist;
    }

    public static MasterPlaylist LoadFromFile(string path) => LoadFromText(PlaylistFile.ReadText(path));

    /// <summary>The playlist's text: header, then renditions, I-frame streams and variant streams, each kind followed by an empty line.</summary>
    public override string ToString()
    {
        var builder = new StringBuilder();
        builder.Append("#EXTM3U\n").Append(MediaPlaylist.VersionPrefix).Append(':').Append(HlsVersion).Append("\n\n");
        AppendBlock(builder, Medias);
        AppendBlock(builder, IFrameStreams);
        AppendBlock(builder, Streams);
        return builder.ToString().TrimEnd();
    }

    private static void AppendBlock(StringBuilder builder, IEnumerable<IExtXType> tags)
    {
        var any = false;
        foreach (var tag in tags)
        {
            builder.Append(tag.ToString()).Append('\n');
            any = true;
        }

        if (any) builder.Append('\n');
    }

    /// <summary>Each tag line with the lines after it up to the next tag line.</summary>
    private static IEnumerable<(string Tag, string Text)> Sections(string[] lines)
    {
        for (var start = 0; start < lines.Length; start++)
        {
            if (!lines[start].StartsWith("#EXT", StringComparison.Ordinal)) continue;
            var end = start + 1;
            while (end < lines.Length && !lines[end].StartsWith("#EXT", StringComparison.Ordinal)) end++;
            yield return (lines[start], string.Join('\n', lines[start..end]));
            start = end - 1;
        }
    }
}
