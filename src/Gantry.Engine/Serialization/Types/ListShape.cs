/*
 * Turns a JSON array into an untyped object?[] of stored items, and that into a new List<T> or T[]
 * for each instance. Both shapes share the static ReadItems and WriteItems and leave each item to
 * the element shape, so nested lists and records recurse through it. They differ just in ClrType
 * and in the collection Materialize builds. A null collection stays null in all three directions.
 */
using System.Text.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Serialization.Types;

/// <summary>A list of values of one shape; each instance gets its own list.</summary>
internal sealed class ListShape<T>(ValueShape element) : ValueShape
{
    public override Type ClrType => typeof(List<T>);

    internal override object? Read(JsonElement token, ReadContext context) => ReadItems(token, element, context);

    internal override JToken Write(object? value, WriteContext context) => WriteItems((System.Collections.IEnumerable?)value, element, context);

    internal override object? Materialize(object? stored, BuildContext context)
    {
        // The object?[] from ReadItems, a List<T> and a T[] all pass this test; null or a value
        // that is no IList gives null.
        if (stored is not System.Collections.IList items) return null;
        var list = new List<T>(items.Count);
        foreach (var item in items) list.Add((T)element.Materialize(item, context)!);
        return list;
    }

    internal static object?[]? ReadItems(JsonElement token, ValueShape element, ReadContext context)
    {
        if (token.ValueKind == JsonValueKind.Null) return null;
        // Null has already returned, so an empty array gives an empty collection, not null.
        if (token.ValueKind != JsonValueKind.Array) throw new FormatException($"expected an array, found {ScalarShapes.Describe(token)}");
        var items = new object?[token.GetArrayLength()];
        var i = 0;
        foreach (var item in token.EnumerateArray())
        {
            try
            {
                items[i] = element.Read(item, context);
                i++;
            }
            catch (FormatException e)
            {
                // The index advances only after a successful read, so it names the failing item.
                // Nested lists stack their prefixes: [[1], [null]] read as lists of int gives
                // "item 1: item 0: expected a number, found null".
                throw new FormatException($"item {i}: {e.Message}");
            }
        }
        return items;
    }

    internal static JToken WriteItems(System.Collections.IEnumerable? values, ValueShape element, WriteContext context)
    {
        if (values is null) return JValue.CreateNull();
        var array = new JArray();
        foreach (var value in values) array.Add(element.Write(value, context));
        return array;
    }
}

/// <summary>An array of values of one shape; each instance gets its own array.</summary>
internal sealed class ArrayShape<T>(ValueShape element) : ValueShape
{
    public override Type ClrType => typeof(T[]);

    internal override object? Read(JsonElement token, ReadContext context) => ListShape<T>.ReadItems(token, element, context);

    internal override JToken Write(object? value, WriteContext context) => ListShape<T>.WriteItems((System.Collections.IEnumerable?)value, element, context);

    internal override object? Materialize(object? stored, BuildContext context)
    {
        if (stored is not System.Collections.IList items) return null;
        var array = new T[items.Count];
        for (var i = 0; i < array.Length; i++) array[i] = (T)element.Materialize(items[i], context)!;
        return array;
    }
}
