using Gantry.Formats.Hls.Attributes;

namespace Gantry.Formats.Hls;

/// <summary>
/// Reads a media playlist line by line, leniently: known tags are picked out by prefix, anything
/// else is ignored, and the text is never checked to be a well-formed playlist. Segments are
/// grouped by the key before them; segments before the first key form a group without key.
/// </summary>
internal sealed class MediaPlaylistReader
{
    private readonly MediaPlaylist playlist = new() { HlsVersion = MasterPlaylist.DefaultHlsVersion };
    private MediaSegment? group;
    private Segment? segment;
    private Segment? lastWithUri;

    private MediaPlaylistReader()
    {
    }

    public static MediaPlaylist Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var reader = new MediaPlaylistReader();
        // Read in place: only what the playlist keeps (URIs, titles, keys) becomes a string.
        for (var at = TagLine.FirstLineStart(text); at <= text.Length;) reader.ReadLine(TagLine.NextLine(text, ref at));
        if (reader.playlist.MediaSegments.Count == 0)
            throw new FormatException($"A media playlist needs an \"{Segment.Prefix}\" or \"{Key.Prefix}\" line; this text has neither");
        return reader.playlist;
    }

    private void ReadLine(ReadOnlySpan<char> line)
    {
        if (TagLine.Is(line, Key.Prefix)) StartGroup(new Key(line.ToString()));
        else if (TagLine.Is(line, Segment.Prefix)) StartSegment(line);
        else if (TagLine.Is(line, Segment.DiscontinuityTag)) MarkDiscontinuity();
        else if (!ReadHeaderTag(line)) ReadSegmentLine(line);
    }

    private void StartGroup(Key? key)
    {
        group = new MediaSegment(key);
        playlist.MediaSegments.Add(group);
        segment = null;
    }

    private void StartSegment(ReadOnlySpan<char> line)
    {
        if (group is null) StartGroup(null);
        segment = new Segment();
        segment.ReadExtInf(line);
        group!.Segments.Add(segment);
    }

    // The tag stands between two segments' lines: it marks the segment whose URI came last, and a
    // discontinuity before the first segment means nothing.
    private void MarkDiscontinuity()
    {
        if (lastWithUri is not null) lastWithUri.HasDiscontinuityAfter = true;
    }

    private void ReadSegmentLine(ReadOnlySpan<char> line)
    {
        if (segment is null) return;
        segment.ReadLine(line);
        if (segment.Uri is not null) lastWithUri = segment;
    }

    private bool ReadHeaderTag(ReadOnlySpan<char> line)
    {
        if (TagLine.Is(line, MediaPlaylist.PlaylistTypePrefix))
            playlist.PlaylistType = TagLine.Value(line, MediaPlaylist.PlaylistTypePrefix) is { } type ? PlaylistType.ParseFromString(type) : null;
        else if (TagLine.Is(line, MediaPlaylist.VersionPrefix)) playlist.HlsVersion = TagLine.IntegerValue(line, MediaPlaylist.VersionPrefix);
        else if (TagLine.Is(line, MediaPlaylist.EndListTag)) playlist.HasEndList = true;
        else if (TagLine.Is(line, MediaPlaylist.IFramesOnlyTag)) playlist.IFrameOnly = true;
        else if (TagLine.Is(line, MediaPlaylist.TargetDurationPrefix)) playlist.TargetDuration = TagLine.IntegerValue(line, MediaPlaylist.TargetDurationPrefix);
        else if (TagLine.Is(line, MediaPlaylist.MediaSequencePrefix)) playlist.MediaSequence = TagLine.IntegerValue(line, MediaPlaylist.MediaSequencePrefix);
        else return false;
        return true;
    }
}
