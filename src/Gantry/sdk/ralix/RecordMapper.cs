using System.Collections.Concurrent;
using System.Reflection;
using Gantry.Formats;

namespace Gantry.Sdk.Ralix;

/// <summary>
/// Fills a reply record from a JSON node, strictly: a member fills the public field of exactly its
/// name, members without a field are skipped, fields without a member keep their defaults. Nested
/// records come from objects, lists from arrays, text dictionaries from objects of texts, enums
/// from whole numbers; whole numbers also fill long and double fields. Any other kind, a fraction
/// for an integer or a number beyond an int, and null for a number or a flag, fail the whole read
/// with <see cref="RecordMappingException"/>; null leaves a text, list, record or node absent.
/// </summary>
internal static class RecordMapper
{
    private static readonly ConcurrentDictionary<Type, RecordShape> shapes = new();

    public static T Read<T>(JsonData node) => (T)(Read(typeof(T), node, "") ?? throw Wrong(typeof(T), node, ""));

    private static object? Read(Type type, JsonData node, string path)
    {
        if (node.IsNone) return type.IsValueType ? throw Wrong(type, node, path) : null;
        if (type == typeof(JsonData)) return node;
        if (type == typeof(string)) return node.Type == JsonType.String ? node.Value : throw Wrong(type, node, path);
        if (type == typeof(bool)) return node.Type == JsonType.Boolean ? node.Value : throw Wrong(type, node, path);
        if (type == typeof(int)) return node.Type == JsonType.Int ? node.Value : throw Wrong(type, node, path);
        if (type == typeof(long)) return node.Type is JsonType.Int or JsonType.Long ? Convert.ToInt64(node.Value) : throw Wrong(type, node, path);
        if (type == typeof(double)) return node.Type is JsonType.Int or JsonType.Long or JsonType.Double ? Convert.ToDouble(node.Value) : throw Wrong(type, node, path);
        if (type.IsEnum) return node.Type == JsonType.Int ? Enum.ToObject(type, (int)node.Value!) : throw Wrong(type, node, path);
        if (type == typeof(Dictionary<string, string>)) return ReadTexts(node, path);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(type, node, path);
        return ReadRecord(type, node, path);
    }

    private static object ReadRecord(Type type, JsonData node, string path)
    {
        if (!node.IsObject) throw Wrong(type, node, path);
        var shape = shapes.GetOrAdd(type, static type => new RecordShape(type));
        var record = shape.Make();
        foreach (var (key, value) in node.Members)
        {
            if (shape.Fields.TryGetValue(key, out var field)) field.SetValue(record, Read(field.FieldType, value, path + "." + key));
        }

        return record;
    }

    private static object ReadList(Type type, JsonData node, string path)
    {
        if (!node.IsArray) throw Wrong(type, node, path);
        var itemType = type.GetGenericArguments()[0];
        var list = (System.Collections.IList)Activator.CreateInstance(type, node.Count)!;
        var index = 0;
        foreach (var item in node.Items) list.Add(Read(itemType, item, $"{path}[{index++}]"));
        return list;
    }

    private static Dictionary<string, string> ReadTexts(JsonData node, string path)
    {
        if (!node.IsObject) throw Wrong(typeof(Dictionary<string, string>), node, path);
        var texts = new Dictionary<string, string>(node.Count);
        foreach (var (key, value) in node.Members) texts[key] = (string)Read(typeof(string), value, path + "." + key)!;
        return texts;
    }

    private static RecordMappingException Wrong(Type type, JsonData node, string path) =>
        new($"{(path.Length == 0 ? "The reply" : path.TrimStart('.'))} is {(node.IsNone ? "null" : node.Type.ToString())}, which does not fill a {type.Name}.");

    /// <summary>A record type's public instance fields by name, and how to make a blank one.</summary>
    private sealed class RecordShape
    {
        public RecordShape(Type type)
        {
            Make = type.GetConstructor(Type.EmptyTypes) is { } constructor
                ? () => constructor.Invoke(null)
                : throw new RecordMappingException($"{type.Name} has no parameterless constructor to read a record into.");
            Fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(field => !field.IsInitOnly).ToDictionary(field => field.Name);
        }

        public Func<object> Make { get; }

        public Dictionary<string, FieldInfo> Fields { get; }
    }
}
