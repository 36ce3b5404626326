/*
 * Keeps the video ranges as shared instances behind a private constructor; a range left out of the
 * Find call would not be a candidate in parsing.
 */
namespace Gantry.Formats.Hls.Attributes;

public sealed class VideoRangeType : EnumeratedText, ICustomAttribute<VideoRangeType>
{
    private VideoRangeType(string value)
        : base(value)
    {
    }

    public static VideoRangeType PQ { get; } = new("PQ");

    public static VideoRangeType HLG { get; } = new("HLG");

    public static VideoRangeType SDR { get; } = new("SDR");

    public static VideoRangeType? ParseFromString(string text) => Find(text, PQ, HLG, SDR);
}
