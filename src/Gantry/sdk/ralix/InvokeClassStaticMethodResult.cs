using System.Collections.Concurrent;
using System.Reflection;
using Gantry.Sdk.Ostrel;

namespace Gantry.Sdk.Ralix;

/// <summary>
/// Class look-up by full name and invocation of a public method by name, limited to the public
/// classes of this SDK layer, named as the SDK names them: "Ralix." and the rest of the namespace
/// and name below <c>Gantry.Sdk.Ralix</c> (so <c>Gantry.Sdk.Ralix.SdkUtil</c> is "Ralix.SdkUtil").
/// No other type of the process can be reached through a name. Nothing hands it input from the
/// bridge, and nothing may: it runs whatever method of the layer it is named.
/// </summary>
public sealed class InvokeClassStaticMethodResult
{
    private const string LayerNamespace = "Gantry.Sdk.Ralix";

    private static readonly Lazy<Dictionary<string, Type>> layerClasses = new(ListLayerClasses);

    /// <summary>The classes found so far; lookups of a new one log it once.</summary>
    private static readonly ConcurrentDictionary<string, Type> arrCacheType = new();

    public string? Namespace;
    public string? Class;
    public string? Method;
    public object? Return;
    public bool Void;
    public Exception? Exception;

    public static bool existClass(string className) => Find(className, "class exist:") is not null;

    public static Assembly? getAssemblyOfClass(string className) => Find(className, "class exist:")?.Assembly;

    /// <summary>
    /// Invokes the public method (or else the public property getter) of that name on the class:
    /// a static one without an object, an instance one on <paramref name="obj"/>, which it needs.
    /// Gives one result, or none when the class or method is not found.
    /// </summary>
    public static InvokeClassStaticMethodResult[] InvokeMethod(
        string className, object? obj, string methodName, Type[]? argsType, bool throwExceptions, params object?[]? parameters)
    {
        if (Find(className, "find class:") is not { } type)
        {
            LogUtils.E("not find class:" + className);
            return [];
        }

        var method = (argsType is null ? FindByName(type, methodName) : type.GetMethod(methodName, argsType))
                     ?? type.GetProperty(methodName)?.GetGetMethod();
        if (method is null || !method.IsPublic)
        {
            LogUtils.E("invoke method failed:" + methodName);
            return [];
        }

        var result = new InvokeClassStaticMethodResult { Namespace = type.Namespace, Class = type.Name, Method = method.Name };
        if (!method.IsStatic && obj is null) return [result];
        try
        {
            var returned = method.Invoke(method.IsStatic ? null : obj, BindingFlags.DoNotWrapExceptions, null, parameters, null);
            if (method.ReturnType == typeof(void)) result.Void = true;
            else result.Return = returned;
        }
        catch (Exception e) when (!throwExceptions)
        {
            result.Exception = e;
        }

        return [result];
    }

    private static MethodInfo? FindByName(Type type, string methodName) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance).FirstOrDefault(method => method.Name == methodName);

    private static Type? Find(string className, string newMatchLog)
    {
        if (arrCacheType.TryGetValue(className, out var cached)) return cached;
        if (!layerClasses.Value.TryGetValue(className, out var type)) return null;
        if (arrCacheType.TryAdd(className, type)) LogUtils.D(newMatchLog + className);
        return type;
    }

    private static Dictionary<string, Type> ListLayerClasses() =>
        typeof(InvokeClassStaticMethodResult).Assembly.GetExportedTypes()
            .Where(type => type.IsClass && !type.IsNested && type.Namespace is { } space
                           && (space == LayerNamespace || space.StartsWith(LayerNamespace + ".", StringComparison.Ordinal)))
            .ToDictionary(type => "Ralix" + type.FullName![LayerNamespace.Length..]);
}
