using Gantry.Runtime;

namespace Gantry.Lua;

/// <summary>
/// A destroyable singleton whose logic lives in a Lua table, with the same binding and function
/// cache as <see cref="LuaController"/> and the same global generation. At teardown it calls the
/// table's "onDestroy" (its queue comes before the Lua host's, so the state still exists).
/// </summary>
[LuaExport(MarkedOnly = true)]
public abstract class LuaControllerSingleton<T> : DestroyableSingleton<T> where T : LuaControllerSingleton<T>, new()
{
    private readonly LuaTableBinding binding = new();

    public static int _globalCacheGeneration => LuaController.globalCacheGeneration;

    [LuaMember]
    public bool cacheEnabled
    {
        get => binding.CacheEnabled;
        set => binding.CacheEnabled = value;
    }

    public LuaTable? _luaTable => binding.Table;

    public bool _luaTableIsClass => binding.IsClass;

    public int _cacheGeneration => binding.CacheGeneration;

    public IReadOnlyDictionary<string, LuaFunction> _funcCache => binding.Cache;

    /// <inheritdoc cref="LuaController.BindLua"/>
    [LuaMember]
    public void BindLua(LuaTable? luaTable, bool isClass) => binding.Bind(luaTable, isClass);

    [LuaMember]
    public void ClearBind() => binding.ClearBind();

    [LuaMember]
    public void ClearFuncCache() => binding.ClearCache();

    public void CheckCacheGeneration() => binding.CheckCacheGeneration();

    public LuaFunction? GetLuaFunction(string funcName) => binding.GetFunction(funcName);

    public void CallLuaFunction(string funcName, params object?[] args) => binding.Call(funcName, args);

    public override void Destroy() => OnDestroy();

    /// <summary>"onDestroy" on the table, then the table released and the cache emptied.</summary>
    public virtual void OnDestroy() => binding.Destroy();
}