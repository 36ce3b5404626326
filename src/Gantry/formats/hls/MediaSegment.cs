using System.Text;
using Gantry.Formats.Hls.Attributes;

namespace Gantry.Formats.Hls;

/// <summary>The segments that follow one key (or, first in a playlist, those before any key).</summary>
public sealed class MediaSegment
{
    public MediaSegment()
    {
    }

    public MediaSegment(Key? key) => Key = key;

    public List<Segment> Segments { get; } = [];

    public Key? Key { get; set; }

    /// <summary>The key line (left out for the method NONE) and the segments.</summary>
    public override string ToString() => AppendTo(new StringBuilder()).ToString();

    internal StringBuilder AppendTo(StringBuilder builder)
    {
        if (Key is not null && !MethodType.None.Equals(Key.Method)) builder.Append(Key).Append('\n');
        foreach (var segment in Segments) segment.AppendTo(builder);
        return builder;
    }
}
