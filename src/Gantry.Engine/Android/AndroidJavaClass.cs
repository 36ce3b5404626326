/*
 * Finds a registered class once, on construction, and forwards static calls to it by name, so an
 * existing handle keeps its class even if the name is registered anew.
 */
namespace Gantry.Engine.Android;

/// <summary>A handle of a Java class; making one for a class that is not there raises <see cref="JavaException"/>.</summary>
public sealed class AndroidJavaClass : IDisposable
{
    private readonly JavaClassStandIn javaClass;

    public AndroidJavaClass(string className) => javaClass = JavaRegistry.Current.Find(className);

    public string ClassName => javaClass.ClassName;

    public void CallStatic(string method, params object?[] args) => javaClass.Invoke(method, args);

    public T CallStatic<T>(string method, params object?[] args) => JavaResult.As<T>(javaClass.Invoke(method, args), javaClass.ClassName, method);

    public AndroidJavaObject CallStaticObject(string method, params object?[] args) =>
        javaClass.Invoke(method, args) is JavaObjectStandIn instance
            ? new AndroidJavaObject(instance)
            : throw new JavaException($"{javaClass.ClassName}.{method} returned no object.");

    public void Dispose()
    {
    }
}
