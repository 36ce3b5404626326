/*
 * Builds Lua metatables from binding tables and keeps each as an integer reference in the Lua
 * registry. Register takes a batch through Define, which runs the state's defineClass helper on a
 * spec table laid out by PushSpec, and then attaches waiting extension methods. MetatableOf
 * answers from the same dictionary and caches what it resolves for unregistered types there, so
 * each registration drops those cached answers again. DefineFallbackClass has to run before
 * MetatableOf meets a type without a registered base or interface, because fallbackRef is 0 until
 * then.
 */
using static Gantry.Lua.Native.LuaApi;

namespace Gantry.Lua.Binding;

/// <summary>
/// The metatables and class tables of one state. An object pushes with the metatable of its own
/// type or of its nearest registered base type; unregistered types get a member-less fallback.
/// </summary>
internal sealed unsafe class LuaClassRegistry(LuaState state)
{
    /// <summary>
    /// Holds the own metatables of registered types and the resolutions cached for other types, so
    /// a key here does not prove registration.
    /// </summary>
    private readonly Dictionary<Type, int> metatables = [];
    private readonly HashSet<Type> registered = [];
    /// <summary>
    /// Extension methods by the type they extend, kept until that type is registered.
    /// </summary>
    private readonly Dictionary<Type, List<LuaMember>> pendingExtensions = [];
    private int fallbackRef;
    // The last type asked for: objects are mostly pushed in runs of one type.
    private Type? lastType;
    /// <summary>
    /// Meaningful only while lastType is set; clearing lastType is enough to invalidate both.
    /// </summary>
    private int lastMetatable;

    public bool IsRegistered(Type type) => registered.Contains(type);

    /// <summary>
    /// The fallback stays out of both collections. If object counted as registered, every class
    /// would find it as a base and the interface lookup would not be reached.
    /// </summary>
    public void DefineFallbackClass() =>
        fallbackRef = Define(new LuaClassBinding(typeof(object), "object", []), baseMetatable: LUA_NOREF, publish: false);

    /// <summary>Registers bindings, bases before derived types; a type already registered is skipped.</summary>
    public void Register(IEnumerable<LuaClassBinding> bindings)
    {
        // Depth puts object at 0 and a direct subclass at 1. The sort is stable, so types of equal
        // depth keep their given order.
        foreach (var binding in bindings.OrderBy(b => Depth(b.Type)))
        {
            if (registered.Contains(binding.Type)) continue;
            // The base reference is fixed when the metatable is defined, so a base must come in
            // this batch or an earlier one.
            var baseRef = NearestRegisteredBase(binding.Type.BaseType);
            metatables[binding.Type] = Define(binding, baseRef, publish: true);
            // Must precede the cache cleanup, which would otherwise remove the entry just stored
            // for this type.
            registered.Add(binding.Type);
            ForgetResolvedSubtypes();
            foreach (var extension in binding.Members.Where(m => m.Kind == LuaMemberKind.Extension))
            {
                if (!pendingExtensions.TryGetValue(extension.Target!, out var waiting)) pendingExtensions[extension.Target!] = waiting = [];
                waiting.Add(extension);
            }
            ApplyExtensions();
        }
    }

    // An extension joins its target's methods once the target is registered, whichever comes first.
    private void ApplyExtensions()
    {
        // The keys are copied first because the loop removes entries from the dictionary.
        foreach (var target in pendingExtensions.Keys.Where(registered.Contains).ToList())
        {
            foreach (var extension in pendingExtensions[target]) Extend(target, extension);
            pendingExtensions.Remove(target);
        }
    }

    private void Extend(Type target, LuaMember extension)
    {
        var L = state.EnterCall();
        var stackBase = lua_gettop(L);
        state.PushHelper(L, "extend");
        lua_rawgeti(L, LUA_REGISTRYINDEX, metatables[target]);
        LuaMarshal.PushString(L, extension.Name);
        state.PushCallback(L, extension.Function);
        // The three arguments are the metatable, the name and the function. The error text has to
        // be read before lua_settop drops it from the stack.
        var status = lua_pcall(L, 3, 0, 0);
        var message = status == LUA_OK ? null : LuaMarshal.ToString(L, -1);
        lua_settop(L, stackBase);
        if (message is not null) throw new LuaException($"extension {extension.Name} of {target.Name} failed: {message}");
    }

    /// <summary>The registry reference of the metatable objects of <paramref name="type"/> get.</summary>
    public int MetatableOf(Type type)
    {
        if (type == lastType) return lastMetatable;
        if (!metatables.TryGetValue(type, out var reference))
        {
            // Base classes win over interfaces, and the fallback comes last. With only A
            // registered, an unregistered C deriving from B deriving from A gets A's metatable,
            // and the answer is cached until the next registration.
            reference = NearestRegisteredBase(type.BaseType);
            if (reference == LUA_NOREF) reference = RegisteredInterface(type);
            if (reference == LUA_NOREF) reference = fallbackRef;
            metatables[type] = reference;
        }
        lastType = type;
        lastMetatable = reference;
        return reference;
    }

    /// <summary>
    /// Tests the given type itself first, so callers pass BaseType to leave the starting type out.
    /// It asks the registered set, since metatables may also hold cached answers.
    /// </summary>
    private int NearestRegisteredBase(Type? type)
    {
        for (; type is not null; type = type.BaseType)
            if (registered.Contains(type)) return metatables[type];
        return LUA_NOREF;
    }

    /// <summary>
    /// When several interfaces are registered, the first one reflection lists is taken.
    /// </summary>
    private int RegisteredInterface(Type type)
    {
        foreach (var candidate in type.GetInterfaces())
            if (registered.Contains(candidate)) return metatables[candidate];
        return LUA_NOREF;
    }

    // Resolutions cached for unregistered types may now have a nearer base.
    private void ForgetResolvedSubtypes()
    {
        lastType = null;
        foreach (var type in metatables.Keys.Where(t => !registered.Contains(t)).ToList()) metatables.Remove(type);
    }

    private static int Depth(Type type)
    {
        var depth = 0;
        for (var t = type.BaseType; t is not null; t = t.BaseType) depth++;
        return depth;
    }

    /// <summary>
    /// Returns a metatable reference that stays in the registry; failures restore the stack and
    /// surface as LuaException.
    /// </summary>
    private int Define(LuaClassBinding binding, int baseMetatable, bool publish)
    {
        var L = state.EnterCall();
        var stackBase = lua_gettop(L);
        state.PushHelper(L, "defineClass");
        PushSpec(L, binding, baseMetatable);
        if (lua_pcall(L, 1, 2, 0) != LUA_OK)
        {
            var message = LuaMarshal.ToString(L, -1);
            lua_settop(L, stackBase);
            throw new LuaException($"binding of {binding.LuaName} failed: {message}");
        }
        // luaL_ref pops the top value, so the helper's second result, the class table, is taken
        // before its first, the metatable.
        var classRef = luaL_ref(L, LUA_REGISTRYINDEX);
        var metatableRef = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_settop(L, stackBase);
        if (publish && binding.LuaName.Length > 0)
        {
            using var classTable = new LuaTable(state, classRef);
            state.SetPath(binding.LuaName, classTable);
        }
        else
        {
            // Without a global path nothing here needs the class table, so its reference is given
            // back.
            luaL_unref(L, LUA_REGISTRYINDEX, classRef);
        }
        return metatableRef;
    }

    /// <summary>
    /// Leaves one table on the stack as the single argument of defineClass. A type without a
    /// registered base gets no "base" field.
    /// </summary>
    private void PushSpec(nint L, LuaClassBinding binding, int baseMetatable)
    {
        lua_createtable(L, 0, 12);
        LuaMarshal.PushString(L, binding.LuaName);
        LuaState.RawSetField(L, -2, "name");
        if (baseMetatable != LUA_NOREF)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, baseMetatable);
            LuaState.RawSetField(L, -2, "base");
        }
        PushFunctions(L, binding, LuaMemberKind.Method, Accessor.None, "methods");
        PushFunctions(L, binding, LuaMemberKind.Property, Accessor.Getter, "getters");
        PushFunctions(L, binding, LuaMemberKind.Property, Accessor.Setter, "setters");
        PushFunctions(L, binding, LuaMemberKind.StaticMethod, Accessor.None, "statics");
        PushFunctions(L, binding, LuaMemberKind.StaticProperty, Accessor.Getter, "staticGetters");
        PushFunctions(L, binding, LuaMemberKind.StaticProperty, Accessor.Setter, "staticSetters");

        lua_newtable(L);
        foreach (var member in binding.Members.Where(m => m.Kind == LuaMemberKind.Constant))
        {
            lua_pushnumber(L, member.Value);
            LuaState.RawSetField(L, -2, member.Name);
        }
        LuaState.RawSetField(L, -2, "constants");

        foreach (var member in binding.Members.Where(m => m.Kind == LuaMemberKind.Call))
        {
            state.PushCallback(L, member.Function);
            LuaState.RawSetField(L, -2, "call");
        }
        state.Objects.PushCollector(L);
        LuaState.RawSetField(L, -2, "gc");
        state.PushCallback(L, LuaCoreFunctions.UserdataToString);
        LuaState.RawSetField(L, -2, "tostring");
    }

    private enum Accessor { None, Getter, Setter }

    /// <summary>
    /// A table of the members of one kind: callable closures, or for accessors the callbacks'
    /// addresses, which the native __index and __newindex call straight from their own frame.
    /// </summary>
    private void PushFunctions(nint L, LuaClassBinding binding, LuaMemberKind kind, Accessor accessor, string field)
    {
        lua_newtable(L);
        foreach (var member in binding.Members.Where(m => m.Kind == kind))
        {
            var function = accessor == Accessor.Setter ? member.Setter : member.Function;
            // A zero address marks an accessor the member lacks: a property with no setter is left
            // out of "setters" but still appears in "getters".
            if (function == 0) continue;
            if (accessor == Accessor.None) state.PushCallback(L, function);
            else lua_pushlightuserdata(L, function);
            LuaState.RawSetField(L, -2, member.Name);
        }
        LuaState.RawSetField(L, -2, field);
    }
}
