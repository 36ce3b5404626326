using Gantry.Lua.Binding;
using Gantry.Lua.Modules;
using static Gantry.Lua.Native.LuaApi;

namespace Gantry.Lua;

// Modules: C# ones, Debian's native ones, and stand-ins.
public sealed unsafe partial class LuaState
{
    private LuaProfiler? profiler;

    /// <summary>The state's native profiler (the "profiler" module drives the same instance).</summary>
    public LuaProfiler Profiler => profiler ??= new LuaProfiler(this);

    /// <summary>
    /// Publishes a module of C# callbacks under <paramref name="name"/> in package.loaded and as a
    /// global. The callbacks follow the error rule: they fail through <see cref="Binding.LuaCallback.Fail(nint, string)"/>.
    /// </summary>
    public void RegisterModule(string name, IEnumerable<LuaModuleFunction> functions)
    {
        var L = EnterCall();
        var stackBase = lua_gettop(L);
        PushHelper(L, "module");
        LuaMarshal.PushString(L, name);
        lua_newtable(L);
        foreach (var function in functions)
        {
            PushCallback(L, function.Callback);
            RawSetField(L, -2, function.Name);
        }
        CallRegistration(L, stackBase, 2, name);
        lua_settop(L, stackBase);
    }

    /// <summary>Publishes a stand-in whose every function raises "name.f is not supported in this build".</summary>
    public void RegisterUnsupportedModule(string name)
    {
        var L = EnterCall();
        var stackBase = lua_gettop(L);
        PushHelper(L, "publish");
        LuaMarshal.PushString(L, name);
        PushHelper(L, "unsupported");
        LuaMarshal.PushString(L, name);
        CallRegistration(L, stackBase, 1, name);
        CallRegistration(L, stackBase, 2, name);
        lua_settop(L, stackBase);
    }

    /// <summary>
    /// Opens a native module by calling its luaopen_ entry in protected mode with the module name,
    /// and stores its result in package.loaded under <paramref name="loadedName"/>.
    /// </summary>
    internal void OpenNative(nint luaopen, string moduleName, string loadedName)
    {
        var L = EnterCall();
        var stackBase = lua_gettop(L);
        lua_pushcfunction(L, luaopen);
        LuaMarshal.PushString(L, moduleName);
        if (lua_pcall(L, 1, 1, 0) != LUA_OK)
        {
            var message = ToStringValue(L, -1);
            lua_settop(L, stackBase);
            throw new LuaException($"opening the native module {moduleName} failed: {message}");
        }
        RawGetField(L, LUA_REGISTRYINDEX, "_LOADED");
        lua_insert(L, -2);
        RawSetField(L, -2, loadedName);
        lua_settop(L, stackBase);
    }

    /// <summary>Runs a registration helper, leaving its one result on the stack.</summary>
    private static void CallRegistration(nint L, int stackBase, int argumentCount, string name)
    {
        if (lua_pcall(L, argumentCount, 1, 0) == LUA_OK) return;
        var message = ToStringValue(L, -1);
        lua_settop(L, stackBase);
        throw new LuaException($"registering module {name} failed: {message}");
    }
}
