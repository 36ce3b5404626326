using Gantry.Formats.Hls.Attributes;

namespace Gantry.Formats.Hls;

/// <summary>
/// An "#EXT-X-STREAM-INF" tag of a master playlist with the URI line of its variant. The
/// attributes come from the tag line alone; the URI is the first later line of the section that
/// is neither blank nor a comment or tag.
/// </summary>
public sealed class StreamInf : StreamInfBase
{
    public const string Prefix = "#EXT-X-STREAM-INF";

    public StreamInf()
    {
    }

    public StreamInf(string text)
    {
        var lines = text.Trim().Split(['\r', '\n'], StringSplitOptions.TrimEntries);
        ReadAllAttributes(lines[0]);
        Uri = lines.Skip(1).FirstOrDefault(line => line.Length > 0 && !line.StartsWith('#'));
    }

    public override string ExtPrefix => Prefix;

    public string? Uri { get; set; }

    protected override IEnumerable<IAttribute> Attributes =>
        [_bandwidth, _averageBandwidth, _videoRange, _codecs, _resolutionAttribute, _frameRate, _closedCaptions, _hdcpLevel, _video, _audio, _subtitles];

    /// <summary>The tag line, a carriage return and line feed, and the URI.</summary>
    public override string ToString() => base.ToString() + "\r\n" + Uri;
}
