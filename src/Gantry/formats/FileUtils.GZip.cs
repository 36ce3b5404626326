using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Gantry.Lua;
using Gantry.Util;

namespace Gantry.Formats;

/// <summary>GZip blocks: one complete GZip member holding one byte sequence; text is UTF-8.</summary>
public static partial class FileUtils
{
    private const int GZipHeaderLength = 10;
    private const int GZipTrailerLength = 8;

    // The platform's compressor writes nothing at all for empty input, which is no GZip member;
    // this is the member it would write: its header, an empty final Deflate block, a zero trailer.
    private static readonly byte[] EmptyGZipMember = Convert.FromHexString("1F8B08000000000000030300" + "0000000000000000");

    private static int maxInflatedBytes = DefaultMaxInflatedBytes;

    /// <summary>The default of <see cref="MaxInflatedBytes"/>: 256 MB, far above any real file list or code pack entry.</summary>
    public const int DefaultMaxInflatedBytes = 256 * 1024 * 1024;

    /// <summary>
    /// The most bytes one GZip block or one code pack entry may inflate to; reading past it fails
    /// as damaged data does, so a small crafted file cannot take the memory. Positive.
    /// </summary>
    [LuaHide]
    public static int MaxInflatedBytes
    {
        get => Volatile.Read(ref maxInflatedBytes);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            Volatile.Write(ref maxInflatedBytes, value);
        }
    }

    [LuaHide] // scripts reach the bytes form: a Lua string is its bytes, binary ones included
    public static byte[] Zip(string text) => Zip(Encoding.UTF8.GetBytes(text));

    public static byte[] Zip(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0)
        {
            return (byte[])EmptyGZipMember.Clone();
        }

        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(bytes);
        }

        return buffer.ToArray();
    }

    /// <summary>The decompressed content, or null (with an error line) when the bytes are not a whole GZip block.</summary>
    public static byte[]? Unzip(byte[]? bytes)
    {
        if (bytes is null)
        {
            UtilLog.Error($"{nameof(FileUtils)}.{nameof(Unzip)}: no data");
            return null;
        }

        try
        {
            return Decompress(bytes);
        }
        catch (InvalidDataException e)
        {
            UtilLog.Error($"{nameof(FileUtils)}.{nameof(Unzip)}: {e.Message}");
            return null;
        }
    }

    public static string? UnzipToString(byte[]? bytes) =>
        Unzip(bytes) is { } content ? Encoding.UTF8.GetString(content) : null;

    private static byte[] Decompress(byte[] bytes)
    {
        if (bytes.Length < GZipHeaderLength + GZipTrailerLength)
        {
            throw new InvalidDataException($"{bytes.Length} bytes are too short for GZip data");
        }

        using var output = new MemoryStream();
        using (var gzip = new GZipStream(new MemoryStream(bytes, writable: false), CompressionMode.Decompress))
        {
            CopyInflated(gzip, output, new byte[CombinedFileBufferSize]);
        }

        // The platform's decompressor stops quietly at the end of truncated input, so the member's
        // trailer (CRC-32 and length of the content) is checked here.
        var content = output.ToArray();
        var trailer = bytes.AsSpan(bytes.Length - GZipTrailerLength);
        if (BinaryPrimitives.ReadUInt32LittleEndian(trailer) != System.IO.Hashing.Crc32.HashToUInt32(content)
            || BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]) != (uint)content.Length)
        {
            throw new InvalidDataException("GZip data is truncated or damaged: its trailer does not match the content");
        }

        return content;
    }
}
