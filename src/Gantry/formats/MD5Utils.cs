using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using Gantry.Lua;
using Gantry.Util;

namespace Gantry.Formats;

/// <summary>
/// MD5 digests in the framework's text form (32 lower-case hex characters), MD5 storage paths, and
/// the MD5 trailer that guards small state files: content, AA 00 00 00, the content's raw MD5.
/// </summary>
[LuaExport]
public static class MD5Utils
{
    private const int _md5MarkLength = 20;
    private const int FileBlockSize = 1 << 20;
    private static readonly byte[] _md5MarkHead = [0xAA, 0x00, 0x00, 0x00];

    public static string? CalculateMD5(byte[]? bytes) => bytes is null ? null : ToDigestText(MD5.HashData(bytes));

    [LuaHide] // scripts reach the bytes form: a Lua string is its bytes, binary ones included
    public static string? CalculateMD5(string? text) => text is null ? null : CalculateMD5(Encoding.UTF8.GetBytes(text));

    public static byte[]? CalculateMD5Raw(byte[]? bytes) => bytes is null ? null : MD5.HashData(bytes);

    /// <summary>Digest text of the file's content, or null when it cannot be read (or lies outside the storage roots).</summary>
    public static string? CalculateFileMD5(string filename)
    {
        if (!StorageRoots.Check($"{nameof(MD5Utils)}.{nameof(CalculateFileMD5)}", filename))
        {
            return null;
        }

        try
        {
            return ToDigestText(HashFile(filename));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The file read straight into a large pooled block at a time, without the stream's own buffer,
    /// and hashed by the platform's MD5 (the system's crypto library): the hash, not the reading, sets the pace.
    /// </summary>
    private static byte[] HashFile(string filename)
    {
        using var file = new FileStream(filename, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, FileOptions.SequentialScan);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var block = ArrayPool<byte>.Shared.Rent(FileBlockSize);
        try
        {
            int read;
            while ((read = file.Read(block, 0, FileBlockSize)) > 0) hash.AppendData(block, 0, read);
            return hash.GetHashAndReset();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(block);
        }
    }

    /// <summary>A new array: the content followed by the 20-byte trailer.</summary>
    public static byte[] AppendMD5Mark(byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var marked = new byte[content.Length + _md5MarkLength];
        content.CopyTo(marked, 0);
        _md5MarkHead.CopyTo(marked, content.Length);
        MD5.HashData(content, marked.AsSpan(content.Length + _md5MarkHead.Length));
        return marked;
    }

    /// <summary>
    /// True when the last 20 bytes are a trailer matching the bytes before them, which then come
    /// out as content. Raises <see cref="ArgumentException"/> for input shorter than a trailer.
    /// </summary>
    public static bool VerifyMD5Mark(byte[] marked, out byte[]? content)
    {
        ArgumentNullException.ThrowIfNull(marked);
        if (marked.Length < _md5MarkLength)
        {
            throw new ArgumentException($"待验证bytes长度过短 {marked.Length}");
        }

        content = null;
        var contentLength = marked.Length - _md5MarkLength;
        var trailer = marked.AsSpan(contentLength);
        if (!trailer[.._md5MarkHead.Length].SequenceEqual(_md5MarkHead))
        {
            return false;
        }

        Span<byte> digest = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(marked.AsSpan(0, contentLength), digest);
        if (!digest.SequenceEqual(trailer[_md5MarkHead.Length..]))
        {
            return false;
        }

        content = marked[..contentLength];
        return true;
    }

    /// <summary>The digest's first two characters, "/", and the rest; shorter texts come back unchanged.</summary>
    [LuaHide]
    public static string? GetMD5Path(string? md5) => md5 is null || md5.Length < 3 ? md5 : $"{md5[..2]}/{md5[2..]}";

    private static string ToDigestText(byte[] digest) => Convert.ToHexStringLower(digest);
}
