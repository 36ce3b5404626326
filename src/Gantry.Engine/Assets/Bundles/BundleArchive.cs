using System.Buffers;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Gantry.Engine.Assets.Bundles;

/// <summary>
/// An open bundle file: its index and its ZIP entries. Entries are read on demand, one at a time
/// (the ZIP reader is not thread-safe), and each is checked against the MD5 in the index.
/// </summary>
internal sealed class BundleArchive : IDisposable
{
    private const int FirstBufferLimit = 1 << 20;

    // A bundle up to this size is read whole into a pooled buffer: the ZIP reader's many small
    // seeks and reads then cost no system calls, and nothing stays open on the file.
    private const int WholeReadLimit = 256 << 10;

    private readonly Stream file;
    private readonly byte[]? pooled;
    private readonly ZipArchive zip;
    private readonly Lock gate = new();
    private bool closed;

    private BundleArchive(string path, Stream file, byte[]? pooled, ZipArchive zip, BundleIndex index)
    {
        Path = path;
        this.file = file;
        this.pooled = pooled;
        this.zip = zip;
        Index = index;
    }

    public string Path { get; }

    public BundleIndex Index { get; }

    /// <summary>Opens a bundle file and reads its index. Raises <see cref="InvalidDataException"/> or an I/O error saying why it cannot.</summary>
    public static BundleArchive Open(string path)
    {
        var (file, pooled) = OpenContent(path);
        try
        {
            var zip = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: true);
            var indexEntry = zip.GetEntry(BundleFormat.IndexEntry) ?? throw new InvalidDataException($"it has no {BundleFormat.IndexEntry}");
            var index = BundleIndex.Parse(Encoding.UTF8.GetString(ReadAll(indexEntry)));
            var missing = index.Assets.FirstOrDefault(asset => zip.GetEntry(asset.Path) is null);
            if (missing is not null) throw new InvalidDataException($"its index lists {missing.Path}, which it does not hold");
            return new BundleArchive(path, file, pooled, zip, index);
        }
        catch
        {
            file.Dispose();
            if (pooled is not null) ArrayPool<byte>.Shared.Return(pooled);
            throw;
        }
    }

    /// <summary>The file itself, or for a small one its bytes in a pooled buffer (given back on dispose).</summary>
    private static (Stream Content, byte[]? Pooled) OpenContent(string path)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var length = file.Length;
        if (length > WholeReadLimit) return (new BufferedStream(file, 4096), null);
        using (file)
        {
            var buffer = ArrayPool<byte>.Shared.Rent((int)length);
            var read = file.ReadAtLeast(buffer.AsSpan(0, (int)length), (int)length, throwOnEndOfStream: false);
            return (new MemoryStream(buffer, 0, read, writable: false), buffer);
        }
    }

    /// <summary>The stored bytes of an asset; raises <see cref="InvalidDataException"/> when they are damaged.</summary>
    public byte[] Read(BundleAssetEntry asset)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(closed, this);
            var bytes = ReadAll(zip.GetEntry(asset.Path)!);
            if (!string.Equals(Convert.ToHexStringLower(MD5.HashData(bytes)), asset.Md5, StringComparison.Ordinal))
                throw new InvalidDataException($"{asset.Path} in {Path} is damaged: its content does not match the index");
            return bytes;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (closed) return;
            closed = true;
            zip.Dispose();
            file.Dispose();
            if (pooled is not null) ArrayPool<byte>.Shared.Return(pooled);
        }
    }

    private static byte[] ReadAll(ZipArchiveEntry entry)
    {
        // The recorded size only sets the first buffer as far as it is plausible: a damaged entry may
        // claim gigabytes, and the ZIP reader never gives more than the recorded size anyway.
        using var stream = entry.Open();
        if (entry.Length <= FirstBufferLimit)
        {
            // Read straight into a buffer of the recorded size; a short entry gives what it has.
            var bytes = new byte[entry.Length];
            var read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            return read == bytes.Length ? bytes : bytes[..read];
        }
        using var content = new MemoryStream(FirstBufferLimit);
        stream.CopyTo(content);
        return content.ToArray();
    }
}
