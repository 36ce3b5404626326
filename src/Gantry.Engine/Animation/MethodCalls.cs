using System.Collections.Concurrent;
using System.Reflection;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Animation;

/// <summary>
/// Calls public methods by name on the components of an object, as clip events and delayed calls
/// do. A method may take nothing, one string (or a string and a params array, passed empty), one
/// int, one float or one object. Of the forms a type has under a name, the object form is called
/// when the event carries an object it accepts, else the first of: string, int, float, object
/// (given null), nothing. Each component type's methods are listed once, the first time the type is
/// asked about.
/// </summary>
public static class MethodCalls
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, CallForms>> Tables = new();

    /// <summary>Calls <paramref name="method"/> with a string on every live component of <paramref name="target"/> that has it; false when none has.</summary>
    public static bool Send(SceneObject target, string method, string argument) => Send(target, new AnimationEvent(0f, method, argument));

    /// <summary>Calls the event's method, with the argument its form takes, on every live component of <paramref name="target"/> that has it; false when none has.</summary>
    public static bool Send(SceneObject target, AnimationEvent animationEvent)
    {
        var found = false;
        foreach (var component in target.Components.ToArray())
        {
            if (!EngineObject.IsAlive(component) || !TableOf(component.GetType()).TryGetValue(animationEvent.FunctionName, out var forms)) continue;
            found = true;
            Invoke(component, forms, animationEvent);
        }
        return found;
    }

    /// <summary>Calls <paramref name="method"/> on one component; false when its type has no such method.</summary>
    public static bool Call(Component component, string method, string argument = "")
    {
        if (!TableOf(component.GetType()).TryGetValue(method, out var forms)) return false;
        Invoke(component, forms, new AnimationEvent(0f, method, argument));
        return true;
    }

    private static void Invoke(Component component, CallForms forms, AnimationEvent animationEvent)
    {
        var given = animationEvent.ObjectReferenceParameter;
        var objectForm = given is null ? null : forms.Objects.Find(method => method.GetParameters()[0].ParameterType.IsInstanceOfType(given));
        var (method, argument) = objectForm is not null ? (objectForm, (object?)given)
            : forms.String is { } text ? (text, animationEvent.StringParameter)
            : forms.Int is { } whole ? (whole, animationEvent.IntParameter)
            : forms.Float is { } real ? (real, animationEvent.FloatParameter)
            : forms.Objects.Count > 0 ? (forms.Objects[0], null)
            : (forms.None!, (object?)null);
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

    private static IReadOnlyDictionary<string, CallForms> TableOf(Type type) => Tables.GetOrAdd(type, static type =>
    {
        var table = new Dictionary<string, CallForms>(StringComparer.Ordinal);
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (method.IsGenericMethodDefinition || method.IsSpecialName) continue;
            var parameters = method.GetParameters();
            var first = parameters.Length > 0 ? parameters[0].ParameterType : null;
            var takesString = first == typeof(string) && (parameters.Length == 1 || (parameters.Length == 2 && parameters[1].IsDefined(typeof(ParamArrayAttribute), false)));
            if (parameters.Length > (takesString ? 2 : 1)) continue;
            if (!table.TryGetValue(method.Name, out var forms)) forms = new CallForms();
            if (first is null) forms.None ??= method;
            else if (takesString) forms.String ??= method;
            else if (first == typeof(int)) forms.Int ??= method;
            else if (first == typeof(float)) forms.Float ??= method;
            else if (!first.IsValueType && !first.IsByRef && first != typeof(string)) forms.Objects.Add(method);
            else continue;
            table[method.Name] = forms;
        }
        return table;
    });

    /// <summary>The callable methods of one name on a type, by what they take.</summary>
    private sealed class CallForms
    {
        public MethodInfo? None { get; set; }

        public MethodInfo? String { get; set; }

        public MethodInfo? Int { get; set; }

        public MethodInfo? Float { get; set; }

        public List<MethodInfo> Objects { get; } = [];
    }
}
