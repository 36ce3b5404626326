using Gantry.Runtime;

namespace Gantry.Lua;

/// <summary>
/// A destroyable singleton whose logic lives in a Lua table, with the same binding and function
/// cache as <see cref="LuaController"/> and the same global generation. At teardown it calls the
/// table's "onDestroy" (its queue comes before the Lua host's, so the state still exists).
/// </summary>
public abstract class LuaControllerSingleton<T> : DestroyableSingleton<T> where T : LuaControllerSingleton<T>, new()
{
    private readonly LuaTableBinding binding = new();

    [LuaHide]
    public static int _globalCacheGeneration => LuaController.globalCacheGeneration;

    public bool cacheEnabled
    {
        get => binding.CacheEnabled;
        set => binding.CacheEnabled = value;
    }

    [LuaHide]
    public LuaTable? _luaTable => binding.Table;

    [LuaHide]
    public bool _luaTableIsClass => binding.IsClass;

    [LuaHide]
    public int _cacheGeneration => binding.CacheGeneration;

    [LuaHide]
    public IReadOnlyDictionary<string, LuaFunction> _funcCache => binding.Cache;

    /// <inheritdoc cref="LuaController.BindLua"/>
    public void BindLua(LuaTable? luaTable, bool isClass) => binding.Bind(luaTable, isClass);

    public void ClearBind() => binding.ClearBind();

    public void ClearFuncCache() => binding.ClearCache();

    [LuaHide]
    public void CheckCacheGeneration() => binding.CheckCacheGeneration();

    [LuaHide]
    public LuaFunction? GetLuaFunction(string funcName) => binding.GetFunction(funcName);

    [LuaHide]
    public void CallLuaFunction(string funcName, params object?[] args) => binding.Call(funcName, args);

    [LuaHide]
    public override void Destroy() => OnDestroy();

    /// <summary>"onDestroy" on the table, then the table released and the cache emptied.</summary>
    [LuaHide]
    public virtual void OnDestroy() => binding.Destroy();
}
