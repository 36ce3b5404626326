using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gantry.Lua.Native;

/// <summary>
/// Opens the interpreter once per process with RTLD_NOW | RTLD_GLOBAL, so that native modules that
/// are not linked against it (Debian's lpeg.so and cjson.so) resolve its symbols, and routes the
/// <see cref="LuaApi"/> imports to that handle, and <see cref="NativeBinding"/>'s to its build for it.
/// The route is laid when the assembly loads: the JIT may bind an import while it compiles a method
/// that calls it (fully optimised code inlines imports), before that method has run a line.
/// </summary>
public static partial class LuaLibrary
{
    public const string EnvironmentVariable = "GANTRY_LUA_LIBRARY";
    public const string Lua51 = "liblua5.1.so.0";
    public const string LuaJit = "libluajit-5.1.so.2";

    private const int RTLD_NOW = 0x2;
    private const int RTLD_GLOBAL = 0x100;

    private static readonly object gate = new();
    private static nint handle;
    private static nint bindingHandle;
    private static string? requested;

    /// <summary>
    /// The library to open: a file name or path, or "luajit" for <see cref="LuaJit"/>. Null means the
    /// <see cref="EnvironmentVariable"/>, else <see cref="Lua51"/>. Must be set before the first state.
    /// </summary>
    public static string? Requested
    {
        get => requested;
        set
        {
            lock (gate)
            {
                if (handle != 0 && value != requested)
                    throw new InvalidOperationException("The Lua library is already loaded; choose it before the first state.");
                requested = value;
            }
        }
    }

    /// <summary>The file actually opened, once loaded.</summary>
    public static string? LoadedName { get; private set; }

    public static bool IsLuaJit => LoadedName?.Contains("luajit", StringComparison.OrdinalIgnoreCase) == true;

    /// <summary>Loads the interpreter if needed; a missing library names the Debian package to install.</summary>
    public static void EnsureLoaded()
    {
        if (handle != 0) return;
        lock (gate)
        {
            if (handle != 0) return;
            var name = ResolveName(requested ?? Environment.GetEnvironmentVariable(EnvironmentVariable));
            var opened = OpenGlobal(name);
            bindingHandle = NativeBinding.Open(name);
            LoadedName = name;
            handle = opened;
        }
    }

    /// <summary>dlopen with RTLD_NOW | RTLD_GLOBAL; a failure names the Debian package to install.</summary>
    internal static nint OpenGlobal(string name)
    {
        var opened = dlopen(name, RTLD_NOW | RTLD_GLOBAL);
        return opened != 0
            ? opened
            : throw new DllNotFoundException(
                $"The Lua interpreter '{name}' could not be loaded ({LastDlError()}). Install the Debian package {PackageFor(name)}.");
    }

    internal static string ResolveName(string? setting) =>
        string.IsNullOrWhiteSpace(setting) ? Lua51
        : setting.Trim().Equals("luajit", StringComparison.OrdinalIgnoreCase) ? LuaJit
        : setting.Trim();

    internal static string PackageFor(string name) =>
        name.Contains("luajit", StringComparison.OrdinalIgnoreCase) ? "libluajit-5.1-2" : "liblua5.1-0";

    /// <summary>The address of an exported function of the loaded interpreter, or 0 when it has none.</summary>
    internal static nint Export(string name) => NativeLibrary.TryGetExport(handle, name, out var address) ? address : 0;

    /// <summary>True when the given library can be opened (used to skip LuaJIT-only checks).</summary>
    public static bool IsAvailable(string name)
    {
        var probe = dlopen(name, RTLD_NOW);
        return probe != 0;
    }

#pragma warning disable CA2255 // The route must exist before any method of this assembly is compiled.
    [ModuleInitializer]
    internal static void RouteImports() => NativeLibrary.SetDllImportResolver(typeof(LuaLibrary).Assembly, Resolve);
#pragma warning restore CA2255

    private static nint Resolve(string libraryName, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (libraryName is not (LuaApi.Library or NativeBinding.Library)) return 0;
        EnsureLoaded();
        return libraryName == LuaApi.Library ? handle : bindingHandle;
    }

    private static string LastDlError()
    {
        var message = dlerror();
        return message == 0 ? "unknown error" : Marshal.PtrToStringUTF8(message) ?? "unknown error";
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint dlopen(string file, int mode);

    [LibraryImport("libc.so.6")]
    private static partial nint dlerror();
}
