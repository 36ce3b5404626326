using Gantry.Lua;

namespace Gantry.Runtime;

/// <summary>
/// A manager created on first use and torn down, in <see cref="destroyQueue"/> order, when the game
/// stops. While the application is quitting, <see cref="Instance"/> creates nothing and answers null.
/// </summary>
public abstract class DestroyableSingleton<T> : IDestroyableSingleton where T : DestroyableSingleton<T>, new()
{
    public static T? Instance
    {
        get
        {
            var scope = RuntimeScope.Current;
            var stored = scope.GetSingleton<T>();
            if (stored is null && !scope.IsQuitting)
            {
                stored = new T();
                scope.SetSingleton(stored);
                DestroyableSingletonTracker.Add(stored);
                stored.OnCreated();
            }
            return stored;
        }
    }

    /// <summary>The manager, for framework code that cannot go on without it: raises a clear error once it is gone.</summary>
    [LuaHide]
    public static T Required =>
        Instance ?? throw new InvalidOperationException($"{typeof(T).Name} is gone: the application is quitting.");

    [LuaHide]
    public virtual int destroyQueue => DestroyQueue.Default;

    [LuaHide]
    public abstract void Destroy();

    /// <summary>
    /// Runs once, right after the manager is stored: work that builds scene objects or reaches other
    /// managers belongs here rather than in the constructor, because <see cref="Instance"/> already
    /// answers this manager (a constructor that reached it would make a second one).
    /// </summary>
    protected virtual void OnCreated()
    {
    }

    [LuaHide]
    public void ClearInstance() => RuntimeScope.Current.SetSingleton<T>(null);
}
