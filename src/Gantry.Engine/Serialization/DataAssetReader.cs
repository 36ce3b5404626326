using Gantry.Engine.Serialization.Types;
using static Gantry.Engine.Serialization.JsonDocument;

namespace Gantry.Engine.Serialization;

/// <summary>Reads a data asset: {"type": registered name, "fields": {...}}. Problems are <see cref="AssetFormatException"/>s naming the asset.</summary>
public static class DataAssetReader
{
    public static DataAsset Read(string json, string assetName, IAssetResolver? resolver = null)
    {
        var document = ParseObject(json, assetName);
        try
        {
            CheckKeys(document, "the data asset", "type", "fields");
            var typeName = ValueOr(document, "type", "", Text);
            var type = TypeRegistry.Find(typeName);
            if (type is not { Kind: SerializableKind.DataAsset }) throw new FormatException($"unknown data asset type '{typeName}'");
            var fields = document["fields"] is { } given ? Object(given, "'fields'") : [];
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
