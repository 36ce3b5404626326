using Gantry.Lua.Binding;
using Gantry.Lua.Native;
using static Gantry.Lua.Native.LuaApi;

namespace Gantry.Lua;

/// <summary>
/// Opens the standard libraries one by one instead of luaL_openlibs, so that LuaJIT's "ffi" (which
/// calls any C function) is never offered. LuaJIT's "bit" and "jit" are opened when present: its
/// compiler is switched on by opening "jit". The confinement then narrows what scripts reach.
/// </summary>
internal static unsafe class LuaStandardLibraries
{
    private static readonly (string Entry, string Name)[] Libraries =
    [
        ("luaopen_base", ""), ("luaopen_package", "package"), ("luaopen_table", "table"), ("luaopen_io", "io"),
        ("luaopen_os", "os"), ("luaopen_string", "string"), ("luaopen_math", "math"), ("luaopen_debug", "debug"),
        ("luaopen_bit", "bit"), ("luaopen_jit", "jit"),
    ];

    public static void Open(nint L)
    {
        foreach (var (entry, name) in Libraries)
        {
            var open = LuaLibrary.Export(entry);
            if (open == 0) continue;
            lua_pushcfunction(L, open);
            LuaMarshal.PushString(L, name);
            if (lua_pcall(L, 1, 0, 0) != LUA_OK) throw new LuaException($"opening the Lua library '{name}' failed: {LuaMarshal.ToString(L, -1)}");
        }
    }
}
