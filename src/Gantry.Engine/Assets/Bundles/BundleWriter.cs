/*
 * Collects assets in memory and turns them into a zip archive. Add checks each asset and files it
 * under its path; ToBytes then builds the index from the collected set, writes it as the first
 * entry and appends the contents, and Write puts the same bytes on disk. The index and the entries
 * both walk one sorted dictionary, so they agree in order and content.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Assets.Bundles;

/// <summary>
/// Writes a bundle file: the index first, then one entry per asset in path order, every entry with
/// the same fixed time stamp, so the same assets always give the same bytes.
/// </summary>
public sealed class BundleWriter
{
    /// <summary>
    /// Ordinal order compares character codes, not the rules of a culture, so entries come out in
    /// the same order on every machine. The content arrays are kept by reference and hashed when
    /// the index is built.
    /// </summary>
    private readonly SortedDictionary<string, (AssetKind Kind, byte[] Content, JObject? Meta)> assets = new(StringComparer.Ordinal);

    public BundleWriter(string name, bool holdsScenes = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        HoldsScenes = holdsScenes;
    }

    public string Name { get; }

    public bool HoldsScenes { get; }

    public int Count => assets.Count;

    /// <summary>Adds an asset under its resource path (lower case, "/" separators, unique in the bundle).</summary>
    public void Add(string path, AssetKind kind, byte[] content, JObject? meta = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(content);
        // The index entry's own name is refused because an asset under it would give the archive
        // two entries of that name. "Art/hero.png" fails on its capital, "/art/hero.png" on its
        // leading slash.
        if (path != path.ToLowerInvariant() || path.Contains('\\') || path.StartsWith('/') || path == BundleFormat.IndexEntry)
            throw new ArgumentException($"Bundle {Name}: \"{path}\" is not a lower-case relative asset path", nameof(path));
        if ((kind == AssetKind.Scene) != HoldsScenes)
            throw new ArgumentException(HoldsScenes
                ? $"Bundle {Name} holds scenes only; \"{path}\" is a {BundleIndex.KindName(kind)}"
                : $"Bundle {Name} holds no scenes; scene \"{path}\" needs a scene bundle", nameof(kind));
        if (!assets.TryAdd(path, (kind, content, meta)))
            throw new ArgumentException($"Bundle {Name} already holds \"{path}\"", nameof(path));
    }

    public BundleIndex BuildIndex() => new(
        Name,
        HoldsScenes,
        assets.Select(pair => new BundleAssetEntry(pair.Key, pair.Value.Kind, Convert.ToHexStringLower(MD5.HashData(pair.Value.Content)), BundleMeta.FromToken(pair.Value.Meta))).ToArray());

    public byte[] ToBytes()
    {
        using var output = new MemoryStream();
        // The archive writes its central directory when disposed, so this block must close before
        // the output is copied; leaveOpen keeps the memory stream usable after that.
        using (var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            AddEntry(archive, BundleFormat.IndexEntry, Encoding.UTF8.GetBytes(BuildIndex().ToJson()));
            foreach (var (path, asset) in assets) AddEntry(archive, path, asset.Content);
        }
        return output.ToArray();
    }

    public void Write(string file)
    {
        var folder = System.IO.Path.GetDirectoryName(file);
        // A bare file name has an empty folder part, and CreateDirectory would throw on it.
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(file, ToBytes());
    }

    private static void AddEntry(ZipArchive archive, string name, byte[] content)
    {
        var entry = archive.CreateEntry(name, CompressionLevel.SmallestSize);
        entry.LastWriteTime = BundleFormat.EntryTime;
        using var stream = entry.Open();
        stream.Write(content);
    }
}
