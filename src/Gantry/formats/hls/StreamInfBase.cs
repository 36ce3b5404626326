/*
 * Gives stream tags one shared set of typed attribute objects, with properties over them. Which of
 * them belong to a tag is left to the subclass: StreamInf lists its own in Attributes and fills
 * them through the inherited ReadAllAttributes. Values live only in the attribute objects, so a
 * property and the field a subclass uses agree.
 */
using Gantry.Formats.Hls.Attributes;

namespace Gantry.Formats.Hls;

/// <summary>The attributes that variant streams and I-frame streams share.</summary>
public abstract class StreamInfBase : BaseExtX
{
    /// <summary>
    /// Protected so that a subclass can put the fields in its own list and order; StreamInf, for
    /// one, places the video range before the codecs.
    /// </summary>
    protected readonly NumberAttribute _bandwidth = new("BANDWIDTH");
    protected readonly OptionalNumberAttribute _averageBandwidth = new("AVERAGE-BANDWIDTH");
    protected readonly StringAttribute _codecs = new("CODECS");
    /// <summary>
    /// Null until an item is read or a value is set, and as null its text is empty.
    /// </summary>
    protected readonly DecimalAttribute _frameRate = new("FRAME-RATE");
    protected readonly ValueAttribute<VideoRangeType> _videoRange = new("VIDEO-RANGE");
    protected readonly ValueAttribute<HdcpLevelType> _hdcpLevel = new("HDCP-LEVEL");
    protected readonly StringAttribute _audio = new("AUDIO");
    protected readonly StringAttribute _video = new("VIDEO");
    protected readonly StringAttribute _subtitles = new("SUBTITLES");
    protected readonly StringAttribute _closedCaptions = new("CLOSED-CAPTIONS");
    protected readonly ValueAttribute<ResolutionType> _resolutionAttribute = new("RESOLUTION");

    /// <summary>
    /// Not nullable, unlike the average bandwidth, so a caller gets no null to tell that it is
    /// missing.
    /// </summary>
    public long Bandwidth { get => _bandwidth.Value; set => _bandwidth.Value = value; }

    public long? AverageBandwidth { get => _averageBandwidth.Value; set => _averageBandwidth.Value = value; }

    public string? Codecs { get => _codecs.Value; set => _codecs.Value = value; }

    public decimal? FrameRate { get => _frameRate.Value; set => _frameRate.Value = value; }

    public VideoRangeType? VideoRange { get => _videoRange.Value; set => _videoRange.Value = value; }

    public HdcpLevelType? HdcpLevel { get => _hdcpLevel.Value; set => _hdcpLevel.Value = value; }

    public string? Audio { get => _audio.Value; set => _audio.Value = value; }

    public string? Video { get => _video.Value; set => _video.Value = value; }

    public string? Subtitles { get => _subtitles.Value; set => _subtitles.Value = value; }

    public string? ClosedCaptions { get => _closedCaptions.Value; set => _closedCaptions.Value = value; }

    public ResolutionType? Resolution { get => _resolutionAttribute.Value; set => _resolutionAttribute.Value = value; }
}
