using System.Collections.Concurrent;
using System.Reflection;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Animation;

/// <summary>
/// Calls public methods by name on the components of an object, as clip events and delayed calls
/// do. Each component type's callable methods (public, instance, taking nothing, one string, or a
/// string and a params array, which is passed empty) are listed once, the first time the type is
/// asked about.
/// </summary>
public static class MethodCalls
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, MethodInfo>> Tables = new();

    /// <summary>Calls <paramref name="method"/> on every live component of <paramref name="target"/> that has it; false when none has.</summary>
    public static bool Send(SceneObject target, string method, string argument)
    {
        var found = false;
        foreach (var component in target.Components.ToArray())
        {
            if (!EngineObject.IsAlive(component) || !TableOf(component.GetType()).TryGetValue(method, out var info)) continue;
            found = true;
            Call(component, info, argument);
        }
        return found;
    }

    /// <summary>Calls <paramref name="method"/> on one component; false when its type has no such method.</summary>
    public static bool Call(Component component, string method, string argument = "")
    {
        if (!TableOf(component.GetType()).TryGetValue(method, out var info)) return false;
        Call(component, info, argument);
        return true;
    }

    private static void Call(Component component, MethodInfo method, string argument)
    {
        try
        {
            var parameters = method.GetParameters();
            object?[] arguments = parameters.Length switch
            {
                0 => [],
                1 => [argument],
                _ => [argument, Array.CreateInstance(parameters[1].ParameterType.GetElementType()!, 0)],
            };
            method.Invoke(component, arguments);
        }
        catch (TargetInvocationException e)
        {
            EngineLog.Exception(e.InnerException ?? e, component);
        }
    }

    private static IReadOnlyDictionary<string, MethodInfo> TableOf(Type type) => Tables.GetOrAdd(type, static type =>
    {
        var table = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (method.IsGenericMethodDefinition || method.IsSpecialName) continue;
            var parameters = method.GetParameters();
            var takesString = parameters.Length is 1 or 2 && parameters[0].ParameterType == typeof(string)
                && (parameters.Length == 1 || parameters[1].IsDefined(typeof(ParamArrayAttribute), false));
            if (parameters.Length != 0 && !takesString) continue;
            // A form taking the string wins over one taking nothing.
            if (takesString || !table.ContainsKey(method.Name)) table[method.Name] = method;
        }
        return table;
    });
}
