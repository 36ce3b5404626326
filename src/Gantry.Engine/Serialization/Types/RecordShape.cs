using System.Text.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Serialization.Types;

/// <summary>A registered record class stored as a JSON object of its fields; each instance gets its own copy.</summary>
internal sealed class RecordShape(Type recordType) : ValueShape
{
    public override Type ClrType => recordType;

    // Resolved on use, so records and the types that hold them can be registered in any order.
    private SerializableType Type => TypeRegistry.FindByClrType(recordType) is { Kind: SerializableKind.Record } type
        ? type
        : throw new FormatException($"{recordType.Name} is not a registered record type");

    internal override object? Read(JsonElement token, ReadContext context)
    {
        if (token.ValueKind == JsonValueKind.Null) return null;
        if (token.ValueKind != JsonValueKind.Object) throw new FormatException($"expected an object of fields, found {ScalarShapes.Describe(token)}");
        var type = Type;
        return new RecordValue(type, FieldValues.Read(type, token, context));
    }

    internal override JToken Write(object? value, WriteContext context) => value switch
    {
        null => JValue.CreateNull(),
        RecordValue stored => FieldValues.Write(stored.Type, stored.Values, context),
        _ => FieldValues.Write(Type, FieldValues.Capture(Type, value), context),
    };

    internal override object? Materialize(object? stored, BuildContext context)
    {
        switch (stored)
        {
            case null:
                return null;
            case RecordValue record:
                var fresh = record.Type.Create();
                FieldValues.Apply(record.Type, record.Values, fresh, context);
                return fresh;
            default:
                var type = Type;
                var copy = type.Create();
                FieldValues.Apply(type, FieldValues.Capture(type, stored), copy, context);
                return copy;
        }
    }
}
