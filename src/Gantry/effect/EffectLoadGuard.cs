using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Effect;

/// <summary>
/// The effect templates being cloned on this thread now. A template that asks for itself again
/// while it is cloned (a player or loader inside it with its own path, directly or through other
/// effects) would nest without end until the stack overflows, so that inner request is refused.
/// </summary>
internal static class EffectLoadGuard
{
    [ThreadStatic]
    private static HashSet<string>? loading;

    /// <summary>The clone <paramref name="load"/> makes of <paramref name="path"/>; null, with an error line, while that path is being cloned already.</summary>
    public static SceneObject? Load(string? path, Func<SceneObject?> load, EngineObject context)
    {
        if (string.IsNullOrEmpty(path)) return load();
        loading ??= [];
        var key = path.TrimStart('/', '\\').ToLowerInvariant();
        if (!loading.Add(key))
        {
            EngineLog.Error($"Effect {path} is not loaded inside itself: its template holds a player or loader of itself", context);
            return null;
        }
        try
        {
            return load();
        }
        finally
        {
            loading.Remove(key);
        }
    }
}
