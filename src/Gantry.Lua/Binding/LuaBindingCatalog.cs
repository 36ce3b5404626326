namespace Gantry.Lua.Binding;

/// <summary>
/// Every generated binding table of the assemblies loaded so far. Each assembly's generated
/// <c>LuaBindings</c> class adds its tables here from a module initializer.
/// </summary>
public static class LuaBindingCatalog
{
    private static readonly List<LuaClassBinding> all = [];
    private static readonly object gate = new();

    public static void Add(IEnumerable<LuaClassBinding> bindings)
    {
        lock (gate) all.AddRange(bindings);
    }

    public static IReadOnlyList<LuaClassBinding> All
    {
        get
        {
            lock (gate) return all.ToArray();
        }
    }
}
