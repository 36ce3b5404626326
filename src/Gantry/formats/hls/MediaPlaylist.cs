using System.Text;
using Gantry.Formats.Hls.Attributes;

namespace Gantry.Formats.Hls;

/// <summary>A media playlist (RFC 8216): header tags and the segments, grouped by key.</summary>
public sealed class MediaPlaylist
{
    public const string PlaylistTypePrefix = "#EXT-X-PLAYLIST-TYPE";
    public const string VersionPrefix = "#EXT-X-VERSION";
    public const string EndListTag = "#EXT-X-ENDLIST";
    public const string IFramesOnlyTag = "#EXT-X-I-FRAMES-ONLY";
    public const string TargetDurationPrefix = "#EXT-X-TARGETDURATION";
    public const string MediaSequencePrefix = "#EXT-X-MEDIA-SEQUENCE";

    /// <summary>Absent unless set or read; an absent type writes no tag.</summary>
    public PlaylistType? PlaylistType { get; set; }

    /// <summary>3 for a new playlist, the version its floating-point durations need; 4 for a read one without the tag.</summary>
    public int HlsVersion { get; set; } = 3;

    public bool? IFrameOnly { get; set; }

    /// <summary>Seconds.</summary>
    public int? TargetDuration { get; set; }

    public int? MediaSequence { get; set; }

    public List<MediaSegment> MediaSegments { get; } = [];

    public bool HasEndList { get; set; }

    /// <summary>Every segment of every group, in playlist order.</summary>
    public IEnumerable<Segment> AllSegments => MediaSegments.SelectMany(group => group.Segments);

    /// <summary>Reads a media playlist; a text without any segment or key fails with a format error, as does a malformed number.</summary>
    public static MediaPlaylist LoadFromText(string text) => MediaPlaylistReader.Read(text);

    /// <summary>Reads a media playlist file (UTF-8, a byte-order mark honoured).</summary>
    public static MediaPlaylist LoadFromFile(string path) => LoadFromText(PlaylistFile.ReadText(path));

    /// <summary>The playlist's text, lines ending with a line feed, without one after the last line.</summary>
    public override string ToString()
    {
        var builder = new StringBuilder();
        builder.Append("#EXTM3U\n");
        builder.Append(VersionPrefix).Append(':').Append(HlsVersion).Append('\n');
        if (TargetDuration is { } target) builder.Append(TargetDurationPrefix).Append(':').Append(target).Append('\n');
        if (MediaSequence is { } sequence) builder.Append(MediaSequencePrefix).Append(':').Append(sequence).Append('\n');
        if (PlaylistType is { } type) builder.Append(PlaylistTypePrefix).Append(':').Append(type).Append('\n');
        if (IFrameOnly == true) builder.Append(IFramesOnlyTag).Append('\n');
        var afterKey = false;
        foreach (var group in MediaSegments)
        {
            group.AppendTo(builder.Append('\n'), afterKey);
            if (group.Key is not null) afterKey = group.SetsKey;
        }
        if (HasEndList) builder.Append(EndListTag).Append('\n');
        return builder.ToString().TrimEnd();
    }
}
