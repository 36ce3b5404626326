/*
 * Matches script arguments to parameter types one by one: values that already fit pass unchanged,
 * finite doubles are converted to enums or numeric primitives, and anything else makes the match
 * fail.
 */
using System.Reflection;

namespace Gantry.Util;

/// <summary>Fits script values (numbers arrive as doubles) to constructor parameters and properties.</summary>
internal static class ArgumentConversion
{
    public static bool TryFit(ParameterInfo[] parameters, object?[] args, out object?[] fitted)
    {
        fitted = new object?[args.Length];
        // Counts must be equal, so optional parameters are not filled in.
        if (parameters.Length != args.Length) return false;
        for (var i = 0; i < args.Length; i++)
        {
            if (!TryConvert(args[i], parameters[i].ParameterType, out fitted[i])) return false;
        }
        return true;
    }

    public static bool TryConvert(object? value, Type target, out object? converted)
    {
        // Null for a nullable target, and a value already of the type, succeed with this
        // assignment alone.
        converted = value;
        if (value is null) return !target.IsValueType || Nullable.GetUnderlyingType(target) is not null;
        var type = Nullable.GetUnderlyingType(target) ?? target;
        if (type.IsInstanceOfType(value)) return true;
        if (value is not double number || !double.IsFinite(number)) return false;
        // Must come before the primitive test, which enum types fail; 2.9 becomes the member with
        // value 2, defined or not.
        if (type.IsEnum)
        {
            converted = Enum.ToObject(type, (long)number);
            return true;
        }
        if (!type.IsPrimitive || type == typeof(bool) || type == typeof(char) || type == typeof(nint) || type == typeof(nuint)) return false;
        // For a byte, 3.9 gives 3, while 300 overflows and is reported as no fit.
        try
        {
            // Integral targets truncate toward zero, as the binding layer converts numbers.
            converted = Convert.ChangeType(type == typeof(float) || type == typeof(double) ? number : Math.Truncate(number), type);
        }
        catch (OverflowException)
        {
            return false;
        }
        return true;
    }
}
