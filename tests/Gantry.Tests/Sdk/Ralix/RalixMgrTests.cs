using Gantry.Engine.Hosting;
using Gantry.Engine.Tests.Assets;
using Gantry.Formats;
using Gantry.Sdk.Ostrel;
using Gantry.Sdk.Ralix;

namespace Gantry.Tests.Sdk.Ralix;

/// <summary>The older SDK's manager, its singleton base, its module checks and by-name calls, and the events it sends about itself.</summary>
public sealed class RalixMgrTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly NativeSdkStandIn native = NativeSdkStandIn.Install()!;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With a private constructor the type cannot be made by a plain "new" outside it, so the base
    /// class has to reach the constructor another way. The count is static and read as an exact
    /// number, so no other test may touch this type.
    /// </summary>
    private sealed class Counted : ServiceSingleton<Counted>
    {
        public static int Made;

        /// <summary>
        /// Constructions could overlap if the singleton did not guard them, and a plain increment
        /// might then lose one and hide the error.
        /// </summary>
        private Counted() => Interlocked.Increment(ref Made);
    }

    [Fact]
    public void Threads_asking_for_a_singleton_at_once_share_one_construction()
    {
        // Holds the threads back until the eighth has arrived, so that they ask for the instance
        // as close together as possible.
        using var start = new Barrier(8);
        var seen = new Counted[8];
        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            // Each thread writes a slot of its own, so the array needs no lock; the joins below
            // make the slots ready to read.
            seen[i] = Counted.instance;
        })).ToList();
        threads.ForEach(thread => thread.Start());
        threads.ForEach(thread => thread.Join());
        Assert.Equal(1, Counted.Made);
        Assert.All(seen, made => Assert.Same(Counted.instance, made));
    }

    [Fact]
    public void The_manager_raises_the_bridge_time_out_to_a_minute_once_it_exists()
    {
        // Has to come before the first read of RalixMgr.instance, because making the manager is
        // what raises the limit.
        Assert.Equal(BridgeCore.TIMEOUT_TIME, BridgeCore.MaxTimeoutTime);
        Assert.Same(RalixMgr.instance, RalixMgr.instance);
        Assert.Equal(60000, BridgeCore.MaxTimeoutTime);
    }

    [Fact]
    public void Modules_that_are_not_built_are_absent_and_only_the_layers_own_classes_are_found_by_name()
    {
        Assert.All(
            new[] { RalixMgr.IsReplayWork, RalixMgr.IsAdjustWork, RalixMgr.IsPushWork, RalixMgr.IsShareWork, RalixMgr.IsOberthWork, RalixMgr.IsDownloadWork, RalixMgr.IsPosterWork, RalixMgr.IsReactNativeWork, RalixMgr.IsKettleWork },
            Assert.False);
        Assert.True(InvokeClassStaticMethodResult.existClass("Ralix.SdkUtil"));
        Assert.Same(typeof(SdkUtil).Assembly, InvokeClassStaticMethodResult.getAssemblyOfClass("Ralix.RaQvCallbackHandler"));
        // Among the refused names are a framework class, the full .NET name of a class that is
        // found by its short one, and a lower-case spelling, so the lookup is an exact match.
        Assert.All(new[] { "System.IO.File", "Gantry.Sdk.Ralix.SdkUtil", "Ralix.RecordMapper", "Ralix.Ostrel", "Ralix.sdkutil" },
            name => Assert.False(InvokeClassStaticMethodResult.existClass(name), name));
    }

    [Fact]
    public void A_method_called_by_name_gives_one_result_and_a_missing_class_or_method_none()
    {
        // The arguments are class, target object, method, parameter types, whether to throw, and
        // then the call's own arguments. A void method gives a record with Void set and Return
        // null.
        var cleared = Assert.Single(InvokeClassStaticMethodResult.InvokeMethod("Ralix.MockUtils", null, "ClearMockData", null, false));
        Assert.Equal(("Gantry.Sdk.Ralix", "MockUtils", "ClearMockData", true, null, null), (cleared.Namespace, cleared.Class, cleared.Method, cleared.Void, cleared.Return, cleared.Exception));
        Assert.Equal("a.b\n", Assert.Single(InvokeClassStaticMethodResult.InvokeMethod("Ralix.SdkUtil", null, "StacktraceFormat", [typeof(string)], false, "a:b")).Return);
        // IsPushWork is read as a plain value above, yet it can be reached by name like a method.
        Assert.Equal(false, Assert.Single(InvokeClassStaticMethodResult.InvokeMethod("Ralix.RalixMgr", null, "IsPushWork", null, false)).Return);

        var record = new CallbackResult(5, "m", 0, null);
        // An instance method without a target is not invoked, but still gives a record: Void false
        // and Return null. With the record as target, the same call returns its text.
        var notInvoked = Assert.Single(InvokeClassStaticMethodResult.InvokeMethod("Ralix.CallbackResult", null, "ToString", Type.EmptyTypes, false));
        Assert.Equal((false, null), (notInvoked.Void, notInvoked.Return));
        Assert.Equal(record.ToString(), Assert.Single(InvokeClassStaticMethodResult.InvokeMethod("Ralix.CallbackResult", record, "ToString", Type.EmptyTypes, false)).Return);

        var ticker = RalixManager.Instance;
        var obj = new RalixObject();
        InvokeClassStaticMethodResult.InvokeMethod("Ralix.RalixManager", ticker, "AddObject", null, false, obj);
        // The object is already registered, so AddObject throws. With the flag false the exception
        // is stored in the record; with true, as below, it reaches the caller as the
        // ArgumentException itself, not wrapped by reflection.
        var failed = Assert.Single(InvokeClassStaticMethodResult.InvokeMethod("Ralix.RalixManager", ticker, "AddObject", null, false, obj));
        Assert.False(failed.Void);
        Assert.IsType<ArgumentException>(failed.Exception);
        Assert.Throws<ArgumentException>(() => InvokeClassStaticMethodResult.InvokeMethod("Ralix.RalixManager", ticker, "AddObject", null, true, obj));

        // Capture starts after the failing calls above, so the log holds just the two lookups that
        // find nothing.
        using var log = EngineLogCapture.Start();
        Assert.Empty(InvokeClassStaticMethodResult.InvokeMethod("System.IO.File", null, "Delete", null, false, "/tmp/x"));
        Assert.Empty(InvokeClassStaticMethodResult.InvokeMethod("Ralix.SdkUtil", null, "NoSuchMethod", null, false));
        // Cuts each line after the "[Ostrel]:" mark, so the comparison does not depend on what the
        // log puts before it.
        Assert.Equal(["not find class:System.IO.File", "invoke method failed:NoSuchMethod"], log.Errors.Select(line => line[(line.IndexOf("[Ostrel]:", StringComparison.Ordinal) + "[Ostrel]:".Length)..]));
    }

    /// <summary>
    /// Gives the parameters of the newest message sent to a target. JSON is nested as text here:
    /// the log line holds "msg", whose text holds "param", whose text is parsed once more. Last
    /// throws if nothing was sent to that target.
    /// </summary>
    private JsonData LastParam(string target)
    {
        var sent = native.Log.Select(JsonMapper.ToObject).Select(line => JsonMapper.ToObject(line["msg"].ToString()))
            .Last(msg => msg.TryGet("target", out var name) && name.ToString() == target);
        return JsonMapper.ToObject(sent["param"].ToString());
    }

    [Fact]
    public void Monitor_and_tracking_events_carry_the_origin_flag_and_the_application_in_order()
    {
        // A null category is replaced by a new one, while the missing metric and extra are sent as
        // null. The comparison is on text, so key order counts too.
        SdkUtil.SdkMonitorEvent("tuvo_gantry_sdk_init", null);
        Assert.Equal(
            """{"data":{"event":"tuvo_gantry_sdk_init","category":{"is_from_gantry3":false,"package_name":"com.gantry.game","app_version":"1.0.0","sdk_version":"2024.3.0.0"},"metric":null,"extra":null}}""",
            LastParam("requestSdkMonitorEvent").ToJson());

        var category = JsonMapper.ToObject("""{"step":"login"}""");
        SdkUtil.IsFromGantry3 = true;
        SdkUtil.SdkMonitorEvent("login", category);
        // The caller's own object is filled in: the added keys follow "step" in the category
        // passed to the call.
        Assert.Equal("""{"step":"login","is_from_gantry3":true,"package_name":"com.gantry.game","app_version":"1.0.0","sdk_version":"2024.3.0.0"}""", category.ToJson());
        // The third argument turns the origin flag off for this event, although IsFromGantry3 is
        // still true.
        SdkUtil.SdkMonitorEvent("other", null, false);
        Assert.False(LastParam("requestSdkMonitorEvent")["data"]["category"]["is_from_gantry3"].Value is true);

        SdkUtil.SdkTrackSDKEvent("start", null);
        // Without parameters the "eventParams" key is left out, not written as null.
        Assert.Equal("""{"eventName":"start"}""", LastParam("requestTrackSDKEvent").ToJson());
        SdkUtil.SdkTrackSDKEvent("start", JsonMapper.ToObject("""{"ms":12}"""));
        Assert.Equal("""{"eventName":"start","eventParams":{"ms":12}}""", LastParam("requestTrackSDKEvent").ToJson());
    }
}
