using System.Collections.Concurrent;
using Gantry.Engine.Core;

namespace Gantry.Engine.Serialization.Types;

/// <summary>Finds the shape of a field's value type; looked up once, when the field is registered.</summary>
internal static class Shapes
{
    private static readonly ConcurrentDictionary<Type, ValueShape> cache = new();

    public static ValueShape Of(Type type) => cache.GetOrAdd(type, Create);

    private static ValueShape Create(Type type)
    {
        if (ScalarShapes.ByType.TryGetValue(type, out var scalar)) return scalar;
        if (type.IsEnum) return new EnumShape(type);
        if (type.IsArray && type.GetArrayRank() == 1) return Generic(typeof(ArrayShape<>), type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return Generic(typeof(ListShape<>), type.GetGenericArguments()[0]);
        // A read-only list field is stored as a list and given an array of its own.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(IReadOnlyList<>)) return Generic(typeof(ArrayShape<>), type.GetGenericArguments()[0]);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return Dictionary(type.GetGenericArguments());
        if (typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface) return new ReferenceShape(type);
        // An abstract record type holds instances of its registered subclasses.
        if (type.IsClass) return new RecordShape(type);
        throw new ArgumentException($"Fields of type {type.Name} cannot be serialized.");
    }

    private static ValueShape Dictionary(Type[] keyAndValue)
    {
        if (keyAndValue[0] != typeof(string) && keyAndValue[0] != typeof(int) && keyAndValue[0] != typeof(long))
            throw new ArgumentException($"Dictionaries keyed by {keyAndValue[0].Name} cannot be serialized; keys are texts or integers.");
        return (ValueShape)Activator.CreateInstance(typeof(DictionaryShape<,>).MakeGenericType(keyAndValue), Of(keyAndValue[1]))!;
    }

    private static ValueShape Generic(Type shapeDefinition, Type element) =>
        (ValueShape)Activator.CreateInstance(shapeDefinition.MakeGenericType(element), Of(element))!;
}
