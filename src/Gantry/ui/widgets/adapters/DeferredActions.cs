using Gantry.Engine.Core;

namespace Gantry.UI.Widgets.Adapters;

/// <summary>
/// Actions waiting for a moment of a list (its initialisation, a size settlement). A run takes them
/// all off first and logs one that throws, so the others still run once and none runs twice;
/// actions added during a run wait for the next one.
/// </summary>
internal sealed class DeferredActions
{
    private readonly List<Action> pending = [];

    public int Count => pending.Count;

    public void Add(Action action) => pending.Add(action);

    public void Clear() => pending.Clear();

    public void RunAll(EngineObject context)
    {
        if (pending.Count == 0) return;
        var actions = pending.ToArray();
        pending.Clear();
        foreach (var action in actions) RunLogged(action, context);
    }

    public static void RunLogged(Action action, EngineObject context)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, context);
        }
    }
}
