using Gantry.Engine.Android;
using Gantry.Engine.Hosting;
using Gantry.Sdk.Ostrel;

namespace Gantry.Tests.Sdk.Ostrel;

/// <summary>Direct calls of Java classes through cached agents.</summary>
public sealed class AndroidNativeCallTests
{
    private const string Broadcast = "com.marrowick.zofrin.channel.broadcast.Manager";

    [Fact]
    public void One_agent_per_class_and_kind_is_made_and_one_that_failed_is_made_again()
    {
        using var host = new HeadlessHost();
        // Nothing is registered under this name yet; the same call succeeds below only if the
        // failure was not cached.
        Assert.Throws<JavaException>(() => AndroidNativeCall.CallSync<string>(Broadcast, "getState"));
        // Two instance calls must leave this at 1, and the static calls must not raise it.
        var instances = 0;
        var manager = new JavaObjectStandIn(Broadcast).Method("getState", _ => "idle");
        JavaRegistry.Current.Register(new JavaClassStandIn(Broadcast)
            .Static("getInstance", _ => { instances++; return manager; })
            .Static("getCurrentNetState", _ => 1));
        Assert.Equal("idle", AndroidNativeCall.CallSync<string>(Broadcast, "getState"));
        Assert.Equal("idle", AndroidNativeCall.CallSync<string>(Broadcast, "getState"));
        Assert.Equal(1, AndroidNativeCall.CallStaticSync<int>(Broadcast, "getCurrentNetState"));
        Assert.Equal(1, AndroidNativeCall.CallStaticSync<int>(Broadcast, "getCurrentNetState"));
        Assert.Equal(1, instances);
    }
}
