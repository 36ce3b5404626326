namespace Gantry.Engine.Serialization.Types;

/// <summary>Declares the serialized fields of a registered type, in the order they are stored.</summary>
public sealed class TypeBuilder<T> where T : class
{
    private readonly bool replay;

    internal TypeBuilder(SerializableType type, bool replay)
    {
        Type = type;
        this.replay = replay;
    }

    public SerializableType Type { get; }

    /// <summary>
    /// Adds a field under its declared name. The value type decides the stored form: numbers,
    /// booleans, text, vectors, colours, rects, enumerations, lists and arrays, registered records,
    /// references to objects and components of the same template, and assets (by path).
    /// </summary>
    public TypeBuilder<T> Field<TValue>(string name, Func<T, TValue> getter, Action<T, TValue> setter)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        Type.AddField(new FieldDescriptor<T, TValue>(name, Shapes.Of(typeof(TValue)), getter, setter), replay);
        return this;
    }
}
