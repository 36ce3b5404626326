using Gantry.Engine.Scene;
using Gantry.Runtime;

namespace Gantry.Lua;

/// <summary>
/// A component whose logic lives in a Lua table, with a cache of the functions looked up in it.
/// Lua empties every cache at once by moving the global generation on
/// (<see cref="AddCacheGeneration"/>); each controller notices on its next lookup.
/// </summary>
[LuaExport(MarkedOnly = true)]
public class LuaController : Behaviour
{
    private readonly LuaTableBinding binding = new();

    /// <summary>Components are added to scene objects, never made from Lua.</summary>
    public LuaController()
    {
    }

    private static readonly EngineSlot<int> cacheGeneration = new(() => 0);

    /// <summary>The generation every cache must have reached (one counter per engine).</summary>
    public static int globalCacheGeneration
    {
        get => cacheGeneration.Value;
        private set => cacheGeneration.Value = value;
    }

    /// <summary>When false the cache is neither read nor filled.</summary>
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

    [LuaMember]
    public static void AddCacheGeneration() => globalCacheGeneration++;

    [LuaMember]
    public static LuaController? GetController(SceneObject? gameObject) => IsAlive(gameObject) ? gameObject!.GetComponent<LuaController>() : null;

    [LuaMember]
    public static LuaController? GetController(Transform? transform) => IsAlive(transform) ? GetController(transform!.SceneObject) : null;

    /// <summary>Binds a table; a table bound before is released and the cache emptied.</summary>
    [LuaMember]
    public void BindLua(LuaTable? luaTable, bool isClass) => binding.Bind(luaTable, isClass);

    [LuaMember]
    public void ClearBind() => binding.ClearBind();

    [LuaMember]
    public void ClearFuncCache() => binding.ClearCache();

    public void CheckCacheGeneration() => binding.CheckCacheGeneration();

    /// <inheritdoc cref="LuaTableBinding.GetFunction"/>
    public LuaFunction? GetLuaFunction(string funcName) => binding.GetFunction(funcName);

    /// <summary>Calls the table's function with these arguments (the table first when bound as a class); a missing one is skipped.</summary>
    public void CallLuaFunction(string funcName, params object?[] args) => binding.Call(funcName, args);

    protected override void OnDestroy() => binding.Destroy();
}
