using System.Reflection;

namespace Gantry.Engine.Android;

/// <summary>
/// A C# object handed to Java as an implementation of a Java interface. Java calls it on its own
/// threads; <see cref="Invoke"/> calls the public method of the same name there.
/// </summary>
public abstract class AndroidJavaProxy(string javaInterface)
{
    public string JavaInterface { get; } = javaInterface;

    public virtual object? Invoke(string methodName, object?[] args)
    {
        var method = GetType().GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, [.. args.Select(arg => arg?.GetType() ?? typeof(object))])
            ?? GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance).FirstOrDefault(m => m.Name == methodName && m.GetParameters().Length == args.Length)
            ?? throw new JavaException($"{JavaInterface} proxy {GetType().Name} has no method {methodName} of {args.Length} arguments.");
        try
        {
            return method.Invoke(this, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new JavaException($"{JavaInterface}.{methodName} threw {e.InnerException.GetType().Name}: {e.InnerException.Message}", e.InnerException);
        }
    }
}
