using System.Runtime.InteropServices;

namespace Gantry.Lua.Modules;

/// <summary>
/// Debian's lpeg.so and cjson.so. They are not linked against the interpreter, so they load only
/// after <see cref="Native.LuaLibrary"/> has opened it with RTLD_GLOBAL.
/// </summary>
public static class DebianModules
{
    /// <summary>Where Debian installs Lua 5.1 C modules (used by LuaJIT too).</summary>
    public static string ModuleFolder { get; set; } = "/usr/lib/x86_64-linux-gnu/lua/5.1";

    private static readonly Dictionary<string, nint> libraries = [];

    /// <summary>Opens lpeg; its match calls back into Lua (function captures), so it is limited as the string library's gsub is.</summary>
    public static void OpenLpeg(LuaState state)
    {
        state.OpenNative(Entry("lpeg.so", "lua-lpeg", "luaopen_lpeg"), "lpeg", "lpeg");
        state.LimitNesting("lpeg", "match");
    }

    /// <summary>Opens cjson from its normal and its safe entry, as "cjson" and "cjson.safe".</summary>
    public static void OpenCjson(LuaState state)
    {
        state.OpenNative(Entry("cjson.so", "lua-cjson", "luaopen_cjson"), "cjson", "cjson");
        state.OpenNative(Entry("cjson.so", "lua-cjson", "luaopen_cjson_safe"), "cjson.safe", "cjson.safe");
    }

    private static nint Entry(string file, string package, string symbol)
    {
        var library = Library(file, package);
        return NativeLibrary.TryGetExport(library, symbol, out var entry)
            ? entry
            : throw new EntryPointNotFoundException($"{file} has no {symbol}; reinstall the Debian package {package}.");
    }

    private static nint Library(string file, string package)
    {
        lock (libraries)
        {
            if (libraries.TryGetValue(file, out var known)) return known;
            Native.LuaLibrary.EnsureLoaded();
            var path = Path.Combine(ModuleFolder, file);
            if (!NativeLibrary.TryLoad(path, out var handle))
                throw new DllNotFoundException($"The Lua module {path} could not be loaded. Install the Debian package {package}.");
            return libraries[file] = handle;
        }
    }
}
