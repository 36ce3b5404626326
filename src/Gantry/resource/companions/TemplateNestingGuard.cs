using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Resource.Companions;

/// <summary>
/// The templates being cloned on this thread now. A template that asks for itself again while it is
/// cloned (a loader or effect player inside it with its own path, directly or through other
/// templates) would nest without end until the stack overflows, so that inner request is refused.
/// </summary>
internal static class TemplateNestingGuard
{
    [ThreadStatic]
    private static HashSet<string>? cloning;

    /// <summary>The clone <paramref name="clone"/> makes of <paramref name="path"/>; null, with an error line, while that path is being cloned already.</summary>
    public static T? Clone<T>(string? path, Func<T?> clone, EngineObject context) where T : class
    {
        if (string.IsNullOrEmpty(path)) return clone();
        cloning ??= new HashSet<string>(StringComparer.Ordinal);
        var key = path.TrimStart('/', '\\').ToLowerInvariant();
        if (!cloning.Add(key))
        {
            EngineLog.Error($"{path} is not loaded inside itself: its template holds a loader or player of itself", context);
            return null;
        }
        try
        {
            return clone();
        }
        finally
        {
            cloning.Remove(key);
        }
    }
}
