using System.Globalization;

namespace Gantry.Engine.Android;

internal static class JavaResult
{
    /// <summary>A Java result as the C# type asked for; numbers widen or narrow as JNI's typed calls do, anything else must match.</summary>
    public static T As<T>(object? value, string className, string method)
    {
        if (value is T typed) return typed;
        if (value is null && default(T) is null) return default!;
        if (value is IConvertible && typeof(T) is { IsPrimitive: true } target && value is not bool && target != typeof(bool))
            return (T)Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        throw new JavaException($"{className}.{method} returned {value?.GetType().Name ?? "null"}, not {typeof(T).Name}.");
    }
}
