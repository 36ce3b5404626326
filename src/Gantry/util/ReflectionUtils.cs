using System.Globalization;
using Gantry.Lua;
using Gantry.Lua.Binding;

namespace Gantry.Util;

/// <summary>
/// Lets Lua read and write a field or property of a framework object by name, converting the value
/// to the member's type. It works on the binding layer's description of registered types (each
/// bound field and property with its type and boxed accessors), so it reaches only what is exposed
/// to Lua, never an arbitrary .NET type. A member handle is a <see cref="LuaValueMember"/>.
/// </summary>
[LuaExport]
public static class ReflectionUtils
{
    /// <summary>True when a registered type of that full name exposes a member of that name.</summary>
    public static bool IsMemberExist(string className, string memberName) =>
        LuaBindingCatalog.Find(className)?.HasMember(memberName) ?? false;

    /// <summary>The bound field or property of that name on the type or its registered base types; null when there is none.</summary>
    public static LuaValueMember? GetFieldOrProp(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        for (var current = type; current is not null; current = current.BaseType)
        {
            if (current.FullName is { } fullName && LuaBindingCatalog.Find(fullName) is { } binding
                && binding.Type == current && binding.FindValue(name) is { } member)
                return member;
        }
        return null;
    }

    /// <summary>The member's value on <paramref name="instance"/>; null for no member. Described members take no index, so an index other than -1 is an error.</summary>
    public static object? GetFieldOrPropValue(object? member, object? instance, int index)
    {
        if (member is not LuaValueMember value) return null;
        RequireNoIndex(value, index);
        return value.GetValue(instance);
    }

    /// <summary>Stores <paramref name="value"/> unconverted; does nothing for no member. A failed store reaches the caller.</summary>
    public static void SetFieldOrPropValue(object? member, object? instance, object? value, int index)
    {
        if (member is not LuaValueMember target) return;
        RequireNoIndex(target, index);
        target.SetValue(instance, value);
    }

    public static Type? GetFieldOrPropType(object? member) => (member as LuaValueMember)?.ValueType;

    public static object? GetFieldOrPropValueByName(object? obj, string memberName) =>
        obj is null || GetFieldOrProp(obj.GetType(), memberName) is not { } member ? null : member.GetValue(obj);

    /// <summary>Converts and stores; false when the conversion or the store fails, true otherwise and for no member.</summary>
    public static bool SetFieldOrPropValue(object? obj, object? member, object? value)
    {
        if (member is not LuaValueMember target) return true;
        try
        {
            target.SetValue(obj, ConvertToType(value, target.ValueType));
            return true;
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException or InvalidOperationException or NullReferenceException)
        {
            return false;
        }
    }

    /// <summary>
    /// The value as <paramref name="type"/>: a nullable type takes the conversion to its underlying
    /// type; otherwise the general conversion between numbers, booleans and strings, in the
    /// invariant culture. A value that cannot be converted throws.
    /// </summary>
    public static object? ConvertToType(object? value, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (value is null)
        {
            if (target != type || !type.IsValueType) return null;
            throw new InvalidCastException($"nil cannot become a {type.Name}");
        }
        if (target.IsInstanceOfType(value)) return value;
        if (target.IsEnum) return Enum.ToObject(target, Convert.ChangeType(value, Enum.GetUnderlyingType(target), CultureInfo.InvariantCulture));
        return Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
    }

    public static bool SetFieldOrPropValueByName(object? obj, string memberName, object? value) =>
        obj is not null && GetFieldOrProp(obj.GetType(), memberName) is { } member && SetFieldOrPropValue(obj, member, value);

    private static void RequireNoIndex(LuaValueMember member, int index)
    {
        if (index != -1) throw new ArgumentException($"{member.Name} takes no index", nameof(index));
    }
}
