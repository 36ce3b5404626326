using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.Events;

/// <summary>
/// Delivers an event to handler components. A handler counts when it is a live component and,
/// if it is a behaviour, enabled on an active object. A handler that throws is logged; the
/// other handlers still run.
/// </summary>
public static class EventDispatch
{
    /// <summary>Calls every handler of <typeparamref name="T"/> on <paramref name="target"/>; true if there was one.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class
    {
        if (!EngineObject.IsAlive(target)) return false;
        var handlers = Handlers<T>(target!);
        foreach (var handler in handlers)
        {
            // An earlier handler may have destroyed or switched off this one.
            if (!IsHandler<T>((Component)(object)handler)) continue;
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
        return handlers.Count > 0;
    }

    /// <summary>Runs the event on the nearest object at or above <paramref name="start"/> that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T> call) where T : class
    {
        var handlerObject = GetHandler<T>(start);
        if (handlerObject is not null) Execute(handlerObject, call);
        return handlerObject;
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with a handler of <typeparamref name="T"/>.</summary>
    public static SceneObject? GetHandler<T>(SceneObject? start) where T : class
    {
        if (!EngineObject.IsAlive(start)) return null;
        for (var node = start!.Transform; node is not null; node = node.Parent)
        {
            if (HasHandler<T>(node.SceneObject)) return node.SceneObject;
        }
        return null;
    }

    private static bool HasHandler<T>(SceneObject target) where T : class
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (IsHandler<T>(components[i])) return true;
        }
        return false;
    }

    private static bool IsHandler<T>(Component component) where T : class =>
        component is T && EngineObject.IsAlive(component) && component is not Behaviour { IsActiveAndEnabled: false };

    private static List<T> Handlers<T>(SceneObject target) where T : class =>
        target.Components
            .Where(IsHandler<T>)
            .Cast<T>()
            .ToList();
}
