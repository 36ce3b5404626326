using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Gantry.Resource;

/// <summary>
/// An MD5 digest held as its 16 bytes. Its text form, 32 lower-case hex digits, is the one file
/// lists and storage names use; it is made only where a file, a log line or a script needs it.
/// </summary>
public readonly struct MD5Digest : IEquatable<MD5Digest>, ISpanFormattable
{
    public const int TextLength = 2 * MD5.HashSizeInBytes;

    private readonly ulong high;
    private readonly ulong low;

    private MD5Digest(ReadOnlySpan<byte> bytes)
    {
        high = BinaryPrimitives.ReadUInt64BigEndian(bytes);
        low = BinaryPrimitives.ReadUInt64BigEndian(bytes[8..]);
    }

    /// <summary>The digest of the bytes.</summary>
    public static MD5Digest Of(ReadOnlySpan<byte> content)
    {
        Span<byte> bytes = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(content, bytes);
        return new MD5Digest(bytes);
    }

    /// <summary>True for exactly 32 lower-case hex digits, the only form the framework writes.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out MD5Digest digest)
    {
        digest = default;
        if (text.Length != TextLength) return false;
        Span<byte> bytes = stackalloc byte[MD5.HashSizeInBytes];
        for (var i = 0; i < bytes.Length; i++)
        {
            var upper = HexValue(text[2 * i]);
            var lower = HexValue(text[(2 * i) + 1]);
            if ((upper | lower) < 0) return false;
            bytes[i] = (byte)((upper << 4) | lower);
        }

        digest = new MD5Digest(bytes);
        return true;
    }

    /// <summary>The digest of a text in lower-case hex; raises <see cref="FormatException"/> for any other text.</summary>
    public static MD5Digest Parse(string text) =>
        TryParse(text, out var digest) ? digest : throw new FormatException($"\"{text}\" is not an MD5 digest of 32 lower-case hex digits");

    /// <summary>True when the text is this digest's text form.</summary>
    public bool Matches(string? text) => TryParse(text, out var other) && other == this;

    /// <summary>The text form split after its second digit with "/": the name a patch server keeps the content under.</summary>
    public string ToPath() => string.Create(TextLength + 1, this, static (chars, digest) =>
    {
        digest.TryFormat(chars[1..], out _, default, null);
        chars[0] = chars[1];
        chars[1] = chars[2];
        chars[2] = '/';
    });

    public override string ToString() => string.Create(TextLength, this, static (chars, digest) => digest.TryFormat(chars, out _, default, null));

    public string ToString(string? format, IFormatProvider? formatProvider) => ToString();

    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider)
    {
        Span<byte> bytes = stackalloc byte[MD5.HashSizeInBytes];
        BinaryPrimitives.WriteUInt64BigEndian(bytes, high);
        BinaryPrimitives.WriteUInt64BigEndian(bytes[8..], low);
        return Convert.TryToHexStringLower(bytes, destination, out charsWritten);
    }

    public bool Equals(MD5Digest other) => high == other.high && low == other.low;

    public override bool Equals(object? obj) => obj is MD5Digest other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(high, low);

    public static bool operator ==(MD5Digest left, MD5Digest right) => left.Equals(right);

    public static bool operator !=(MD5Digest left, MD5Digest right) => !left.Equals(right);

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        _ => -1,
    };
}
