namespace Gantry.Engine.Android;

/// <summary>Methods of a stand-in Java class or object by name; a call of an unknown name raises <see cref="JavaException"/>.</summary>
public abstract class JavaMethods<TSelf>(string className)
    where TSelf : JavaMethods<TSelf>
{
    private readonly Dictionary<string, Func<object?[], object?>> methods = [];

    public string ClassName { get; } = className;

    /// <summary>Adds or replaces a method with a result.</summary>
    protected TSelf With(string method, Func<object?[], object?> body)
    {
        methods[method] = body;
        return (TSelf)this;
    }

    protected TSelf With(string method, Action<object?[]> body) => With(method, args =>
    {
        body(args);
        return null;
    });

    internal object? Invoke(string method, object?[] args)
    {
        if (!methods.TryGetValue(method, out var body)) throw new JavaException($"java.lang.NoSuchMethodError: {ClassName}.{method}");
        try
        {
            return body(args);
        }
        catch (Exception e) when (e is not JavaException)
        {
            throw new JavaException($"{ClassName}.{method} threw {e.GetType().Name}: {e.Message}", e);
        }
    }
}
