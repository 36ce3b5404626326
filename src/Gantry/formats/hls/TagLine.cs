namespace Gantry.Formats.Hls;

/// <summary>Tests on one trimmed playlist line.</summary>
internal static class TagLine
{
    /// <summary>True when the line is the tag: the prefix, then ":" or the end of the line (so "#EXT-X-MEDIA" is not "#EXT-X-MEDIA-SEQUENCE").</summary>
    public static bool Is(string line, string prefix) =>
        line.StartsWith(prefix, StringComparison.Ordinal) && (line.Length == prefix.Length || line[prefix.Length] == ':');

    /// <summary>The text after the tag's ":", or null when the line is not the tag or has no value.</summary>
    public static string? Value(string line, string prefix) =>
        line.Length > prefix.Length && Is(line, prefix) ? line[(prefix.Length + 1)..] : null;

    /// <summary>The tag's value as a 32-bit integer; 0 when the line has no value.</summary>
    public static int IntegerValue(string line, string prefix) =>
        Value(line, prefix) is { } text ? HlsNumbers.ParseInt(text, prefix) : 0;

    /// <summary>The lines of a text, split at line feeds and carriage returns, trimmed; a leading byte-order mark is dropped.</summary>
    public static string[] Lines(string text) =>
        text.TrimStart('\uFEFF').Split(['\r', '\n'], StringSplitOptions.TrimEntries);
}
