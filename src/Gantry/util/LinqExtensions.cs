namespace Gantry.Util;

/// <summary>Sequence helpers the standard query operators lack.</summary>
public static class LinqExtensions
{
    /// <summary>Calls <paramref name="action"/> on every element at once, in order, and hands back the same sequence for chaining.</summary>
    public static IEnumerable<T> ForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in source) action(item);
        return source;
    }
}
