using System.Collections;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Animation;

/// <summary>Calls a component's public method by name after a wait; the wait is a routine of the component, so it ends with it.</summary>
public static class DelayedMethodCalls
{
    /// <summary>After <paramref name="seconds"/> of scaled time, calls <paramref name="method"/> on <paramref name="behaviour"/>; a name it lacks is a warning.</summary>
    public static Routine CallLater(this Behaviour behaviour, string method, float seconds)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        ArgumentException.ThrowIfNullOrEmpty(method);
        return behaviour.StartRoutine(Wait(behaviour, method, seconds));
    }

    private static IEnumerator Wait(Behaviour behaviour, string method, float seconds)
    {
        yield return new WaitSeconds(seconds);
        if (!MethodCalls.Call(behaviour, method)) EngineLog.Warning($"{behaviour.GetType().Name} has no method {method} to call later", behaviour);
    }
}
