using Gantry.Lua.Native;
using static Gantry.Lua.Native.LuaApi;

namespace Gantry.Lua.Binding;

/// <summary>
/// The objects a state's userdata stand for. A userdata holds only an id and the state's cookie; the
/// same object always pushes the same userdata (through a weak-valued cache in the registry), so
/// identity and == hold in Lua. A slot is freed when the last userdata for it is collected: the
/// native finalizer queues the id, and the table takes the queued ids back before it hands out a
/// slot or reports its count.
/// </summary>
internal sealed unsafe class LuaObjectTable(LuaState state)
{
    private readonly List<Slot> slots = [default];
    private readonly Stack<int> freeIds = new();
    private readonly Dictionary<ObjectKey, int> ids = [];
    private readonly int cookie = Random.Shared.Next(1, int.MaxValue);
    private int cacheRef;
    private NativeBinding.ReleaseQueue* released;

    // Identity keys compared without a comparer object, so lookups make no interface call.
    private readonly record struct ObjectKey(object Target)
    {
        public bool Equals(ObjectKey other) => ReferenceEquals(Target, other.Target);

        public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Target);
    }

    private struct Slot
    {
        public object? Target;
        public int Userdata;
    }

    public int Count
    {
        get
        {
            TakeReleased();
            return ids.Count;
        }
    }

    /// <summary>The slots made so far, free ones included: shows whether freed ids are reused.</summary>
    internal int SlotCount => slots.Count - 1;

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
        if (!ids.TryGetValue(new ObjectKey(target), out var id)) id = Add(target);
        // Counted before the push: the count may only drop once a finalizer's id is taken back.
        SlotAt(id).Userdata++;
        var made = NativeBinding.gantry_push_object(L, cacheRef, id, cookie, state.Classes.MetatableOf(target.GetType()));
        if (made == 1) return;
        // Not made: the count is undone, and a slot no userdata carries is freed at once.
        Release(id);
        if (made < 0) throw new LuaException("Lua stack overflow");
    }

    /// <summary>The object behind a userdata of this state; false for nil, other values and foreign userdata.</summary>
    public bool TryGet(nint L, int index, out object? target)
    {
        target = null;
        if (!TryGetId(L, index, out var id)) return false;
        target = slots[id].Target;
        return target is not null;
    }

    /// <summary>Takes back the ids whose userdata were collected since the last call.</summary>
    public void TakeReleased()
    {
        if (released is null || released->Count == 0) return;
        for (var i = 0; i < released->Count; i++) Release(released->Ids[i]);
        released->Count = 0;
    }

    private void Release(int id)
    {
        if (id <= 0 || id >= slots.Count) return;
        ref var slot = ref SlotAt(id);
        if (--slot.Userdata > 0 || slot.Target is null) return;
        ids.Remove(new ObjectKey(slot.Target));
        slot.Target = null;
        freeIds.Push(id);
    }

    /// <summary>Forgets every object; called once the state is closed, when no finalizer can run any more.</summary>
    public void Clear()
    {
        ids.Clear();
        slots.Clear();
        freeIds.Clear();
        NativeBinding.gantry_release_queue_free(released);
        released = null;
    }

    private bool TryGetId(nint L, int index, out int id)
    {
        id = NativeBinding.gantry_object_id(L, index, cookie);
        return id > 0 && id < slots.Count;
    }

    private int Add(object target)
    {
        int id;
        if (freeIds.Count > 0)
        {
            id = freeIds.Pop();
            slots[id] = new Slot { Target = target };
        }
        else
        {
            id = slots.Count;
            slots.Add(new Slot { Target = target });
        }
        ids[new ObjectKey(target)] = id;
        return id;
    }

    private ref Slot SlotAt(int id) => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(slots)[id];
}
