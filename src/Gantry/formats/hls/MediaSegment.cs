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
    public override string ToString() => AppendTo(new StringBuilder(), afterKey: false).ToString();

    /// <summary>A key is in effect after this group: it has one whose method is not NONE.</summary>
    internal bool SetsKey => Key is not null && !MethodType.None.Equals(Key.Method);

    /// <summary>
    /// After a group that set a key, a NONE key line is written too: left out, the earlier key
    /// would apply to this group's plain segments.
    /// </summary>
    internal StringBuilder AppendTo(StringBuilder builder, bool afterKey)
    {
        if (SetsKey || (afterKey && Key is not null)) builder.Append(Key).Append('\n');
        foreach (var segment in Segments) segment.AppendTo(builder);
        return builder;
    }
}
