/*
 * Turns the stored JSON of a data asset into a live object of its registered type. The string
 * overload only encodes to UTF-8 and hands over to the byte overload, which parses, checks the
 * keys, finds the type, reads the field values and applies them to a new asset. A FormatException
 * from any step after parsing becomes an AssetFormatException carrying the asset's name.
 */
using System.Text;
using Gantry.Engine.Serialization.Types;
using static Gantry.Engine.Serialization.StrictJson;

namespace Gantry.Engine.Serialization;

/// <summary>Reads a data asset: {"type": registered name, "fields": {...}}. Problems are <see cref="AssetFormatException"/>s naming the asset.</summary>
public static class DataAssetReader
{
    public static DataAsset Read(string json, string assetName, IAssetResolver? resolver = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Read(Encoding.UTF8.GetBytes(json), assetName, resolver);
    }

    /// <summary>Reads a data asset from its stored UTF-8 bytes, without making a string of them first.</summary>
    internal static DataAsset Read(ReadOnlyMemory<byte> utf8Json, string assetName, IAssetResolver? resolver = null)
    {
        // Elements taken from this document read its pooled buffers, so they must not be used
        // after it is disposed on leaving the method.
        using var parsed = ParseObject(utf8Json, assetName);
        var document = parsed.RootElement;
        try
        {
            CheckKeys(document, "the data asset", "type", "fields");
            var typeName = ValueOr(document, "type", "", Text);
            var type = TypeRegistry.Find(typeName);
            if (type is not { Kind: SerializableKind.DataAsset }) throw new FormatException($"unknown data asset type '{typeName}'");
            var fields = Member(document, "fields", out var given) ? Object(given, "'fields'") : default;
            // Values are read before the asset is created, so a bad field stops the load with no
            // asset made. No ids are declared in this context, so looking up a local id fails.
            var values = FieldValues.Read(type, fields, new ReadContext(assetName, resolver));
            var asset = (DataAsset)type.Create();
            asset.Name = assetName;
            FieldValues.Apply(type, values, asset, new BuildContext([], [], null));
            (asset as IStoredCheck)?.Check();
            return asset;
        }
        catch (FormatException e)
        {
            throw new AssetFormatException(assetName, e.Message, e);
        }
    }
}
