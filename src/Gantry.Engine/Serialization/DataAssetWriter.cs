using Gantry.Engine.Serialization.Types;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Serialization;

/// <summary>Writes a data asset of a registered type in the form <see cref="DataAssetReader"/> reads.</summary>
public static class DataAssetWriter
{
    public static string Write(DataAsset asset, IAssetResolver? resolver = null) => Stored(asset, resolver).ToString(Formatting.Indented);

    /// <summary>Writes the same text to <paramref name="output"/>, without making a string of it first.</summary>
    public static void Write(DataAsset asset, TextWriter output, IAssetResolver? resolver = null)
    {
        using var json = new JsonTextWriter(output) { Formatting = Formatting.Indented, CloseOutput = false };
        Stored(asset, resolver).WriteTo(json);
    }

    private static JObject Stored(DataAsset asset, IAssetResolver? resolver)
    {
        var type = TypeRegistry.FindByClrType(asset.GetType()) is { Kind: SerializableKind.DataAsset } registered
            ? registered
            : throw new ArgumentException($"{asset.GetType().Name} is not a registered data asset type.", nameof(asset));
        try
        {
            var fields = FieldValues.Write(type, FieldValues.Capture(type, asset), new WriteContext(resolver));
            return new JObject { ["type"] = type.Name, ["fields"] = fields };
        }
        catch (FormatException e)
        {
            throw new AssetFormatException(asset.Name, e.Message, e);
        }
    }
}
