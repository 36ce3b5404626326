using Gantry.Engine.Core;

namespace Gantry.Runtime;

/// <summary>The registry of destroyable singletons and their ordered teardown.</summary>
public static class DestroyableSingletonTracker
{
    public static void Add(IDestroyableSingleton obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        RuntimeScope.Current.Destroyables.Add(obj);
    }

    /// <summary>
    /// Empties the registry, then clears and destroys every singleton it held by ascending
    /// <see cref="IDestroyableSingleton.destroyQueue"/>. A singleton that fails is logged and skipped:
    /// the rest are still torn down, and nothing escapes to the caller.
    /// </summary>
    public static void DestroyAll() => DestroyAll(RuntimeScope.Current);

    internal static void DestroyAll(RuntimeScope scope)
    {
        var registered = scope.Destroyables.ToArray();
        scope.Destroyables.Clear();
        foreach (var singleton in registered.OrderBy(QueueOf))
        {
            try
            {
                singleton.ClearInstance();
                singleton.Destroy();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    private static int QueueOf(IDestroyableSingleton singleton)
    {
        try
        {
            return singleton.destroyQueue;
        }
        catch (Exception e)
        {
            // A rank that cannot be read must not stop the teardown; such a singleton goes last.
            EngineLog.Exception(e);
            return int.MaxValue;
        }
    }
}
