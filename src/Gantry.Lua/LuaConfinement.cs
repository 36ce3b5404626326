using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gantry.Lua.Binding;
using static Gantry.Lua.Native.LuaApi;

namespace Gantry.Lua;

/// <summary>
/// What the scripts of a state may reach outside the interpreter. Every file name given to
/// io.open, io.lines, io.input, io.output, dofile and loadfile (and every file require finds on
/// package.path) must pass <see cref="AdmitsPath"/>, and those given to os.remove and os.rename
/// <see cref="AdmitsChange"/>; os.tmpname names a new
/// file made by <see cref="NewTempFile"/>; os.exit calls <see cref="Exit"/>, which must return
/// (the host stops in its own order). os.getenv answers only LANG, LC_ALL and LC_MESSAGES (nil for
/// any other name). os.execute, io.popen, package.loadlib, os.setlocale, native searchers and all
/// of the debug library but traceback and getinfo are gone.
/// </summary>
public sealed unsafe class LuaConfinement
{
    public LuaConfinement(Func<string, bool> admitsPath, Func<string, bool> admitsChange, Func<string> newTempFile, Action<int> exit)
    {
        AdmitsPath = admitsPath ?? throw new ArgumentNullException(nameof(admitsPath));
        AdmitsChange = admitsChange ?? throw new ArgumentNullException(nameof(admitsChange));
        NewTempFile = newTempFile ?? throw new ArgumentNullException(nameof(newTempFile));
        Exit = exit ?? throw new ArgumentNullException(nameof(exit));
    }

    /// <summary>A state's confinement until its host gives another: no path, no temp file, no exit.</summary>
    public static LuaConfinement Closed { get; } = new(
        static _ => false,
        static _ => false,
        static () => throw new InvalidOperationException("os.tmpname: this state has no temp folder"),
        static _ => throw new InvalidOperationException("os.exit: this state has no host to stop"));

    public Func<string, bool> AdmitsPath { get; }

    /// <summary>The test for a file or folder to remove or rename.</summary>
    public Func<string, bool> AdmitsChange { get; }

    public Func<string> NewTempFile { get; }

    public Action<int> Exit { get; }

    /// <summary>Replaces the standard functions of a new state with their confined forms.</summary>
    internal static void Apply(LuaState state)
    {
        var L = state.Handle;
        var stackBase = lua_gettop(L);
        state.PushHelper(L, "confine");
        state.PushCallback(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Admits);
        state.PushCallback(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&AdmitsToChange);
        state.PushCallback(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&TempName);
        state.PushCallback(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&RequestExit);
        if (lua_pcall(L, 4, 0, 0) != LUA_OK) throw new LuaException("confining the standard libraries failed: " + LuaMarshal.ToString(L, -1));
        lua_settop(L, stackBase);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Admits(nint L) => Test(L, static confinement => confinement.AdmitsPath);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int AdmitsToChange(nint L) => Test(L, static confinement => confinement.AdmitsChange);

    private static int Test(nint L, Func<LuaConfinement, Func<string, bool>> test)
    {
        try
        {
            var path = LuaMarshal.ToString(L, 1);
            lua_pushboolean(L, path is not null && test(LuaState.FromCallback(L).Confinement)(path) ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return LuaCallback.Fail(L, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int TempName(nint L)
    {
        try
        {
            LuaMarshal.PushString(L, LuaState.FromCallback(L).Confinement.NewTempFile());
            return 1;
        }
        catch (Exception e)
        {
            return LuaCallback.Fail(L, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int RequestExit(nint L)
    {
        try
        {
            var code = lua_type(L, 1) == LUA_TNUMBER ? (int)lua_tonumber(L, 1) : 0;
            LuaState.FromCallback(L).Confinement.Exit(code);
            return 0;
        }
        catch (Exception e)
        {
            return LuaCallback.Fail(L, e);
        }
    }
}
