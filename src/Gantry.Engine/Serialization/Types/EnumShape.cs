/*
 * Converts enum fields between JSON and boxed enum values, which serve as the stored form and are
 * handed to instances unchanged.
 */
using System.Text.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Serialization.Types;

/// <summary>An enumeration, stored as its 32-bit integer value (or, when written by hand, its member name).</summary>
internal sealed class EnumShape(Type enumType) : ValueShape
{
    public override Type ClrType => enumType;

    internal override object? Read(JsonElement token, ReadContext context)
    {
        if (token.ValueKind == JsonValueKind.String)
        {
            var name = token.GetString()!;
            // Case matters: a name that differs from the member only in case is refused.
            return Enum.TryParse(enumType, name, ignoreCase: false, out var named) ? named : throw new FormatException($"'{name}' is not a member of {enumType.Name}");
        }
        // ToObject does not check that the number is a declared member, so combined flags pass.
        return Enum.ToObject(enumType, ScalarShapes.Int32(token));
    }

    internal override JToken Write(object? value, WriteContext context) => Convert.ToInt32(value);

    internal override object? Materialize(object? stored, BuildContext context) => stored;
}
