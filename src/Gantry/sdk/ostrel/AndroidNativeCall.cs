/*
 * Calls Java methods by class name, either on the object a class's getInstance returns or
 * statically on the class itself. Each public method looks up the agent for its class name, which
 * is made on the first call and reused afterwards, and forwards the method name and arguments to
 * it. The agents live in two engine slots, so each engine fills its own maps.
 */
using Gantry.Engine.Android;
using Gantry.Runtime;

namespace Gantry.Sdk.Ostrel;

/// <summary>Calls on the singleton object ("getInstance") of a Java class.</summary>
public interface IBaseCallAgent
{
    void Call(string methodName, params object?[] args);

    T Call<T>(string methodName, params object?[] args);
}

/// <summary>Static calls on a Java class.</summary>
public interface IBaseStaticCallAgent
{
    T CallStatic<T>(string methodName, params object?[] args);

    void CallStatic(string methodName, params object?[] args);
}

public sealed class NativeCall : IBaseCallAgent
{
    private readonly AndroidJavaObject _javaObject;

    /// <summary>
    /// Looks the singleton up once, so the agent keeps calling this same object even if getInstance
    /// would later return another. The class wrapper is needed only for that lookup and is disposed
    /// on leaving the constructor.
    /// </summary>
    public NativeCall(string className)
    {
        using var javaClass = new AndroidJavaClass(className);
        _javaObject = javaClass.CallStaticObject("getInstance");
    }

    public void Call(string methodName, params object?[] args) => _javaObject.Call(methodName, args);

    public T Call<T>(string methodName, params object?[] args) => _javaObject.Call<T>(methodName, args);
}

public sealed class NativeStaticCall(string className) : IBaseStaticCallAgent
{
    private readonly AndroidJavaClass _javaClass = new(className);

    public T CallStatic<T>(string methodName, params object?[] args) => _javaClass.CallStatic<T>(methodName, args);

    public void CallStatic(string methodName, params object?[] args) => _javaClass.CallStatic(methodName, args);
}

/// <summary>
/// Direct calls of Java classes by name, through one cached agent per class name and kind (instance
/// or static). Java errors reach the caller, and an agent that could not be made is not kept.
/// </summary>
public static class AndroidNativeCall
{
    /// <summary>
    /// Instance and static agents are kept apart, so one class name can have an entry in both maps.
    /// </summary>
    private static readonly EngineSlot<Dictionary<string, IBaseCallAgent>> CallObjectMap = new(() => []);
    private static readonly EngineSlot<Dictionary<string, IBaseStaticCallAgent>> StaticCallObjectMap = new(() => []);

    /// <summary>
    /// The args array is passed on as the argument list itself, not wrapped as a single argument.
    /// </summary>
    public static void Call(string className, string methodName, params object?[] args) => GetCallObject(className).Call(methodName, args);

    public static T CallSync<T>(string className, string methodName, params object?[] args) => GetCallObject(className).Call<T>(methodName, args);

    public static void CallStatic(string className, string methodName, params object?[] args) => GetStaticCallObject(className).CallStatic(methodName, args);

    public static T CallStaticSync<T>(string className, string methodName, params object?[] args) => GetStaticCallObject(className).CallStatic<T>(methodName, args);

    private static IBaseCallAgent GetCallObject(string className) => Agent(CallObjectMap.Value, className, name => new NativeCall(name));

    private static IBaseStaticCallAgent GetStaticCallObject(string className) => Agent(StaticCallObjectMap.Value, className, name => new NativeStaticCall(name));

    private static T Agent<T>(Dictionary<string, T> agents, string className, Func<string, T> make)
    {
        // The agent is stored only after make returns; if it throws, the map stays unchanged and
        // the next call for that name tries again.
        if (!agents.TryGetValue(className, out var agent)) agents[className] = agent = make(className);
        return agent;
    }
}
