using System.Text.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Serialization.Types;

/// <summary>
/// A registered record class stored as a JSON object of its fields; each instance gets its own copy.
/// A field may hold any registered subclass of its declared class: such a value is written with its
/// stored type name first, as <c>"$type"</c>, which no field name can be.
/// </summary>
internal sealed class RecordShape(Type recordType) : ValueShape
{
    internal const string TypeMember = "$type";

    public override Type ClrType => recordType;

    // Resolved on use, so records and the types that hold them can be registered in any order.
    private SerializableType Type => TypeOf(recordType);

    internal override object? Read(JsonElement token, ReadContext context)
    {
        if (token.ValueKind == JsonValueKind.Null) return null;
        if (token.ValueKind != JsonValueKind.Object) throw new FormatException($"expected an object of fields, found {ScalarShapes.Describe(token)}");
        var named = token.TryGetProperty(TypeMember, out var typeName);
        if (!named && recordType.IsAbstract) throw new FormatException($"{DeclaredName} is abstract: the object needs a \"{TypeMember}\" naming one of its record types");
        var type = named ? Subclass(typeName) : Type;
        var values = FieldValues.Read(type, token, context, skip: TypeMember);
        if (typeof(IFiniteStored).IsAssignableFrom(type.ClrType)) FieldValues.RequireFinite(type, values);
        return new RecordValue(type, values);
    }

    internal override JToken Write(object? value, WriteContext context)
    {
        if (value is null) return JValue.CreateNull();
        var (type, values) = value is RecordValue stored ? (stored.Type, stored.Values) : Captured(value);
        var fields = FieldValues.Write(type, values, context);
        if (type.ClrType != recordType) fields.AddFirst(new JProperty(TypeMember, type.Name));
        return fields;
    }

    internal override object? Materialize(object? stored, BuildContext context)
    {
        if (stored is null) return null;
        var (type, values) = stored is RecordValue record ? (record.Type, record.Values) : Captured(stored);
        var fresh = type.Create();
        FieldValues.Apply(type, values, fresh, context);
        return fresh;
    }

    // An abstract base need not be registered itself.
    private string DeclaredName => TypeRegistry.FindByClrType(recordType)?.Name ?? recordType.Name;

    // A live value of a subclass nobody registered is stored as the declared class, as before subclasses were stored.
    private (SerializableType, object?[]) Captured(object live)
    {
        var type = TypeRegistry.FindByClrType(live.GetType()) is { Kind: SerializableKind.Record } own ? own : Type;
        return (type, FieldValues.Capture(type, live));
    }

    private SerializableType Subclass(JsonElement name)
    {
        if (name.ValueKind != JsonValueKind.String) throw new FormatException($"\"{TypeMember}\" must be a record type name, found {ScalarShapes.Describe(name)}");
        var typeName = name.GetString()!;
        var type = TypeRegistry.Find(typeName);
        if (type is not { Kind: SerializableKind.Record }) throw new FormatException($"unknown record type '{typeName}'");
        if (!recordType.IsAssignableFrom(type.ClrType)) throw new FormatException($"the record type '{typeName}' is not a {DeclaredName}");
        return type;
    }

    private static SerializableType TypeOf(Type clrType) => TypeRegistry.FindByClrType(clrType) is { Kind: SerializableKind.Record } type
        ? type
        : throw new FormatException($"{clrType.Name} is not a registered record type");
}
