using System.Runtime.CompilerServices;
using Gantry.Engine.App;
using Gantry.Engine.Scene;

namespace Gantry.Runtime;

/// <summary>
/// The application-wide state of the runtime core: the quitting flag, the registered runner, the
/// teardown registry, the stored singletons, the values of every <see cref="EngineSlot{T}"/> and the
/// captured main-thread context. It is held once
/// per engine instance (per scene world): the desktop program runs one engine, so there it is
/// simply process-wide; tests boot one engine each, so singletons never leak from one test into
/// another, even when tests run in parallel. Code that runs without an engine shares one set.
/// Main thread only, except <see cref="MainContext"/>, which is written once and read by any thread.
/// </summary>
internal sealed class RuntimeScope
{
    private static readonly ConditionalWeakTable<SceneWorld, RuntimeScope> byWorld = new();
    private static readonly RuntimeScope withoutEngine = new();
    private readonly Dictionary<Type, object> singletons = [];
    private readonly Dictionary<object, object> slots = [];
    private readonly HashSet<Type> forgottenOnQuit = [];
    private volatile SynchronizationContext? mainContext;

    /// <summary>The scope of the engine the calling code runs in.</summary>
    public static RuntimeScope Current => Of(SceneWorld.Current);

    /// <summary>True when the calling thread carries an engine (it flows with the execution context).</summary>
    public static bool HasEngine => SceneWorld.Current is not null;

    public bool IsQuitting { get; set; }

    public CoreRunner? Runner { get; set; }

    /// <summary>What a stopping game tells its scripts first; the Lua host sets it, so the runner names no layer above it.</summary>
    public Action? GameStopHook { get; set; }

    /// <summary>The destroyable singletons in registration order.</summary>
    public List<IDestroyableSingleton> Destroyables { get; } = [];

    public SynchronizationContext? MainContext
    {
        get => mainContext;
        set => mainContext = value;
    }

    public static RuntimeScope Of(SceneWorld? world) =>
        world is null ? withoutEngine : byWorld.GetValue(world, static _ => new RuntimeScope());

    public T? GetSingleton<T>() where T : class =>
        singletons.TryGetValue(typeof(T), out var stored) ? (T)stored : null;

    public T GetOrCreateSingleton<T>() where T : class, new()
    {
        var stored = GetSingleton<T>();
        if (stored is null)
        {
            stored = new T();
            SetSingleton(stored);
        }
        return stored;
    }

    /// <summary>Makes the application's quitting notification forget the stored <typeparamref name="T"/>; subscribes once per type.</summary>
    public void ForgetOnQuit<T>() where T : class
    {
        var application = Application.Current;
        if (application is null || !forgottenOnQuit.Add(typeof(T))) return;
        application.Quitting += () => SetSingleton<T>(null);
    }

    public void SetSingleton<T>(T? value) where T : class
    {
        if (value is null) singletons.Remove(typeof(T));
        else singletons[typeof(T)] = value;
    }

    /// <summary>This engine's box for <paramref name="slot"/>, made with the slot's initial value on first use.</summary>
    internal StrongBox<T> Box<T>(EngineSlot<T> slot)
    {
        if (!slots.TryGetValue(slot, out var box)) slots[slot] = box = new StrongBox<T>(slot.Initial());
        return (StrongBox<T>)box;
    }
}
