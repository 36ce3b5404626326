using Newtonsoft.Json;

namespace Gantry.Tools.Build;

/// <summary>
/// Assets packed together into one bundle: <see cref="include"/> holds asset paths, and folders
/// (ending in "/") that take every asset below them.
/// </summary>
[JsonObject(ItemRequired = Required.DisallowNull)]
public sealed class BundleGroup
{
    public string name { get; set; } = "";

    public List<string> include { get; set; } = [];

    public bool Includes(string assetPath) =>
        include.Any(entry => entry.EndsWith('/') ? assetPath.StartsWith(entry, StringComparison.Ordinal) : assetPath == entry);
}
