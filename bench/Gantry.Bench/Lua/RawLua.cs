using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gantry.Lua;
using Gantry.Lua.Native;

namespace Gantry.Bench.Lua;

/// <summary>
/// The few C API calls of the raw round trip baseline, bound to the same interpreter the binding
/// layer loaded.
/// </summary>
internal static unsafe partial class RawLua
{
    private const string Library = "bench-lua";
    public const int LUA_REGISTRYINDEX = -10000;

    static RawLua() => NativeLibrary.SetDllImportResolver(typeof(RawLua).Assembly, Resolve);

    [LibraryImport(Library)] public static partial int lua_gettop(nint L);
    [LibraryImport(Library)] public static partial void lua_settop(nint L, int idx);
    [LibraryImport(Library)] public static partial void lua_pushnumber(nint L, double n);
    [LibraryImport(Library)] public static partial void lua_pushcclosure(nint L, nint fn, int n);
    [LibraryImport(Library)] public static partial void lua_rawgeti(nint L, int idx, int n);
    [LibraryImport(Library)] public static partial int luaL_ref(nint L, int t);
    [LibraryImport(Library)] public static partial int lua_pcall(nint L, int nargs, int nresults, int errfunc);

    /// <summary>A registry reference to the Lua function at a dotted path, for calling it raw.</summary>
    public static int Reference(LuaState lua, string path)
    {
        using var function = lua.GetFunction(path)!;
        lua.PushValue(lua.Handle, function);
        return luaL_ref(lua.Handle, LUA_REGISTRYINDEX);
    }

    /// <summary>
    /// Publishes the plain-C yardstick (Lua/Native/yardstick.c, built for the interpreter loaded) as
    /// the global table Yardstick, through a protected call.
    /// </summary>
    public static void OpenYardstick(LuaState lua)
    {
        var file = Path.Combine(AppContext.BaseDirectory, LuaLibrary.IsLuaJit ? "libbench-yardstick-luajit.so" : "libbench-yardstick-lua5.1.so");
        var open = NativeLibrary.GetExport(NativeLibrary.Load(file), "yardstick_open");
        lua_pushcclosure(lua.Handle, open, 0);
        if (lua_pcall(lua.Handle, 0, 0, 0) != 0) throw new InvalidOperationException("The yardstick could not be opened.");
    }

    public static nint EmptyFunction => (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Empty;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Empty(nint L) => 0;

    private static nint Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return 0;
        LuaLibrary.EnsureLoaded();
        return NativeLibrary.Load(LuaLibrary.LoadedName!);
    }
}
