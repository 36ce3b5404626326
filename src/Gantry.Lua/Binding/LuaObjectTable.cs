using System.Runtime.CompilerServices;
using Gantry.Engine.Core;
using Gantry.Lua.Native;
using static Gantry.Lua.Native.LuaApi;

namespace Gantry.Lua.Binding;

/// <summary>
/// The objects a state's userdata stand for, in arrays indexed by id. A userdata holds only an id
/// and the state's cookie; the same object always pushes the same userdata (through a weak-valued
/// cache in the registry), so identity and == hold in Lua. A slot is freed when the last userdata
/// for it is collected: the native finalizer queues the id, and the table takes the queued ids back
/// before it hands out a slot or reports its count.
/// Finding an object's id costs no lookup for engine objects: the first table to hold one writes
/// its number and the id into the object's <see cref="EngineObject.ScriptSlot"/>. Other objects
/// (and engine objects another table holds) are found through an identity hash of the same arrays.
/// </summary>
internal sealed unsafe class LuaObjectTable(LuaState state)
{
    private static int lastNumber;

    // Written into the engine objects this table holds; never 0, never another table's.
    private readonly long number = (long)Interlocked.Increment(ref lastNumber) << 32;
    private readonly int cookie = Random.Shared.Next(1, int.MaxValue);
    private Slot[] slots = new Slot[64];
    private int used = 1; // id 0 is never handed out
    private int freeHead;
    private int count;
    private int[] buckets = new int[64];
    private int hashed;
    private int hashedEngineObjects;
    private int cacheRef;
    private NativeBinding.ReleaseQueue* released;

    private struct Slot
    {
        public object? Target;
        public int Userdata;
        // The next id in the slot's hash chain, or in the free list once the slot is free.
        public int Next;
        public int Hash;
        public bool Hashed;
    }

    public int Count
    {
        get
        {
            TakeReleased();
            return count;
        }
    }

    /// <summary>The slots made so far, free ones included: shows whether freed ids are reused.</summary>
    internal int SlotCount => used - 1;

    public void CreateCache()
    {
        var L = state.Handle;
        released = NativeBinding.gantry_release_queue_new();
        if (released is null) throw new OutOfMemoryException("The release queue of bound objects could not be allocated.");
        lua_newtable(L);
        lua_createtable(L, 0, 1);
        LuaMarshal.PushString(L, "v");
        LuaState.RawSetField(L, -2, "__mode");
        lua_setmetatable(L, -2);
        cacheRef = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>Pushes the finalizer bound objects' metatables carry.</summary>
    public void PushCollector(nint L)
    {
        lua_pushlightuserdata(L, (nint)released);
        lua_pushnumber(L, cookie);
        lua_pushcclosure(L, NativeBinding.Collect, 2);
    }

    public void Push(nint L, object target)
    {
        TakeReleased();
        var id = Find(target);
        // A new slot has no userdata left anywhere, so the cache need not be asked for one.
        var isNew = id == 0;
        if (isNew) id = Add(target);
        // Counted before the push: the count may only drop once a finalizer's id is taken back.
        slots[id].Userdata++;
        var made = NativeBinding.gantry_push_object(L, cacheRef, id, cookie, state.Classes.MetatableOf(target.GetType()), isNew ? 1 : 0);
        if (made == 1) return;
        // Not made: the count is undone, and a slot no userdata carries is freed at once.
        Release(id);
        if (made < 0) throw new LuaException("Lua stack overflow");
    }

    /// <summary>The object behind a userdata of this state; false for nil, other values and foreign userdata.</summary>
    public bool TryGet(nint L, int index, out object? target)
    {
        var id = NativeBinding.gantry_object_id(L, index, cookie);
        target = id > 0 && id < used ? slots[id].Target : null;
        return target is not null;
    }

    /// <summary>Takes back the ids whose userdata were collected since the last call.</summary>
    public void TakeReleased()
    {
        if (released is null || released->Count == 0) return;
        for (var i = 0; i < released->Count; i++) Release(released->Ids[i]);
        released->Count = 0;
    }

    /// <summary>Forgets every object; called once the state is closed, when no finalizer can run any more.</summary>
    public void Clear()
    {
        for (var id = 1; id < used; id++)
            if (slots[id].Target is EngineObject engineObject && engineObject.ScriptSlot == (number | (uint)id)) engineObject.ScriptSlot = 0;
        slots = [];
        buckets = [];
        used = 1;
        count = freeHead = hashed = hashedEngineObjects = 0;
        NativeBinding.gantry_release_queue_free(released);
        released = null;
    }

    /// <summary>The id of an object this table holds, or 0.</summary>
    private int Find(object target)
    {
        if (target is EngineObject engineObject)
        {
            var slot = engineObject.ScriptSlot;
            if ((slot & ~0xFFFF_FFFFL) == number) return (int)slot;
            if (hashedEngineObjects == 0) return 0;
        }
        if (hashed == 0) return 0;
        var hash = RuntimeHelpers.GetHashCode(target);
        for (var id = buckets[hash & (buckets.Length - 1)]; id != 0; id = slots[id].Next)
            if (ReferenceEquals(slots[id].Target, target)) return id;
        return 0;
    }

    private int Add(object target)
    {
        var id = freeHead;
        if (id != 0) freeHead = slots[id].Next;
        else
        {
            if (used == slots.Length) Array.Resize(ref slots, slots.Length * 2);
            id = used++;
        }
        slots[id] = new Slot { Target = target };
        count++;
        if (target is EngineObject { ScriptSlot: 0 } engineObject) engineObject.ScriptSlot = number | (uint)id;
        else AddToHash(id, target);
        return id;
    }

    private void Release(int id)
    {
        if (id <= 0 || id >= used) return;
        ref var slot = ref slots[id];
        if (--slot.Userdata > 0 || slot.Target is null) return;
        if (slot.Hashed) RemoveFromHash(id);
        else ((EngineObject)slot.Target).ScriptSlot = 0;
        slot = new Slot { Next = freeHead };
        freeHead = id;
        count--;
    }

    private void AddToHash(int id, object target)
    {
        if (hashed == buckets.Length) GrowBuckets();
        ref var slot = ref slots[id];
        slot.Hashed = true;
        slot.Hash = RuntimeHelpers.GetHashCode(target);
        ref var head = ref buckets[slot.Hash & (buckets.Length - 1)];
        slot.Next = head;
        head = id;
        hashed++;
        if (target is EngineObject) hashedEngineObjects++;
    }

    private void RemoveFromHash(int id)
    {
        ref var link = ref buckets[slots[id].Hash & (buckets.Length - 1)];
        while (link != id && link != 0) link = ref slots[link].Next;
        if (link == 0) return;
        link = slots[id].Next;
        hashed--;
        if (slots[id].Target is EngineObject) hashedEngineObjects--;
    }

    private void GrowBuckets()
    {
        buckets = new int[buckets.Length * 2];
        for (var id = 1; id < used; id++)
        {
            ref var slot = ref slots[id];
            if (slot.Target is null || !slot.Hashed) continue;
            ref var head = ref buckets[slot.Hash & (buckets.Length - 1)];
            slot.Next = head;
            head = id;
        }
    }
}
