/*
 * Reflects over a behaviour type to find its per-frame overrides and caches the answer as flags by
 * type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gantry.Engine.Scene;

/// <summary>Which per-frame callbacks a behaviour type overrides, found once per type, so the loop only calls real work.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

internal static class BehaviourCallbackTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> table = new();

    /// <summary>
    /// Threads racing on a new type may both run Inspect, but its result depends only on the type,
    /// so either can be stored.
    /// </summary>
    public static BehaviourCallbacks For(Type type) => table.GetOrAdd(type, Inspect);

    private static BehaviourCallbacks Inspect(Type type)
    {
        // Overriding Update and FixedUpdate gives 1 | 4 = 5.
        var found = BehaviourCallbacks.None;
        if (Overrides(type, "Update")) found |= BehaviourCallbacks.Update;
        if (Overrides(type, "LateUpdate")) found |= BehaviourCallbacks.LateUpdate;
        if (Overrides(type, "FixedUpdate")) found |= BehaviourCallbacks.FixedUpdate;
        return found;
    }

    /// <summary>
    /// An inherited method still reports Behaviour as its declaring type; the empty parameter list
    /// keeps overloads from matching.
    /// </summary>
    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
