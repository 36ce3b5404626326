namespace Gantry.Engine.Android;

/// <summary>A C# class registered under a Java class name, with its static methods.</summary>
public sealed class JavaClassStandIn(string className) : JavaMethods<JavaClassStandIn>(className)
{
    public JavaClassStandIn Static(string method, Func<object?[], object?> body) => With(method, body);

    public JavaClassStandIn Static(string method, Action<object?[]> body) => With(method, body);

    /// <summary>A "getInstance" that hands out one object, as the SDK's Java singletons do.</summary>
    public JavaClassStandIn Singleton(JavaObjectStandIn instance) => Static("getInstance", _ => instance);
}
