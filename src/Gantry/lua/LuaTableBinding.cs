namespace Gantry.Lua;

/// <summary>
/// A bound Lua table with a cache of the functions looked up in it, emptied when the global
/// generation (<see cref="LuaController.globalCacheGeneration"/>) moves past its own. Shared by the
/// Lua-bound component and the Lua-bound singleton.
/// </summary>
internal sealed class LuaTableBinding
{
    private readonly Dictionary<string, LuaFunction> cache = new(StringComparer.Ordinal);
    private int cacheGeneration = -1;

    public LuaTable? Table { get; private set; }

    /// <summary>When true, the table is passed as the first argument (self) of every call.</summary>
    public bool IsClass { get; private set; }

    public bool CacheEnabled { get; set; } = true;

    public int CacheGeneration => cacheGeneration;

    public IReadOnlyDictionary<string, LuaFunction> Cache => cache;

    /// <summary>Binds a table. An earlier table is released and the cache emptied, so nothing of the old table stays callable.</summary>
    public void Bind(LuaTable? table, bool isClass)
    {
        if (!ReferenceEquals(Table, table)) Table?.Dispose();
        ClearCache();
        Table = table;
        IsClass = isClass;
    }

    public void ClearBind()
    {
        Table?.Dispose();
        Table = null;
    }

    public void ClearCache()
    {
        foreach (var function in cache.Values) function.Dispose();
        cache.Clear();
    }

    public void CheckCacheGeneration()
    {
        var global = LuaController.globalCacheGeneration;
        if (cacheGeneration >= global) return;
        ClearCache();
        cacheGeneration = global;
    }

    /// <summary>
    /// The function under <paramref name="name"/>, from the cache or the table; any other value
    /// counts as none and misses are not cached. A function returned from the cache belongs to it;
    /// one looked up with the cache off belongs to the caller.
    /// </summary>
    public LuaFunction? GetFunction(string name)
    {
        if (CacheEnabled)
        {
            CheckCacheGeneration();
            if (cache.TryGetValue(name, out var cached))
            {
                if (cached.IsAlive) return cached;
                cache.Remove(name);
            }
        }
        if (Table is not { IsAlive: true } table) return null;
        var function = table.GetFunction(name);
        if (function is not null && CacheEnabled) cache[name] = function;
        return function;
    }

    /// <summary>Calls the function when it exists, with the table first when bound as a class; a missing one is skipped.</summary>
    public void Call(string name, object?[] args)
    {
        var function = GetFunction(name);
        if (function is null) return;
        try
        {
            function.Call(IsClass ? [Table, .. args] : args);
        }
        finally
        {
            if (!cache.ContainsValue(function)) function.Dispose();
        }
    }

    /// <summary>The destroy step: "onDestroy", then the table released and the cache emptied, even when "onDestroy" fails.</summary>
    public void Destroy()
    {
        try
        {
            Call("onDestroy", []);
        }
        finally
        {
            ClearBind();
            ClearCache();
        }
    }
}
