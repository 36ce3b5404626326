using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gantry.Formats;

/// <summary>
/// Floats in the form the framework's stored files always had: the shortest text that reads back,
/// with ".0" on whole numbers ("1.0", "0.1", "1.7E+09"), and "NaN", "Infinity" or "-Infinity" as
/// texts. Numbers given as texts read too.
/// </summary>
internal sealed class StoredFloatConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.Number => (float)reader.GetDouble(),
        JsonTokenType.String when float.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var number) => number,
        _ => throw new JsonException($"expected a number, found {reader.TokenType}"),
    };

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        if (!float.IsFinite(value))
        {
            writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        writer.WriteRawValue(text.AsSpan().ContainsAny('.', 'E') ? text : text + ".0", skipInputValidation: true);
    }
}
