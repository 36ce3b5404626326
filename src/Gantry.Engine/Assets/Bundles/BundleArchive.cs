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

    private readonly FileStream file;
    private readonly ZipArchive zip;
    private readonly Lock gate = new();
    private bool closed;

    private BundleArchive(string path, FileStream file, ZipArchive zip, BundleIndex index)
    {
        Path = path;
        this.file = file;
        this.zip = zip;
        Index = index;
    }

    public string Path { get; }

    public BundleIndex Index { get; }

    /// <summary>Opens a bundle file and reads its index. Raises <see cref="InvalidDataException"/> or an I/O error saying why it cannot.</summary>
    public static BundleArchive Open(string path)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            var zip = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: true);
            var indexEntry = zip.GetEntry(BundleFormat.IndexEntry) ?? throw new InvalidDataException($"it has no {BundleFormat.IndexEntry}");
            var index = BundleIndex.Parse(Encoding.UTF8.GetString(ReadAll(indexEntry)));
            var missing = index.Assets.FirstOrDefault(asset => zip.GetEntry(asset.Path) is null);
            if (missing is not null) throw new InvalidDataException($"its index lists {missing.Path}, which it does not hold");
            return new BundleArchive(path, file, zip, index);
        }
        catch
        {
            file.Dispose();
            throw;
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
        }
    }

    private static byte[] ReadAll(ZipArchiveEntry entry)
    {
        // The recorded size only sets the first buffer as far as it is plausible: a damaged entry may
        // claim gigabytes, and the ZIP reader never gives more than the recorded size anyway.
        using var content = new MemoryStream((int)Math.Min(entry.Length, FirstBufferLimit));
        using (var stream = entry.Open()) stream.CopyTo(content);
        return content.ToArray();
    }
}
