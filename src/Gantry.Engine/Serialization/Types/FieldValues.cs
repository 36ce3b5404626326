using System.Numerics;
using System.Text.Json;
using Gantry.Engine.Core;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Serialization.Types;

/// <summary>The stored field values of one registered object: read, written, captured from a live object and applied to a new one.</summary>
internal static class FieldValues
{
    /// <summary>The values given in <paramref name="fields"/> (but the member <paramref name="skip"/>); an absent object (the default element) gives none.</summary>
    public static object?[] Read(SerializableType type, JsonElement fields, ReadContext context, string? skip = null)
    {
        var values = NewUnset(type);
        if (fields.ValueKind == JsonValueKind.Undefined) return values;
        foreach (var property in fields.EnumerateObject())
        {
            if (property.Name == skip) continue;
            var field = type.FindField(property.Name) ?? throw new FormatException($"{type.Name} has no field '{property.Name}'");
            try
            {
                values[type.IndexOf(field)] = field.Shape.Read(property.Value, context);
            }
            catch (FormatException e)
            {
                throw new FormatException($"field '{field.Name}' of {type.Name}: {e.Message}");
            }
        }
        return values;
    }

    /// <summary>Refuses a read value that holds a number which is not finite, naming its field.</summary>
    public static void RequireFinite(SerializableType type, object?[] values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            if (!IsFinite(values[i])) throw new FormatException($"field '{type.Fields[i].Name}' of {type.Name}: {values[i]} is not a finite value");
        }
    }

    private static bool IsFinite(object? value) => value switch
    {
        float f => float.IsFinite(f),
        double d => double.IsFinite(d),
        Vector2 v => float.IsFinite(v.X) && float.IsFinite(v.Y),
        Vector3 v => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z),
        Vector4 v => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W),
        Color c => float.IsFinite(c.R) && float.IsFinite(c.G) && float.IsFinite(c.B) && float.IsFinite(c.A),
        _ => true,
    };

    public static JObject Write(SerializableType type, object?[] values, WriteContext context)
    {
        var fields = new JObject();
        for (var i = 0; i < type.Fields.Count; i++)
        {
            if (values[i] is Unset) continue;
            var field = type.Fields[i];
            try
            {
                fields[field.Name] = field.Shape.Write(values[i], context);
            }
            catch (FormatException e)
            {
                throw new FormatException($"field '{field.Name}' of {type.Name}: {e.Message}");
            }
        }
        return fields;
    }

    /// <summary>The live values of every field, as they are: the build step copies what needs copying.</summary>
    public static object?[] Capture(SerializableType type, object live)
    {
        var values = new object?[type.Fields.Count];
        for (var i = 0; i < values.Length; i++) values[i] = type.Fields[i].Get(live);
        return values;
    }

    public static void Apply(SerializableType type, object?[] values, object target, BuildContext context)
    {
        for (var i = 0; i < values.Length; i++)
        {
            if (values[i] is Unset) continue;
            var field = type.Fields[i];
            field.Set(target, field.Shape.Materialize(values[i], context));
        }
    }

    public static object?[] NewUnset(SerializableType type)
    {
        var values = new object?[type.Fields.Count];
        Array.Fill(values, Unset.Value);
        return values;
    }
}
