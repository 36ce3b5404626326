using System.IO.Compression;
using Gantry.Lua;
using Gantry.Pools;

namespace Gantry.Formats;

/// <summary>
/// The combined file of the code packs: a ZIP archive of flat named entries, Deflate at the best
/// level, names stored exactly as given, in the order given.
/// </summary>
public static partial class FileUtils
{
    private const int CombinedFileBufferSize = 40960;

    // One time stamp for every entry, so that the same sources always give the same pack bytes.
    private static readonly DateTimeOffset CombinedFileEntryTime = new(new DateTime(1980, 1, 1), TimeSpan.Zero);

    /// <summary>Writes one entry per (source file, entry name), streaming each source through one buffer.</summary>
    [LuaHide]
    public static void ZipToCombinedFile(IEnumerable<(string SourcePath, string EntryName)> filesToCompress, string compressedFile)
    {
        ArgumentNullException.ThrowIfNull(filesToCompress);
        using var output = new FileStream(compressedFile, FileMode.Create, FileAccess.Write);
        using var archive = new ZipArchive(output, ZipArchiveMode.Create);
        var buffer = new byte[CombinedFileBufferSize];
        foreach (var (sourcePath, entryName) in filesToCompress)
        {
            var entry = archive.CreateEntry(entryName, CompressionLevel.SmallestSize);
            entry.LastWriteTime = CombinedFileEntryTime;
            using var source = File.OpenRead(sourcePath);
            using var target = entry.Open();
            CopyThrough(source, target, buffer);
        }
    }

    /// <summary>
    /// Reads the entries lazily, in archive order: nothing is opened before the first advance, and
    /// only the current entry is held. A damaged entry raises <see cref="InvalidDataException"/>
    /// on the advance that meets it; disposing of the enumeration closes the file.
    /// </summary>
    [LuaHide]
    public static IEnumerable<Pair<string, byte[]>> UnzipCombinedFile(string compressedFile)
    {
        var buffer = new byte[CombinedFileBufferSize];
        using var input = new FileStream(compressedFile, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var archive = new ZipArchive(input, ZipArchiveMode.Read);
        foreach (var entry in archive.Entries)
        {
            yield return new Pair<string, byte[]>(entry.FullName, ReadEntry(entry, buffer, compressedFile));
        }
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry, byte[] buffer, string compressedFile)
    {
        using var content = new MemoryStream();
        try
        {
            using var source = entry.Open();
            CopyInflated(source, content, buffer);
        }
        catch (InvalidDataException e)
        {
            throw DamagedEntry(entry, compressedFile, e.Message, e);
        }

        // The platform's ZIP reader does not compare the content with the entry's CRC-32.
        var bytes = content.ToArray();
        if (bytes.Length != entry.Length || System.IO.Hashing.Crc32.HashToUInt32(bytes) != entry.Crc32)
        {
            throw DamagedEntry(entry, compressedFile, "its content does not match the recorded length and CRC-32", null);
        }

        return bytes;
    }

    private static InvalidDataException DamagedEntry(ZipArchiveEntry entry, string compressedFile, string reason, Exception? inner) =>
        new($"Entry \"{entry.FullName}\" of \"{compressedFile}\" is damaged: {reason}", inner);

    private static void CopyThrough(Stream source, Stream target, byte[] buffer, long limit = long.MaxValue)
    {
        long copied = 0;
        int read;
        while ((read = source.Read(buffer, 0, buffer.Length)) > 0)
        {
            copied += read;
            if (copied > limit)
            {
                throw new InvalidDataException($"the content inflates past {limit} bytes, the most {nameof(FileUtils)}.{nameof(MaxInflatedBytes)} allows");
            }

            target.Write(buffer, 0, read);
        }
    }

    /// <summary>Copies what a decompressor gives, failing once it passes <see cref="MaxInflatedBytes"/>.</summary>
    private static void CopyInflated(Stream source, Stream target, byte[] buffer) => CopyThrough(source, target, buffer, MaxInflatedBytes);
}
