using Gantry.Config;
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
            }
            return stored;
        }
    }

    [LuaHide]
    public virtual int destroyQueue => GameConfig.DestroyQueue.Default;

    [LuaHide]
    public abstract void Destroy();

    [LuaHide]
    public void ClearInstance() => RuntimeScope.Current.SetSingleton<T>(null);
}
