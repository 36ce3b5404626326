using System.Runtime.InteropServices;

namespace Gantry.Lua.Native;

/// <summary>
/// The binding layer's own native library (gantry-binding.c), built with the project for each
/// interpreter and loaded beside the assembly for the interpreter <see cref="LuaLibrary"/> opened.
/// </summary>
internal static unsafe partial class NativeBinding
{
    /// <summary>Logical library name; <see cref="LuaLibrary"/> resolves it to the loaded build.</summary>
    public const string Library = "gantry-binding";

    /// <summary>What a callback returns, with the message on top, to have <see cref="Call"/> raise it.</summary>
    public const int Failed = -1;

    /// <summary>The C function every pushed callback is reached through (upvalues: the state, the callback).</summary>
    public static nint Call { get; private set; }

    /// <summary>
    /// indexer(state, members, describe): a C __index over one table of methods and getter addresses,
    /// looked up in a native index of it, and that index.
    /// </summary>
    public static nint Indexer { get; private set; }

    /// <summary>newindexer(state, setters, describe): a C __newindex over a table of setter addresses, and its native index.</summary>
    public static nint NewIndexer { get; private set; }

    /// <summary>reindex(index, table): refills a native index from its table after the table changed.</summary>
    public static nint Reindex { get; private set; }

    /// <summary>stackroom(): false when the calling thread's native stack is nearly used up.</summary>
    public static nint StackRoom { get; private set; }

    /// <summary>guard(f): the C function f behind a native stack check that keeps f's own error messages.</summary>
    public static nint Guard { get; private set; }

    /// <summary>__gc of bound objects (upvalues: the release queue, the cookie): queues the id for the object table.</summary>
    public static nint Collect { get; private set; }

    /// <summary>The release queue <see cref="Collect"/> fills; read and emptied in place by the object table.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct ReleaseQueue
    {
        public int Count;
        public int Capacity;
        public int* Ids;
    }

    /// <summary>
    /// A state's memory as its allocator counts it, and its cap in bytes (0: none). The cap refuses
    /// growth only while <see cref="Capped"/>: Lua code runs under <see cref="gantry_pcall"/> or
    /// <see cref="gantry_resume"/> and no managed frame is above it (callbacks and the hook lift it).
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Memory
    {
        public nuint Used;
        public nuint Limit;
        public int Capped;
        public int Refusals;
    }

    /// <summary>The debug hook every state is given; it runs the managed one and raises the error it asks for.</summary>
    public static nint Hook { get; private set; }

    [LibraryImport(Library)]
    public static partial Memory* gantry_memory_new();

    [LibraryImport(Library)]
    public static partial void gantry_memory_free(Memory* memory);

    /// <summary>lua_newstate with the allocator that counts into <paramref name="memory"/>; 0 when the interpreter refuses an allocator.</summary>
    [LibraryImport(Library)]
    public static partial nint gantry_newstate(Memory* memory);

    /// <summary>lua_pcall with the state's memory cap on while it runs.</summary>
    [LibraryImport(Library)]
    public static partial int gantry_pcall(nint L, int arguments, int results, int handler);

    /// <summary>lua_resume with the state's memory cap on while it runs.</summary>
    [LibraryImport(Library)]
    public static partial int gantry_resume(nint L, int arguments);

    /// <summary>Names the managed hook <see cref="Hook"/> runs: it returns nonzero, with a message on top, to raise it.</summary>
    [LibraryImport(Library)]
    public static partial void gantry_set_hook_target(delegate* unmanaged[Cdecl]<nint, LuaDebugRecord*, int> target);

    [LibraryImport(Library)]
    public static partial ReleaseQueue* gantry_release_queue_new();

    [LibraryImport(Library)]
    public static partial void gantry_release_queue_free(ReleaseQueue* queue);

    /// <summary>The id in a userdata of the binding layer carrying <paramref name="cookie"/>, or 0.</summary>
    [LibraryImport(Library), SuppressGCTransition]
    public static partial int gantry_object_id(nint L, int index, int cookie);

    /// <summary>Fills <paramref name="values"/> with the <paramref name="count"/> values from <paramref name="first"/> on; 0 when one is not a number or they are not the last arguments.</summary>
    [LibraryImport(Library), SuppressGCTransition]
    public static partial int gantry_read_numbers(nint L, int first, int count, double* values);

    /// <summary>
    /// Pushes the userdata of object <paramref name="id"/>, cached or made (with the metatable at
    /// <paramref name="metatable"/>) and cached; a <paramref name="fresh"/> id skips the cache. 1 when
    /// made, -1 when the stack has no room. It allocates, so it keeps the GC transition.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int gantry_push_object(nint L, int cache, int id, int cookie, int metatable, int fresh);

    /// <summary>
    /// Starts a protected call: makes room for LUA_MINSTACK values, pushes the traceback handler and
    /// the function (registry references) and returns the top below them; -1 when the stack has no room.
    /// It may grow the stack, so it keeps the GC transition.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int gantry_begin_call(nint L, int traceback, int function);

    /// <summary>Opens the build for the interpreter <paramref name="interpreter"/>; a missing one says how it is made.</summary>
    internal static nint Open(string interpreter)
    {
        var file = Path.Combine(Path.GetDirectoryName(typeof(NativeBinding).Assembly.Location) ?? "", FileFor(interpreter));
        if (!NativeLibrary.TryLoad(file, out var handle))
            throw new DllNotFoundException(
                $"The binding library '{file}' could not be loaded. It is built with Gantry.Lua, which needs gcc, liblua5.1-0-dev and libluajit-5.1-dev.");
        Call = NativeLibrary.GetExport(handle, "gantry_call");
        Indexer = NativeLibrary.GetExport(handle, "gantry_indexer");
        NewIndexer = NativeLibrary.GetExport(handle, "gantry_newindexer");
        Reindex = NativeLibrary.GetExport(handle, "gantry_reindex");
        Collect = NativeLibrary.GetExport(handle, "gantry_collect");
        StackRoom = NativeLibrary.GetExport(handle, "gantry_stack_room");
        Guard = NativeLibrary.GetExport(handle, "gantry_guard");
        Hook = NativeLibrary.GetExport(handle, "gantry_hook");
        return handle;
    }

    internal static string FileFor(string interpreter) =>
        interpreter.Contains("luajit", StringComparison.OrdinalIgnoreCase) ? "libgantry-binding-luajit.so" : "libgantry-binding-lua5.1.so";
}
