using System.Text.Json;

namespace Gantry.Engine.Assets.Bundles;

/// <summary>
/// One asset in a bundle index: its resource path (lower case), its kind, the MD5 of its stored
/// bytes (the ZIP entry named by the path) and, for kinds that need it, extra settings (a JSON
/// object that owns its data, so it outlives the index it was read from).
/// </summary>
public sealed record BundleAssetEntry(string Path, AssetKind Kind, string Md5, JsonElement? Meta = null)
{
    /// <summary>The asset's full name, as <see cref="AssetBundle.GetAllAssetNames"/> lists it.</summary>
    public string AssetName => BundleFormat.AssetName(Path);

    /// <summary>The last segment of the path, with its extension.</summary>
    public string FileName => Path[(Path.LastIndexOf('/') + 1)..];
}
