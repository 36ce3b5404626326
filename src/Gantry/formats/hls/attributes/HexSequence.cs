using System.Buffers;

namespace Gantry.Formats.Hls.Attributes;

/// <summary>A hexadecimal-sequence value such as a key's IV: "0x" or "0X" and hexadecimal digits, kept as written.</summary>
public sealed record HexSequence : ICustomAttribute<HexSequence>
{
    private static readonly SearchValues<char> HexDigits = SearchValues.Create("0123456789abcdefABCDEF");
    private readonly string text;

    private HexSequence(string text) => this.text = text;

    /// <summary>The sequence of the text, or null when the text is not a hexadecimal sequence.</summary>
    public static HexSequence? ParseFromString(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var isSequence = text.Length > 2 && text[0] == '0' && text[1] is 'x' or 'X' && !text.AsSpan(2).ContainsAnyExcept(HexDigits);
        return isSequence ? new HexSequence(text) : null;
    }

    public override string ToString() => text;
}
