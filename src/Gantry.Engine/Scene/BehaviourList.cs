namespace Gantry.Engine.Scene;

/// <summary>
/// The started behaviours that receive one per-frame callback, kept in a dense array. Removal
/// during a pass leaves a hole that is squeezed out before the next one; behaviours added during a
/// pass are first called in the next one. The callback is a struct type parameter, so each kind
/// gets a loop of its own with the call inlined.
/// </summary>
internal sealed class BehaviourList<TCall>(int slot) where TCall : struct, IBehaviourCall
{
    private Behaviour?[] items = new Behaviour?[16];
    private int count;
    private int holes;
    private int passes;

    public int Count => count - holes;

    public void Add(Behaviour behaviour)
    {
        if (behaviour.ListSlots[slot] >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        behaviour.ListSlots[slot] = count;
        items[count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        var index = behaviour.ListSlots[slot];
        if (index < 0) return;
        behaviour.ListSlots[slot] = -1;
        items[index] = null;
        holes++;
    }

    /// <summary>Calls the callback on every member; a throwing member is logged and the pass goes on after it.</summary>
    public void Run()
    {
        if (passes == 0 && holes > 0) Compact();
        passes++;
        try
        {
            var end = count;
            for (var next = 0; next < end;) next = RunFrom(next, end);
        }
        finally
        {
            passes--;
        }
    }

    /// <summary>Runs members from <paramref name="start"/> up to <paramref name="end"/>; returns where the pass goes on.</summary>
    private int RunFrom(int start, int end)
    {
        var i = start;
        try
        {
            // The array is read afresh each time: a member added during the pass may have replaced it.
            for (; i < end; i++)
            {
                if (items[i] is { } behaviour) default(TCall).Call(behaviour);
            }
            return end;
        }
        catch (Exception e)
        {
            Core.EngineLog.Exception(e, items[i]);
            return i + 1;
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var behaviour = items[read];
            if (behaviour is null) continue;
            behaviour.ListSlots[slot] = write;
            items[write++] = behaviour;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}

/// <summary>One per-frame callback of a behaviour.</summary>
internal interface IBehaviourCall
{
    void Call(Behaviour behaviour);
}

internal readonly struct UpdateCall : IBehaviourCall
{
    public void Call(Behaviour behaviour) => behaviour.CallUpdate();
}

internal readonly struct LateUpdateCall : IBehaviourCall
{
    public void Call(Behaviour behaviour) => behaviour.CallLateUpdate();
}

internal readonly struct FixedUpdateCall : IBehaviourCall
{
    public void Call(Behaviour behaviour) => behaviour.CallFixedUpdate();
}

/// <summary>A behaviour's index in the update, late-update and fixed-update lists.</summary>
[System.Runtime.CompilerServices.InlineArray(3)]
internal struct BehaviourListSlots
{
    private int first;

    public static BehaviourListSlots None
    {
        get
        {
            var slots = default(BehaviourListSlots);
            ((Span<int>)slots).Fill(-1);
            return slots;
        }
    }
}
