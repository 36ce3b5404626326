/*
 * Declares the interpreter's C functions, the constants they take or return, and small helpers
 * built on them. The imports name a logical library, so binding one goes through the resolver in
 * LuaLibrary, which opens the interpreter if needed. Values pass between C# and Lua on the stack
 * of the state L: positive indices count from the bottom, negative ones from the top, and the
 * large negative constants name tables outside it. The push functions do not check for room, so
 * callers must reserve it and keep the stack balanced.
 */
using System.Runtime.InteropServices;

namespace Gantry.Lua.Native;

/// <summary>
/// The Lua 5.1 C API, declared from the reference manual. Only calls that cannot raise a Lua error
/// (or that are protected themselves) are used outside a pcall; see docs/subsystems/lua-binding.md.
/// [SuppressGCTransition] marks only leaf calls that can neither allocate nor run a metamethod or a
/// finalizer (Lua code, and so a C# callback, must never run inside one): the list is checked by
/// the binding tests.
/// </summary>
internal static unsafe partial class LuaApi
{
    /// <summary>Logical library name; <see cref="LuaLibrary"/> resolves it to the dlopen'ed handle.</summary>
    public const string Library = "gantry-lua";

    /// <summary>
    /// A pseudo-index: it names the registry table rather than a slot, so it holds whatever the
    /// stack height.
    /// </summary>
    public const int LUA_REGISTRYINDEX = -10000;
    /// <summary>
    /// Also the base that lua_upvalueindex counts down from.
    /// </summary>
    public const int LUA_GLOBALSINDEX = -10002;
    /// <summary>
    /// Passed as nresults, it keeps all the results of a call instead of cutting or padding them to
    /// a fixed count.
    /// </summary>
    public const int LUA_MULTRET = -1;
    public const int LUA_NOREF = -2;

    public const int LUA_OK = 0;
    public const int LUA_YIELD = 1;

    /// <summary>
    /// The type of an index past the top, as distinct from a slot that holds nil.
    /// </summary>
    public const int LUA_TNONE = -1;
    public const int LUA_TNIL = 0;
    public const int LUA_TBOOLEAN = 1;
    public const int LUA_TLIGHTUSERDATA = 2;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TSTRING = 4;
    public const int LUA_TTABLE = 5;
    public const int LUA_TFUNCTION = 6;
    public const int LUA_TUSERDATA = 7;
    public const int LUA_TTHREAD = 8;

    public const int LUA_GCCOUNT = 3;

    public const int LUA_HOOKCALL = 0;
    public const int LUA_HOOKRET = 1;
    public const int LUA_MASKCALL = 1 << LUA_HOOKCALL;
    public const int LUA_MASKRET = 1 << LUA_HOOKRET;
    public const int LUA_HOOKCOUNT = 3;
    /// <summary>
    /// Each event has its own bit, so masks combine with |: call is 1, return is 2 and count is 1
    /// &lt;&lt; 3 = 8.
    /// </summary>
    public const int LUA_MASKCOUNT = 1 << LUA_HOOKCOUNT;

    public const int LUA_MINSTACK = 20;

    // States
    [LibraryImport(Library)] public static partial nint luaL_newstate();
    [LibraryImport(Library)] public static partial void lua_close(nint L);
    [LibraryImport(Library)] public static partial nint lua_atpanic(nint L, nint panicf);
    [LibraryImport(Library)] public static partial nint lua_newthread(nint L);
    [LibraryImport(Library)] public static partial int lua_resume(nint L, int narg);
    [LibraryImport(Library)] public static partial int lua_status(nint L);
    [LibraryImport(Library)] public static partial int lua_gc(nint L, int what, int data);

    // Stack
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_gettop(nint L);
    [LibraryImport(Library)] public static partial void lua_settop(nint L, int idx);
    [LibraryImport(Library)] public static partial void lua_pushvalue(nint L, int idx);
    [LibraryImport(Library)] public static partial void lua_remove(nint L, int idx);
    [LibraryImport(Library)] public static partial void lua_insert(nint L, int idx);
    /// <summary>
    /// Returns 0 when the stack cannot grow that far; LuaCoroutine.Resume checks this before it
    /// pushes its arguments.
    /// </summary>
    [LibraryImport(Library)] public static partial int lua_checkstack(nint L, int extra);

    // Access
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_type(nint L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_toboolean(nint L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial double lua_tonumber(nint L, int idx);
    /// <summary>
    /// A number in the slot is turned into a string in place, so calling this on a key during
    /// lua_next would confuse the traversal. The bytes belong to Lua and must be copied before the
    /// string can be collected. Null means neither a string nor a number.
    /// </summary>
    [LibraryImport(Library)] public static partial byte* lua_tolstring(nint L, int idx, out nuint len);
    [LibraryImport(Library), SuppressGCTransition] public static partial void* lua_touserdata(nint L, int idx);
    [LibraryImport(Library)] public static partial nint lua_tothread(nint L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial nint lua_topointer(nint L, int idx);
    [LibraryImport(Library)] public static partial nuint lua_objlen(nint L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_rawequal(nint L, int idx1, int idx2);

    // Push
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushnil(nint L);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushnumber(nint L, double n);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushboolean(nint L, int b);
    [LibraryImport(Library)] public static partial void lua_pushlstring(nint L, byte* s, nuint len);
    [LibraryImport(Library)] public static partial void lua_pushcclosure(nint L, nint fn, int n);
    [LibraryImport(Library)] public static partial void lua_pushlightuserdata(nint L, nint p);

    // Tables (raw access never runs metamethods, so it cannot raise)
    [LibraryImport(Library)] public static partial void lua_createtable(nint L, int narr, int nrec);
    [LibraryImport(Library)] public static partial void lua_rawget(nint L, int idx);
    [LibraryImport(Library)] public static partial void lua_rawset(nint L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_rawgeti(nint L, int idx, int n);
    [LibraryImport(Library)] public static partial void lua_rawseti(nint L, int idx, int n);
    /// <summary>
    /// Pops a key and pushes the next key and value, or returns 0 and pushes nothing at the end.
    /// Start with nil as the key, and pop just the value before the next step.
    /// </summary>
    [LibraryImport(Library)] public static partial int lua_next(nint L, int idx);
    [LibraryImport(Library)] public static partial int lua_setmetatable(nint L, int idx);
    [LibraryImport(Library)] public static partial void* lua_newuserdata(nint L, nuint size);

    // References
    [LibraryImport(Library)] public static partial int luaL_ref(nint L, int t);
    [LibraryImport(Library)] public static partial void luaL_unref(nint L, int t, int reference);

    // Calls and chunks (both protected)
    [LibraryImport(Library)] public static partial int lua_pcall(nint L, int nargs, int nresults, int errfunc);
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int luaL_loadbuffer(nint L, byte* buff, nuint size, string name);

    // Debug
    [LibraryImport(Library)] public static partial int lua_getstack(nint L, int level, LuaDebugRecord* ar);
    [LibraryImport(Library)] public static partial int lua_sethook(nint L, nint func, int mask, int count);
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int lua_getinfo(nint L, string what, LuaDebugRecord* ar);

    /// <summary>
    /// Upvalues are numbered from 1 downwards: 1 gives -10003 and 2 gives -10004.
    /// </summary>
    public static int lua_upvalueindex(int i) => LUA_GLOBALSINDEX - i;

    /// <summary>
    /// A negative index counts from the top, so popping 1 is lua_settop(L, -2), which makes the
    /// second value the new top; n = 0 gives -1 and changes nothing.
    /// </summary>
    public static void lua_pop(nint L, int n) => lua_settop(L, -n - 1);

    public static void lua_newtable(nint L) => lua_createtable(L, 0, 0);

    public static void lua_pushcfunction(nint L, nint fn) => lua_pushcclosure(L, fn, 0);
}
