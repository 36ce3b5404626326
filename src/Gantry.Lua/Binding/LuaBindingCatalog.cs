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

    /// <summary>The binding of the type with this full name (namespace and name), or null.</summary>
    public static LuaClassBinding? Find(string fullName)
    {
        lock (gate) return all.FirstOrDefault(b => b.Type.FullName == fullName);
    }

    public static IReadOnlyList<LuaClassBinding> All
    {
        get
        {
            lock (gate) return all.ToArray();
        }
    }
}
