/*
 * Deep-copies an object graph by recursion. Copy hands back null and kept types unchanged, then
 * anything already in the copies map, and sends the rest to CopyArray or CopyFields, which call
 * Copy again for each element or instance field. The map lives as long as the copier, so a second
 * Copy on one instance reuses earlier results.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Gantry.Util;

/// <summary>Copies an object graph field by field, each object once.</summary>
internal sealed class ObjectGraphCopier
{
    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);

    public object? Copy(object? original)
    {
        if (original is null || IsKeptAsIs(original.GetType())) return original;
        if (copies.TryGetValue(original, out var done)) return done;
        return original is Array array ? CopyArray(array) : CopyFields(original);
    }

    /// <summary>
    /// Delegates and reflection objects stay shared, so a copied delegate field still calls its
    /// original target.
    /// </summary>
    private static bool IsKeptAsIs(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
        || typeof(MemberInfo).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type) || type.IsPointer;

    private Array CopyArray(Array original)
    {
        var lengths = Enumerable.Range(0, original.Rank).Select(original.GetLength).ToArray();
        var lowerBounds = Enumerable.Range(0, original.Rank).Select(original.GetLowerBound).ToArray();
        var copy = Array.CreateInstance(original.GetType().GetElementType()!, lengths, lowerBounds);
        // Registered before the elements are copied, so an array that contains itself finds this
        // copy instead of recursing forever.
        copies[original] = copy;
        var index = new int[original.Rank];
        for (var flat = 0; flat < original.Length; flat++)
        {
            var remainder = flat;
            for (var dimension = original.Rank - 1; dimension >= 0; dimension--)
            {
                // Turns the flat position into indices, last dimension fastest: in a zero-based
                // 2x3 array, flat 4 gives [1, 1].
                index[dimension] = lowerBounds[dimension] + remainder % lengths[dimension];
                remainder /= lengths[dimension];
            }
            copy.SetValue(Copy(original.GetValue(index)), index);
        }
        return copy;
    }

    private object CopyFields(object original)
    {
        // No constructor or field initializer runs; the loop below supplies the state.
        var copy = RuntimeHelpers.GetUninitializedObject(original.GetType());
        copies[original] = copy;
        foreach (var field in GantryUtils.GetAllFields(original.GetType()).Where(field => !field.IsStatic))
        {
            field.SetValue(copy, Copy(field.GetValue(original)));
        }
        return copy;
    }
}
