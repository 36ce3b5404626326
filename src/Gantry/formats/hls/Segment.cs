using System.Text;

namespace Gantry.Formats.Hls;

/// <summary>One media segment of a media playlist.</summary>
public sealed class Segment
{
    public const string Prefix = "#EXTINF";
    public const string ByteRangePrefix = "#EXT-X-BYTERANGE";
    public const string DiscontinuityTag = "#EXT-X-DISCONTINUITY";

    /// <summary>Seconds.</summary>
    public double Duration { get; set; }

    public string? Title { get; set; }

    public string? Uri { get; set; }

    /// <summary>Length of the byte sub-range of the resource, when the segment is one.</summary>
    public long? ByteRangeLentgh { get; set; }

    /// <summary>Start of the byte sub-range; when absent it follows the previous sub-range.</summary>
    public long? ByteRangeStartSubRange { get; set; }

    /// <summary>A discontinuity lies between this segment and the next.</summary>
    public bool HasDiscontinuityAfter { get; set; }

    /// <summary>Reads duration and title from an "#EXTINF:duration,title" line.</summary>
    internal void ReadExtInf(ReadOnlySpan<char> line)
    {
        if (!TagLine.TryValue(line, Prefix, out var value)) return;
        var comma = value.IndexOf(',');
        Duration = HlsNumbers.ParseDouble(comma < 0 ? value : value[..comma], Prefix);
        Title = comma < 0 || comma == value.Length - 1 ? null : value[(comma + 1)..].ToString();
    }

    /// <summary>Reads a byte range or the URI; other tags, comments and blank lines are ignored, and a later URI line wins.</summary>
    internal void ReadLine(ReadOnlySpan<char> line)
    {
        if (TagLine.TryValue(line, ByteRangePrefix, out var range)) ReadByteRange(range);
        else if (line.Length > 0 && line[0] != '#') Uri = line.ToString();
    }

    /// <summary>
    /// "#EXTINF:duration,title", the byte range, the URI, and a discontinuity line when one
    /// follows: the tag stands before the next segment's lines, where it belongs.
    /// </summary>
    public override string ToString() => AppendTo(new StringBuilder()).ToString();

    internal StringBuilder AppendTo(StringBuilder builder)
    {
        builder.Append(Prefix).Append(':').Append(HlsNumbers.Format(Duration)).Append(',').Append(Title).Append('\n');
        if (ByteRangeLentgh is { } length)
        {
            builder.Append(ByteRangePrefix).Append(':').Append(HlsNumbers.Format(length));
            if (ByteRangeStartSubRange is { } start) builder.Append('@').Append(HlsNumbers.Format(start));
            builder.Append('\n');
        }

        builder.Append(Uri).Append('\n');
        if (HasDiscontinuityAfter) builder.Append(DiscontinuityTag).Append('\n');
        return builder;
    }

    private void ReadByteRange(ReadOnlySpan<char> range)
    {
        var at = range.IndexOf('@');
        ByteRangeLentgh = HlsNumbers.ParseLong(at < 0 ? range : range[..at], ByteRangePrefix);
        if (at >= 0) ByteRangeStartSubRange = HlsNumbers.ParseLong(TillNextAt(range[(at + 1)..]), ByteRangePrefix);
    }

    // "a@b@c" read as pieces split at "@" takes "b" as the start.
    private static ReadOnlySpan<char> TillNextAt(ReadOnlySpan<char> rest) => rest.IndexOf('@') is var next and >= 0 ? rest[..next] : rest;
}
