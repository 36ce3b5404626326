using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Formats;
using Gantry.Sdk.Ostrel;

namespace Gantry.Bench.Sdk;

/// <summary>
/// 10 000 calls with a reply handler sent through the bridge component to the native SDK stand-in,
/// whose replies come back through the engine's messages and are dispatched in the next frame; the
/// time divided by 10 000 is one round trip (goal: under 20 µs).
/// </summary>
[MemoryDiagnoser]
public class BridgeRoundTripBenchmarks
{
    private const int Calls = 10_000;
    private readonly JsonData param = JsonMapper.ToObject("""{"openId":"u123456","serverId":17}""");
    private HeadlessHost host = null!;
    private int replies;
    private BridgeCallBack handler = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        NativeSdkStandIn.Install()!.Reply("requestGetBulletins", JsonMapper.ToObject("""{"page":1}"""));
        handler = new BridgeCallBack { OnSuccess = _ => replies++ };
        Ostrel.Call("requestGetBulletins", param, new BridgeCallBack());
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Calls)]
    public int RoundTrips()
    {
        replies = 0;
        for (var i = 0; i < Calls; i++) Ostrel.Call("requestGetBulletins", param, handler);
        host.Step();
        return replies == Calls ? replies : throw new InvalidOperationException($"{replies} of {Calls} replies came back.");
    }
}
