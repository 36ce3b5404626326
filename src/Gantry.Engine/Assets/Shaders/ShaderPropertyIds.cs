using System.Collections.Concurrent;

namespace Gantry.Engine.Assets.Shaders;

/// <summary>
/// Numbers for shader property names: the same name gets the same id for the rest of the run,
/// whichever material or shader asks, so callers can look a name up once and keep the id.
/// </summary>
public static class ShaderPropertyIds
{
    private static readonly ConcurrentDictionary<string, int> ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> names = new();
    private static int next;

    public static int Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return ids.GetOrAdd(name, static key =>
        {
            var id = Interlocked.Increment(ref next);
            names[id] = key;
            return id;
        });
    }

    /// <summary>The name an id was made for, or null for a number no name was given.</summary>
    public static string? NameOf(int id) => names.GetValueOrDefault(id);
}
