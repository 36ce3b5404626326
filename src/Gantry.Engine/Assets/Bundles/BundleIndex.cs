using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Assets.Bundles;

/// <summary>
/// The index of a bundle: its name, whether it holds scenes, and its assets in path order.
/// Stored as the JSON entry <see cref="BundleFormat.IndexEntry"/>.
/// </summary>
public sealed record BundleIndex(string Name, bool HoldsScenes, IReadOnlyList<BundleAssetEntry> Assets)
{
    public string ToJson()
    {
        var assets = new JArray(Assets.Select(asset =>
        {
            var item = new JObject
            {
                ["path"] = asset.Path,
                ["kind"] = KindName(asset.Kind),
                ["md5"] = asset.Md5,
            };
            if (asset.Meta is not null) item["meta"] = asset.Meta;
            return item;
        }));
        var index = new JObject
        {
            ["format"] = BundleFormat.Version,
            ["name"] = Name,
            ["scenes"] = HoldsScenes,
            ["assets"] = assets,
        };
        return index.ToString(Formatting.None);
    }

    /// <summary>Reads an index; anything missing or of the wrong shape raises <see cref="InvalidDataException"/>.</summary>
    public static BundleIndex Parse(string json)
    {
        JObject index;
        try
        {
            index = StoredJson.Parse(json);
        }
        catch (JsonReaderException e)
        {
            throw new InvalidDataException($"the index is not JSON: {e.Message}", e);
        }

        var format = index["format"] is { Type: JTokenType.Integer } stored
            ? StoredJson.WholeNumber(stored, "the index's \"format\"")
            : throw new InvalidDataException("the index needs \"format\" as integer");
        if (format != BundleFormat.Version)
            throw new InvalidDataException($"the index has format {format}; this engine reads format {BundleFormat.Version}");
        if (index["assets"] is not JArray assets)
            throw new InvalidDataException("the index has no \"assets\" array");
        return new BundleIndex(
            Required<string>(index, "name", "the index"),
            Required<bool>(index, "scenes", "the index"),
            assets.Select(ParseAsset).ToArray());
    }

    public static string KindName(AssetKind kind) => kind.ToString().ToLowerInvariant();

    private static BundleAssetEntry ParseAsset(JToken token, int position)
    {
        var place = $"asset {position} of the index";
        if (token is not JObject asset) throw new InvalidDataException($"{place} is not an object");
        var kindName = Required<string>(asset, "kind", place);
        if (!TryKindFromName(kindName, out var kind))
            throw new InvalidDataException($"{place} has the unknown kind \"{kindName}\"");
        var meta = asset["meta"];
        if (meta is not null and not JObject) throw new InvalidDataException($"\"meta\" of {place} is not an object");
        return new BundleAssetEntry(Required<string>(asset, "path", place), kind, Required<string>(asset, "md5", place), (JObject?)meta);
    }

    private static bool TryKindFromName(string name, out AssetKind kind)
    {
        foreach (var candidate in Enum.GetValues<AssetKind>())
        {
            if (KindName(candidate) != name) continue;
            kind = candidate;
            return true;
        }
        kind = default;
        return false;
    }

    private static T Required<T>(JObject owner, string member, string place)
    {
        var value = owner[member];
        var expected = typeof(T) == typeof(string) ? JTokenType.String : JTokenType.Boolean;
        if (value is null || value.Type != expected)
            throw new InvalidDataException($"{place} needs \"{member}\" as {expected.ToString().ToLowerInvariant()}");
        return value.Value<T>()!;
    }
}
