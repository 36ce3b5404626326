using System.Reflection;
using Gantry.Engine.Core;

namespace Gantry.Util;

/// <summary>
/// Sets a property or field chosen by name from a script, limited to a list the owning type
/// gives: a script never reaches a member that is not on the list.
/// </summary>
public static class NamedProperties
{
    /// <summary>
    /// Sets the listed member <paramref name="key"/> of <paramref name="target"/> to the value,
    /// converted to the member's type; false (with a warning) for a name off the list. A value
    /// that cannot be converted raises an error naming key and value.
    /// </summary>
    public static bool Set(object target, IReadOnlySet<string> allowed, string? key, object? value)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        if (key is null || !allowed.Contains(key))
        {
            EngineLog.Warning($"{type.Name}: \"{key}\" is not a property that can be set by name");
            return false;
        }
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
        var property = type.GetProperty(key, flags);
        var field = property is null ? type.GetField(key, flags) : null;
        var memberType = property?.PropertyType ?? field?.FieldType
            ?? throw new InvalidOperationException($"{type.Name} lists \"{key}\" but has no such member");
        if (!ArgumentConversion.TryConvert(value, memberType, out var converted))
            throw new ArgumentException($"SetParam: cannot set \"{key}\" to {value ?? "nil"}: it does not convert to {memberType.Name}");
        if (property is not null) property.SetValue(target, converted);
        else field!.SetValue(target, converted);
        return true;
    }
}
