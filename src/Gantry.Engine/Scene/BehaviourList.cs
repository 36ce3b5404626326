using System.Runtime.CompilerServices;

namespace Gantry.Engine.Scene;

/// <summary>
/// The started behaviours that receive one per-frame callback, kept in a dense array. Removal
/// during a pass leaves a hole that is squeezed out before the next one; behaviours added during a
/// pass are first called in the next one. The callback is a struct type parameter, so each kind
/// gets a loop of its own with the call inlined. Holes are also squeezed out when they outnumber the
/// members, so a list that is joined and left without passes stays small. A pass walks the array it
/// began with, so its loop reads nothing per member but the member's slot; an array outgrown during a
/// pass is kept until the passes end, and a member removed meanwhile is cleared in it too.
/// </summary>
internal sealed class BehaviourList<TCall>(int slot) where TCall : struct, IBehaviourCall
{
    private Behaviour?[] items = new Behaviour?[16];
    private List<Behaviour?[]>? outgrown;
    private int count;
    private int holes;
    private int passes;
    private int cursor;

    public int Count => count - holes;

    public void Add(Behaviour behaviour)
    {
        if (behaviour.ListSlots[slot] >= 0) return;
        if (passes == 0 && holes > count / 2) Compact();
        if (count == items.Length) Grow();
        behaviour.ListSlots[slot] = count;
        items[count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        var index = behaviour.ListSlots[slot];
        if (index < 0) return;
        behaviour.ListSlots[slot] = -1;
        items[index] = null;
        if (outgrown is not null)
        {
            foreach (var walked in outgrown)
            {
                if (index < walked.Length) walked[index] = null;
            }
        }
        holes++;
    }

    private void Grow()
    {
        // Members added during a pass sit past its end, so an outgrown array still holds every member the pass calls.
        if (passes > 0) (outgrown ??= []).Add(items);
        Array.Resize(ref items, count * 2);
    }

    /// <summary>Calls the callback on every member; a throwing member is logged and the pass goes on after it.</summary>
    public void Run(TCall call = default)
    {
        if (passes == 0 && holes > 0) Compact();
        passes++;
        // A pass run from inside a member's callback must leave this pass's cursor where it was.
        var outerCursor = cursor;
        try
        {
            var members = items;
            var end = count;
            for (var next = 0; next < end;) next = RunFrom(members, next, end, call);
        }
        finally
        {
            passes--;
            cursor = outerCursor;
            if (passes == 0) outgrown?.Clear();
        }
    }

    /// <summary>Runs members from <paramref name="start"/> up to <paramref name="end"/>; returns where the pass goes on.</summary>
    private int RunFrom(Behaviour?[] members, int start, int end, TCall call)
    {
        try
        {
            RunRange(members.AsSpan(start, end - start), call);
            return end;
        }
        catch (Exception e)
        {
            var failed = start + cursor;
            Core.EngineLog.Exception(e, members[failed]);
            return failed + 1;
        }
    }

    // Kept out of the try region so the loop's locals stay in registers; the place of the member being
    // called is published in a field for the handler instead.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RunRange(Span<Behaviour?> range, TCall call)
    {
        for (var i = 0; i < range.Length; i++)
        {
            cursor = i;
            if (range[i] is { } behaviour) call.Call(behaviour);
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

/// <summary>A behaviour's index in the update, late-update, fixed-update and animation lists.</summary>
[System.Runtime.CompilerServices.InlineArray(4)]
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
