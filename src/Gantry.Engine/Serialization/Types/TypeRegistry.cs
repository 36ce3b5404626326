using System.Collections.Concurrent;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Serialization.Types;

/// <summary>
/// The process-wide table of serializable types: components, records and data assets, each under
/// the name templates use. Register once at start-up; registering the same name for the same type
/// again is harmless (fields already declared are kept), another type under a taken name is refused.
/// </summary>
public static class TypeRegistry
{
    private static readonly object gate = new();
    private static readonly ConcurrentDictionary<string, SerializableType> byName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, SerializableType> byClrType = new();
    private static readonly ConcurrentDictionary<Type, SerializableType> unregistered = new();

    public static TypeBuilder<T> Component<T>(string name) where T : Component, new() => Component(name, static () => new T());

    public static TypeBuilder<T> Component<T>(string name, Func<T> create) where T : Component
    {
        if (typeof(Transform).IsAssignableFrom(typeof(T))) throw new ArgumentException("Transforms are stored with their object, not as components.");
        return Register<T>(name, SerializableKind.Component, create);
    }

    public static TypeBuilder<T> Record<T>(string name) where T : class, new() => Register<T>(name, SerializableKind.Record, static () => new T());

    public static TypeBuilder<T> DataAsset<T>(string name) where T : DataAsset, new() => Register<T>(name, SerializableKind.DataAsset, static () => new T());

    public static SerializableType? Find(string name) => byName.GetValueOrDefault(name);

    public static SerializableType? FindByClrType(Type type) => byClrType.GetValueOrDefault(type);

    /// <summary>
    /// The descriptor of a live component's type. An unregistered type gets one with no fields, so
    /// its clones are made with default values.
    /// </summary>
    internal static SerializableType ForComponent(Type type) =>
        FindByClrType(type) ?? unregistered.GetOrAdd(type, static t => new SerializableType(t.Name, t, SerializableKind.Component, () => Activator.CreateInstance(t)!));

    private static TypeBuilder<T> Register<T>(string name, SerializableKind kind, Func<T> create) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(create);
        lock (gate)
        {
            if (byName.TryGetValue(name, out var existing))
            {
                if (existing.ClrType != typeof(T) || existing.Kind != kind) throw new ArgumentException($"The name '{name}' is already registered for {existing.ClrType.Name}.");
                return new TypeBuilder<T>(existing, replay: true);
            }
            if (byClrType.TryGetValue(typeof(T), out var other)) throw new ArgumentException($"{typeof(T).Name} is already registered as '{other.Name}'.");
            var type = new SerializableType(name, typeof(T), kind, create);
            byClrType[typeof(T)] = type;
            byName[name] = type;
            return new TypeBuilder<T>(type, replay: false);
        }
    }
}
