using System.Runtime.CompilerServices;
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Core;

namespace Gantry.Engine.Assets;

/// <summary>Remembers the resource path each asset was loaded from, so stored references can be written back.</summary>
public static class AssetPaths
{
    private static readonly ConditionalWeakTable<EngineObject, string> paths = new();

    /// <summary>The path the asset was loaded from, or null for an asset that did not come from a bundle.</summary>
    public static string? Of(EngineObject asset) => paths.TryGetValue(asset, out var path) ? path : null;

    /// <summary>
    /// The resource path a reference names: lower case, without the asset-name prefix. A reference
    /// may be written either way.
    /// </summary>
    public static string Normalize(string reference)
    {
        var path = reference.ToLowerInvariant();
        return path.StartsWith(BundleFormat.AssetNamePrefix, StringComparison.Ordinal) ? path[BundleFormat.AssetNamePrefix.Length..] : path;
    }

    internal static void Remember(EngineObject asset, string path) => paths.AddOrUpdate(asset, path);
}
