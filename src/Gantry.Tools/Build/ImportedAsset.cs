using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Bundles;
using Newtonsoft.Json.Linq;

namespace Gantry.Tools.Build;

/// <summary>An asset source turned into its stored form, with the asset paths it refers to.</summary>
public sealed record ImportedAsset(string Path, AssetKind Kind, byte[] Stored, JObject? Meta, IReadOnlyList<string> References)
{
    public BundleAssetEntry Entry => new(Path, Kind, "", BundleMeta.FromToken(Meta));
}
