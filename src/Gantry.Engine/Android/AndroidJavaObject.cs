namespace Gantry.Engine.Android;

/// <summary>A handle of a Java object.</summary>
public sealed class AndroidJavaObject : IDisposable
{
    private readonly JavaObjectStandIn instance;

    internal AndroidJavaObject(JavaObjectStandIn instance) => this.instance = instance;

    public void Call(string method, params object?[] args) => instance.Invoke(method, args);

    /// <summary>
    /// Null passes only if T can hold it; an int 3 asked for as float becomes 3f.
    /// </summary>
    public T Call<T>(string method, params object?[] args) => JavaResult.As<T>(instance.Invoke(method, args), instance.ClassName, method);

    /// <summary>
    /// Releases nothing, so calls still work afterwards.
    /// </summary>
    public void Dispose()
    {
    }
}
