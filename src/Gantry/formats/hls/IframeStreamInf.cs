/*
 * Reads and writes the tag through BaseExtX, which walks Attributes; the properties work on those
 * same attribute objects, so a changed Uri shows in the next write.
 */
using Gantry.Formats.Hls.Attributes;

namespace Gantry.Formats.Hls;

/// <summary>An "#EXT-X-I-FRAME-STREAM-INF" tag of a master playlist; its playlist's URI is an attribute.</summary>
public sealed class IframeStreamInf : StreamInfBase
{
    public const string Prefix = "#EXT-X-I-FRAME-STREAM-INF";

    private readonly StringAttribute _uri = new("URI");

    public IframeStreamInf()
    {
    }

    public IframeStreamInf(string text) => ReadAllAttributes(text);

    public override string ExtPrefix => Prefix;

    public string? Uri { get => _uri.Value; set => _uri.Value = value; }

    /// <summary>
    /// An attribute missing from this list is neither read nor written, and its position sets the
    /// output order.
    /// </summary>
    protected override IEnumerable<IAttribute> Attributes =>
        [_bandwidth, _averageBandwidth, _codecs, _frameRate, _videoRange, _hdcpLevel, _audio, _video, _subtitles, _closedCaptions, _resolutionAttribute, _uri];
}
