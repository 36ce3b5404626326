using Gantry.Engine.Scene;
using Gantry.Runtime;

namespace Gantry.Lua;

/// <summary>
/// A component whose logic lives in a Lua table, with a cache of the functions looked up in it.
/// Lua empties every cache at once by moving the global generation on
/// (<see cref="AddCacheGeneration"/>); each controller notices on its next lookup.
/// </summary>
[LuaExport]
public class LuaController : Behaviour
{
    private readonly LuaTableBinding binding = new();

    /// <summary>Components are added to scene objects, never made from Lua.</summary>
    [LuaHide]
    public LuaController()
    {
    }

    private static readonly EngineSlot<int> cacheGeneration = new(() => 0);

    /// <summary>The generation every cache must have reached (one counter per engine).</summary>
    [LuaHide]
    public static int globalCacheGeneration
    {
        get => cacheGeneration.Value;
        private set => cacheGeneration.Value = value;
    }

    /// <summary>When false the cache is neither read nor filled.</summary>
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

    public static void AddCacheGeneration() => globalCacheGeneration++;

    public static LuaController? GetController(SceneObject? gameObject) => IsAlive(gameObject) ? gameObject!.GetComponent<LuaController>() : null;

    public static LuaController? GetController(Transform? transform) => IsAlive(transform) ? GetController(transform!.SceneObject) : null;

    /// <summary>Binds a table; a table bound before is released and the cache emptied.</summary>
    public void BindLua(LuaTable? luaTable, bool isClass) => binding.Bind(luaTable, isClass);

    public void ClearBind() => binding.ClearBind();

    public void ClearFuncCache() => binding.ClearCache();

    [LuaHide]
    public void CheckCacheGeneration() => binding.CheckCacheGeneration();

    /// <inheritdoc cref="LuaTableBinding.GetFunction"/>
    [LuaHide]
    public LuaFunction? GetLuaFunction(string funcName) => binding.GetFunction(funcName);

    /// <summary>Calls the table's function with these arguments (the table first when bound as a class); a missing one is skipped.</summary>
    [LuaHide]
    public void CallLuaFunction(string funcName, params object?[] args) => binding.Call(funcName, args);

    protected override void OnDestroy() => binding.Destroy();
}
