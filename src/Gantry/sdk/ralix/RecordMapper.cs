using System.Collections.Concurrent;
using System.Linq.Expressions;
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
    private static readonly ConcurrentDictionary<Type, Func<System.Collections.IList>> listMakers = new();

    /// <summary>The record; a misfit's message names its member from "reply" down, as in "reply.userInfo.isGuest is Int…".</summary>
    public static T Read<T>(JsonData node)
    {
        try
        {
            return (T)(Read(typeof(T), node) ?? throw Wrong(typeof(T), node));
        }
        catch (RecordMappingException e)
        {
            throw e.Within("reply");
        }
    }

    private static object? Read(Type type, JsonData node)
    {
        if (node.IsNone) return type.IsValueType ? throw Wrong(type, node) : null;
        if (type == typeof(JsonData)) return node;
        if (type == typeof(string)) return node.Type == JsonType.String ? node.Value : throw Wrong(type, node);
        if (type == typeof(bool)) return node.Type == JsonType.Boolean ? node.Value : throw Wrong(type, node);
        if (type == typeof(int)) return node.Type == JsonType.Int ? node.Value : throw Wrong(type, node);
        if (type == typeof(long)) return node.Type is JsonType.Int or JsonType.Long ? Convert.ToInt64(node.Value) : throw Wrong(type, node);
        if (type == typeof(double)) return node.Type is JsonType.Int or JsonType.Long or JsonType.Double ? Convert.ToDouble(node.Value) : throw Wrong(type, node);
        if (type.IsEnum) return node.Type == JsonType.Int ? Enum.ToObject(type, (int)node.Value!) : throw Wrong(type, node);
        if (type == typeof(Dictionary<string, string>)) return ReadTexts(node);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(type, node);
        return ReadRecord(type, node);
    }

    private static object ReadRecord(Type type, JsonData node)
    {
        if (!node.IsObject) throw Wrong(type, node);
        var shape = shapes.GetOrAdd(type, static type => new RecordShape(type));
        var record = shape.Make();
        foreach (var (key, value) in node.Members)
        {
            if (!shape.Fields.TryGetValue(key, out var field)) continue;
            try
            {
                field.Set(record, Read(field.Type, value));
            }
            catch (RecordMappingException e)
            {
                throw e.Within(key);
            }
        }

        return record;
    }

    private static object ReadList(Type type, JsonData node)
    {
        if (!node.IsArray) throw Wrong(type, node);
        var itemType = type.GetGenericArguments()[0];
        var list = listMakers.GetOrAdd(type, static type => Expression.Lambda<Func<System.Collections.IList>>(Expression.New(type)).Compile())();
        var index = 0;
        foreach (var item in node.Items)
        {
            try
            {
                list.Add(Read(itemType, item));
            }
            catch (RecordMappingException e)
            {
                throw e.Within($"[{index}]");
            }

            index++;
        }
        return list;
    }

    private static Dictionary<string, string> ReadTexts(JsonData node)
    {
        if (!node.IsObject) throw Wrong(typeof(Dictionary<string, string>), node);
        var texts = new Dictionary<string, string>(node.Count);
        foreach (var (key, value) in node.Members)
        {
            texts[key] = value.Type == JsonType.String ? (string)value.Value! : throw Wrong(typeof(string), value).Within(key);
        }
        return texts;
    }

    private static RecordMappingException Wrong(Type type, JsonData node) =>
        new($"is {(node.IsNone ? "null" : node.Type.ToString())}, which does not fill a {type.Name}.");

    /// <summary>A record type's public instance fields by name, with compiled setters, and how to make a blank one.</summary>
    private sealed class RecordShape
    {
        public RecordShape(Type type)
        {
            Make = type.GetConstructor(Type.EmptyTypes) is { } constructor
                ? Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(constructor), typeof(object))).Compile()
                : throw new RecordMappingException($"{type.Name} has no parameterless constructor to read a record into.");
            Fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(field => !field.IsInitOnly)
                .ToDictionary(field => field.Name, field => new FieldSlot(field.FieldType, Setter(type, field)));
        }

        public Func<object> Make { get; }

        public Dictionary<string, FieldSlot> Fields { get; }

        private static Action<object, object?> Setter(Type type, FieldInfo field)
        {
            var record = Expression.Parameter(typeof(object));
            var value = Expression.Parameter(typeof(object));
            var assign = Expression.Assign(Expression.Field(Expression.Convert(record, type), field), Expression.Convert(value, field.FieldType));
            return Expression.Lambda<Action<object, object?>>(assign, record, value).Compile();
        }
    }

    private sealed record FieldSlot(Type Type, Action<object, object?> Set);
}
