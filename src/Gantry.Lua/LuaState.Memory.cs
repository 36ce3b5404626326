using System.Globalization;
using Gantry.Lua.Native;
using static Gantry.Lua.Native.LuaApi;

namespace Gantry.Lua;

// The state's memory cap. The native allocator counts what the state holds and refuses growth past
// the cap while Lua code runs, so Lua raises its own "not enough memory" error from Lua and C
// frames only; allocations C# makes (a callback's results, values pushed between calls) always
// succeed, so the state may go a little past the cap but no error ever unwinds a managed frame.
public sealed unsafe partial class LuaState
{
    /// <summary>The cap a new state starts with: 1 GiB.</summary>
    public const long DefaultMemoryLimit = 1L << 30;

    private NativeBinding.Memory* memory;
    private int refusalsReported;

    /// <summary>
    /// The most memory, in bytes, the state's Lua code may make it hold; 0 for no cap. An allocation
    /// of Lua code past it fails with Lua's "not enough memory" error, which ends the running call
    /// unless a script's pcall catches it. The refusal is logged once the outermost call has
    /// returned, and the state then collects its garbage, so it stays usable.
    /// </summary>
    public long MemoryLimit
    {
        get => (long)Memory->Limit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Memory->Limit = (nuint)value;
        }
    }

    private NativeBinding.Memory* Memory
    {
        get
        {
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            return memory;
        }
    }

    /// <summary>A new interpreter state on the counting allocator, capped at <see cref="DefaultMemoryLimit"/>.</summary>
    private nint NewHandle()
    {
        memory = NativeBinding.gantry_memory_new();
        if (memory == null) throw new OutOfMemoryException("The memory count of a Lua state could not be allocated.");
        var handle = NativeBinding.gantry_newstate(memory);
        if (handle == 0)
        {
            // An interpreter built without 64-bit GC objects (a LuaJIT other than Debian's) takes no allocator.
            handle = luaL_newstate();
            if (handle != 0) LuaLog.Warning($"The Lua interpreter {LuaLibrary.LoadedName} takes no allocator of the host: its states have no memory cap.");
        }
        if (handle == 0) throw new OutOfMemoryException("luaL_newstate could not allocate a Lua state.");
        memory->Limit = (nuint)DefaultMemoryLimit;
        return handle;
    }

    /// <summary>Logs the allocations the cap refused since the last report and frees what the failed calls left.</summary>
    private void ReportRefusedMemory()
    {
        if (memory->Refusals == refusalsReported) return;
        refusalsReported = memory->Refusals;
        LuaLog.Error(string.Create(CultureInfo.InvariantCulture,
            $"A Lua call reached the state's memory cap of {memory->Limit / (1024.0 * 1024.0):0.#} MB: its allocation failed with \"not enough memory\"."));
        try
        {
            CollectGarbage();
        }
        catch (LuaException e)
        {
            LuaLog.Error("Collecting after the memory cap was reached failed: " + e.Message);
        }
    }

    private void FreeMemory()
    {
        NativeBinding.gantry_memory_free(memory);
        memory = null;
    }
}
