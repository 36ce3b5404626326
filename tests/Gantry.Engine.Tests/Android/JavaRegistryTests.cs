using Gantry.Engine.Android;
using Gantry.Engine.Hosting;

namespace Gantry.Engine.Tests.Android;

/// <summary>The Java side's stand-in: classes by name, typed results, singletons and proxies.</summary>
public sealed class JavaRegistryTests
{
    [Fact]
    public void A_missing_class_raises_a_java_exception_and_is_looked_up_again_next_time()
    {
        using var host = new HeadlessHost();
        // The lookup happens in the constructor, so the failure comes before any call is made.
        var missing = Assert.Throws<JavaException>(() => new AndroidJavaClass("com.example.Device"));
        Assert.Contains("ClassNotFoundException: com.example.Device", missing.Message);
        JavaRegistry.Current.Register(new JavaClassStandIn("com.example.Device").Static("getBatteryLevel", _ => 0.5));
        // The same name now succeeds, which shows that the earlier miss was not remembered.
        using var device = new AndroidJavaClass("com.example.Device");
        Assert.Equal(0.5, device.CallStatic<double>("getBatteryLevel"));
        Assert.True(JavaRegistry.Current.Unregister("com.example.Device"));
        // Unregistering takes effect for the next lookup, even while the earlier device object is
        // still undisposed.
        Assert.Throws<JavaException>(() => new AndroidJavaClass("com.example.Device"));
    }

    [Fact]
    public void Calls_give_typed_results_and_report_missing_methods_and_wrong_kinds_as_java_errors()
    {
        using var host = new HeadlessHost();
        var manager = new JavaObjectStandIn("com.example.Manager").Method("getState", _ => "on").Method("fail", (object?[] _) => throw new InvalidOperationException("inside java"));
        // Singleton makes the manager the object that the static getInstance call returns below.
        JavaRegistry.Current.Register(new JavaClassStandIn("com.example.Manager").Singleton(manager).Static("getNetState", _ => 2).Static("isCharging", _ => true));
        using var javaClass = new AndroidJavaClass("com.example.Manager");
        // One stored int, 2, is converted to whichever number type the caller asks for.
        Assert.Equal((2, 2L, 2.0, true), (javaClass.CallStatic<int>("getNetState"), javaClass.CallStatic<long>("getNetState"), javaClass.CallStatic<double>("getNetState"), javaClass.CallStatic<bool>("isCharging")));
        using var instance = javaClass.CallStaticObject("getInstance");
        Assert.Equal("on", instance.Call<string>("getState"));
        Assert.Contains("NoSuchMethodError", Assert.Throws<JavaException>(() => javaClass.CallStatic("getNothing")).Message);
        // A bool is not turned into a string: the wrong kind raises an error rather than a default
        // value.
        Assert.Throws<JavaException>(() => javaClass.CallStatic<string>("isCharging"));
        Assert.Contains("inside java", Assert.Throws<JavaException>(() => instance.Call("fail")).Message);
    }

    /// <summary>
    /// Invoke finds the handler by its method name, so onGranted must keep the exact Java spelling.
    /// </summary>
    private sealed class PermissionListener() : AndroidJavaProxy("com.example.PermissionListener")
    {
        public int CalledOn;
        public string? Granted;

        public void onGranted(string permission)
        {
            CalledOn = Environment.CurrentManagedThreadId;
            Granted = permission;
        }
    }

    [Fact]
    public void A_proxy_called_from_a_java_worker_thread_reaches_its_handler_on_that_thread()
    {
        var listener = new PermissionListener();
        var worker = new Thread(() => listener.Invoke("onGranted", ["camera"]));
        worker.Start();
        // Join makes the worker's writes to the listener's fields visible before they are checked.
        worker.Join();
        Assert.Equal("camera", listener.Granted);
        Assert.Equal(worker.ManagedThreadId, listener.CalledOn);
        // The listener has no onDenied method, and such a call is an error, not silently ignored.
        Assert.Throws<JavaException>(() => listener.Invoke("onDenied", ["camera"]));
    }
}
