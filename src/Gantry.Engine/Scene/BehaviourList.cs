namespace Gantry.Engine.Scene;

/// <summary>
/// The behaviours that receive one per-frame callback. Removal during a pass leaves a hole that is
/// squeezed out afterwards; behaviours added during a pass are first called in the next one.
/// </summary>
internal sealed class BehaviourList(BehaviourCallbacks callback, int slot)
{
    private readonly List<Behaviour?> items = [];
    private int holes;
    private int passes;

    public int Count => items.Count - holes;

    public void Add(Behaviour behaviour)
    {
        if (behaviour.ListSlots[slot] >= 0) return;
        behaviour.ListSlots[slot] = items.Count;
        items.Add(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        var index = behaviour.ListSlots[slot];
        if (index < 0) return;
        behaviour.ListSlots[slot] = -1;
        items[index] = null;
        holes++;
    }

    /// <summary>Calls the list's callback on every member that has started; a throwing member is logged.</summary>
    public void Run()
    {
        if (passes == 0 && holes > 0) Compact();
        passes++;
        try
        {
            var count = items.Count;
            for (var i = 0; i < count; i++)
            {
                var behaviour = items[i];
                if (behaviour is null || !behaviour.HasStarted) continue;
                try
                {
                    // A switch rather than a delegate: this is the hottest loop of the frame.
                    switch (callback)
                    {
                        case BehaviourCallbacks.Update: behaviour.CallUpdate(); break;
                        case BehaviourCallbacks.LateUpdate: behaviour.CallLateUpdate(); break;
                        default: behaviour.CallFixedUpdate(); break;
                    }
                }
                catch (Exception e)
                {
                    Core.EngineLog.Exception(e, behaviour);
                }
            }
        }
        finally
        {
            passes--;
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            var behaviour = items[read];
            if (behaviour is null) continue;
            behaviour.ListSlots[slot] = write;
            items[write++] = behaviour;
        }
        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }
}
