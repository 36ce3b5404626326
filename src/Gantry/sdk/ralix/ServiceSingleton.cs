using System.Runtime.CompilerServices;
using Gantry.Engine.Scene;
using Gantry.Sdk.Ostrel;

namespace Gantry.Sdk.Ralix;

/// <summary>
/// A lazily made manager, one per engine (code without an engine shares one), safe from any
/// thread: the fast path reads without a lock and the one construction happens under a lock of T's
/// own. A non-public constructor is used too.
/// </summary>
public abstract class ServiceSingleton<T> where T : ServiceSingleton<T>
{
    private static readonly object withoutEngine = new();
    private static readonly object creation = new();
    private static readonly ConditionalWeakTable<object, T> instances = new();

    public static T instance
    {
        get
        {
            var engine = EngineKey;
            if (instances.TryGetValue(engine, out var made)) return made;
            lock (creation)
            {
                LogUtils.D("Create Tuvo Service Singleton:" + typeof(T).Name);
                if (!instances.TryGetValue(engine, out made))
                {
                    made = (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
                    instances.Add(engine, made);
                }

                return made;
            }
        }
    }

    /// <summary>The one T when it was made already; null otherwise, making nothing.</summary>
    internal static T? existing => instances.TryGetValue(EngineKey, out var made) ? made : null;

    private static object EngineKey => (object?)SceneWorld.Current ?? withoutEngine;
}
