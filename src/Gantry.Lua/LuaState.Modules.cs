using Gantry.Lua.Binding;
using Gantry.Lua.Modules;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Gantry.Lua.Native.LuaApi;

namespace Gantry.Lua;

// Modules: C# ones, Debian's native ones, and stand-ins.
public sealed unsafe partial class LuaState
{
    private LuaProfiler? profiler;
    private Func<string, byte[]?>? moduleSource;
    private Func<string, string> moduleChunkName = path => "@" + path;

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
    /// Makes require ask <paramref name="fetch"/> before the disk searchers: require("ui.login")
    /// fetches "ui/login" and loads the bytes under <paramref name="chunkName"/> of that path
    /// ("@ui/login" by default). A null result lets require go on searching. One source per state.
    /// </summary>
    public void SetModuleSource(Func<string, byte[]?> fetch, Func<string, string>? chunkName = null)
    {
        var first = moduleSource is null;
        moduleSource = fetch;
        if (chunkName is not null) moduleChunkName = chunkName;
        if (!first) return;
        var L = EnterCall();
        var stackBase = lua_gettop(L);
        PushHelper(L, "addSearcher");
        PushCallback(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&SearchModuleSource);
        CallRegistration(L, stackBase, 1, "module source");
        lua_settop(L, stackBase);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SearchModuleSource(nint L)
    {
        try
        {
            var state = FromCallback(L);
            var path = (LuaMarshal.ToString(L, 1) ?? "").Replace('.', '/');
            var chunk = state.moduleSource?.Invoke(path);
            if (chunk is null)
            {
                LuaMarshal.PushString(L, $"\n\tno chunk '{path}' in the chunk store");
                return 1;
            }
            fixed (byte* code = chunk)
            {
                if (luaL_loadbuffer(L, code, (nuint)chunk.Length, state.moduleChunkName(path)) == LUA_OK) return 1;
            }
            return LuaCallback.Fail(L, $"error loading module '{path}': {ToStringValue(L, -1)}");
        }
        catch (Exception e)
        {
            return LuaCallback.Fail(L, e);
        }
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

    /// <summary>Limits a loaded module's function that calls back into Lua as the prelude limits string.gsub.</summary>
    internal void LimitNesting(string module, string name) => CallHelper("limit", module, name);

    /// <summary>Runs a registration helper, leaving its one result on the stack.</summary>
    private static void CallRegistration(nint L, int stackBase, int argumentCount, string name)
    {
        if (lua_pcall(L, argumentCount, 1, 0) == LUA_OK) return;
        var message = ToStringValue(L, -1);
        lua_settop(L, stackBase);
        throw new LuaException($"registering module {name} failed: {message}");
    }
}
