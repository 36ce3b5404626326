namespace Gantry.Engine.Android;

/// <summary>A stand-in Java object with its instance methods.</summary>
public sealed class JavaObjectStandIn(string className) : JavaMethods<JavaObjectStandIn>(className)
{
    public JavaObjectStandIn Method(string method, Func<object?[], object?> body) => With(method, body);

    public JavaObjectStandIn Method(string method, Action<object?[]> body) => With(method, body);
}
