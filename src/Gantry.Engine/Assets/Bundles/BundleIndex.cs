/*
 * Converts a bundle's index to and from its compact JSON text. Parse checks the format number
 * before the other members, then builds each entry through ParseAsset, and reports the first
 * problem as an InvalidDataException that says where it is. KindName serves both directions, so
 * what ToJson writes for a kind is what Parse looks for. The parsed document is disposed when
 * Parse returns, so whatever the index keeps has to be copied out before then.
 */
using System.Text.Json;
using Newtonsoft.Json.Linq;
using Formatting = Newtonsoft.Json.Formatting;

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
            // Left out rather than written as null, because ParseAsset accepts a missing "meta"
            // but refuses a null one.
            if (asset.Meta is { } meta) item["meta"] = BundleMeta.ToToken(meta);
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
        ArgumentNullException.ThrowIfNull(json);
        return Parse(System.Text.Encoding.UTF8.GetBytes(json));
    }

    /// <summary>Reads an index from its stored UTF-8 bytes.</summary>
    public static BundleIndex Parse(ReadOnlyMemory<byte> utf8Json)
    {
        // Declared outside the try so that only parsing gets the "not JSON" message; the later
        // checks raise their own.
        JsonDocument document;
        try
        {
            document = StoredJson.Parse(utf8Json);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            // AssetBundle.IsReadFailure does not list JsonException, so without this wrapping a
            // damaged index would escape LoadFromFile instead of being logged.
            throw new InvalidDataException($"the index is not JSON: {e.Message}", e);
        }
        using var owned = document;
        var index = document.RootElement;
        var format = StoredJson.IsIntegerLiteral(StoredJson.Member(index, "format"))
            ? StoredJson.WholeNumber(StoredJson.Member(index, "format"), "the index's \"format\"")
            : throw new InvalidDataException("the index needs \"format\" as integer");
        // Compared for equality, so older and newer formats are both refused: format 2 fails here
        // whatever its other members look like.
        if (format != BundleFormat.Version)
            throw new InvalidDataException($"the index has format {format}; this engine reads format {BundleFormat.Version}");
        var assets = StoredJson.Member(index, "assets");
        if (assets.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("the index has no \"assets\" array");
        // ToArray runs ParseAsset on each element now; a lazy sequence would read the document
        // after its disposal. Stored order is kept, and AssetBundle relies on it when several
        // assets share a short name, as the first one wins.
        return new BundleIndex(
            Required<string>(index, "name", "the index"),
            Required<bool>(index, "scenes", "the index"),
            assets.EnumerateArray().Select(ParseAsset).ToArray());
    }

    /// <summary>
    /// The stored name comes from the enum member's own name, so renaming a member makes bundles
    /// written with the old name unreadable.
    /// </summary>
    public static string KindName(AssetKind kind) => kind.ToString().ToLowerInvariant();

    private static BundleAssetEntry ParseAsset(JsonElement asset, int position)
    {
        // The position counts from zero, so the third asset is reported as "asset 2 of the index".
        var place = $"asset {position} of the index";
        if (asset.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{place} is not an object");
        var kindName = Required<string>(asset, "kind", place);
        if (!TryKindFromName(kindName, out var kind))
            throw new InvalidDataException($"{place} has the unknown kind \"{kindName}\"");
        var meta = StoredJson.Member(asset, "meta");
        if (meta.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Object)) throw new InvalidDataException($"\"meta\" of {place} is not an object");
        // Clone gives the settings their own memory; without it they would fail once Parse
        // disposes the document.
        return new BundleAssetEntry(Required<string>(asset, "path", place), kind, Required<string>(asset, "md5", place), meta.ValueKind == JsonValueKind.Object ? meta.Clone() : null);
    }

    /// <summary>
    /// Compares the stored text exactly with each lower-case kind name, so a name containing a
    /// capital letter is unknown.
    /// </summary>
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

    /// <summary>
    /// Works for string and bool only, since any type other than string takes the boolean branch. A
    /// missing or unsuitable value becomes null, which never matches T and so raises the error;
    /// "scenes" given as the text "true" is refused this way.
    /// </summary>
    private static T Required<T>(JsonElement owner, string member, string place)
    {
        var value = StoredJson.Member(owner, member);
        object? read = typeof(T) == typeof(string)
            ? StoredJson.TextOrNull(value)
            : value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : null;
        return read is T found ? found : throw new InvalidDataException($"{place} needs \"{member}\" as {(typeof(T) == typeof(string) ? "string" : "boolean")}");
    }
}
