namespace Gantry.Engine.Assets.Bundles;

/// <summary>Fixed names and values of the bundle container (see docs/subsystems/bundle-format.md).</summary>
public static class BundleFormat
{
    /// <summary>The version written into and required of every bundle index.</summary>
    public const int Version = 1;

    /// <summary>The ZIP entry holding the bundle's index; always the first entry.</summary>
    public const string IndexEntry = "bundle.json";

    /// <summary>Asset names are resource paths below this prefix, lower case.</summary>
    public const string AssetNamePrefix = "assets/bundleresources/";

    /// <summary>The asset name of the manifest inside the manifest bundle.</summary>
    public const string ManifestAssetName = "AssetBundleManifest";

    /// <summary>The time stamp of every entry, so that the same content always gives the same bytes.</summary>
    public static readonly DateTimeOffset EntryTime = new(new DateTime(1980, 1, 1, 0, 0, 0, DateTimeKind.Unspecified), TimeSpan.Zero);

    public static string AssetName(string path) => AssetNamePrefix + path;
}
