namespace Gantry.Formats.Hls;

/// <summary>The lines of a playlist text, and tests on one trimmed line.</summary>
internal static class TagLine
{
    /// <summary>True when the line is the tag: the prefix, then ":" or the end of the line (so "#EXT-X-MEDIA" is not "#EXT-X-MEDIA-SEQUENCE").</summary>
    public static bool Is(ReadOnlySpan<char> line, string prefix) =>
        line.StartsWith(prefix, StringComparison.Ordinal) && (line.Length == prefix.Length || line[prefix.Length] == ':');

    /// <summary>The text after the tag's ":", or null when the line is not the tag or has no value.</summary>
    public static string? Value(ReadOnlySpan<char> line, string prefix) =>
        TryValue(line, prefix, out var value) ? value.ToString() : null;

    /// <summary>The text after the tag's ":"; false when the line is not the tag or has no value.</summary>
    public static bool TryValue(ReadOnlySpan<char> line, string prefix, out ReadOnlySpan<char> value)
    {
        var found = line.Length > prefix.Length && Is(line, prefix);
        value = found ? line[(prefix.Length + 1)..] : default;
        return found;
    }

    /// <summary>The tag's value as a 32-bit integer; 0 when the line has no value.</summary>
    public static int IntegerValue(ReadOnlySpan<char> line, string prefix) =>
        TryValue(line, prefix, out var text) ? HlsNumbers.ParseInt(text, prefix) : 0;

    /// <summary>The lines of a text, split at line feeds and carriage returns, trimmed; a leading byte-order mark is dropped.</summary>
    public static string[] Lines(string text) => [.. EachLine(text)];

    /// <summary>The same lines one at a time, never all held at once.</summary>
    public static IEnumerable<string> EachLine(string text)
    {
        for (var at = FirstLineStart(text); at <= text.Length;) yield return NextLine(text, ref at).ToString();
    }

    /// <summary>Where the first line starts: after any leading byte-order marks.</summary>
    public static int FirstLineStart(string text) => text.Length - text.AsSpan().TrimStart('\uFEFF').Length;

    /// <summary>
    /// The trimmed line that starts at <paramref name="start"/>, read in place; <paramref name="start"/>
    /// moves to the next line, or past the end after the last one.
    /// </summary>
    public static ReadOnlySpan<char> NextLine(string text, ref int start)
    {
        var rest = text.AsSpan(start);
        var end = rest.IndexOfAny('\r', '\n');
        start = end < 0 ? text.Length + 1 : start + end + 1;
        return (end < 0 ? rest : rest[..end]).Trim();
    }
}
