namespace Gantry.Lua.Binding;

/// <summary>
/// A bound field or property by its C# name, with its type and boxed accessors written by the
/// generator (no reflection). The instance argument is ignored for static members.
/// </summary>
public sealed class LuaValueMember(string name, Type valueType, bool isStatic, Func<object?, object?> get,
    Action<object?, object?>? set)
{
    public string Name { get; } = name;

    public Type ValueType { get; } = valueType;

    public bool IsStatic { get; } = isStatic;

    public bool CanWrite => set is not null;

    public object? GetValue(object? instance) => get(instance);

    /// <summary>Stores a value already of <see cref="ValueType"/>; a read-only member throws.</summary>
    public void SetValue(object? instance, object? value)
    {
        if (set is null) throw new InvalidOperationException($"{Name} is read-only");
        set(instance, value);
    }
}
