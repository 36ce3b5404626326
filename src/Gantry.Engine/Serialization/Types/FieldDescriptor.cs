namespace Gantry.Engine.Serialization.Types;

/// <summary>One serialized field of a registered type: its declared name, its shape, and typed access.</summary>
public abstract class FieldDescriptor(string name, ValueShape shape)
{
    public string Name { get; } = name;

    public ValueShape Shape { get; } = shape;

    /// <summary>The field's live value on <paramref name="owner"/>, for writers of other forms (a Lua export).</summary>
    public object? ValueOf(object owner) => Get(owner);

    internal abstract object? Get(object owner);

    internal abstract void Set(object owner, object? value);
}

internal sealed class FieldDescriptor<TOwner, TValue>(string name, ValueShape shape, Func<TOwner, TValue> getter, Action<TOwner, TValue> setter)
    : FieldDescriptor(name, shape)
{
    internal override object? Get(object owner) => getter((TOwner)owner);

    internal override void Set(object owner, object? value) => setter((TOwner)owner, (TValue)value!);
}
