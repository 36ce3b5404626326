using BenchmarkDotNet.Attributes;
using Gantry.Formats;
using Gantry.Sdk.Ostrel;

namespace Gantry.Bench.Sdk;

/// <summary>
/// Building 10 000 call texts with a parameter object, and reading 10 000 native replies; the time
/// divided by 10 000 is the cost of one message (goal: under 5 µs each way).
/// </summary>
[MemoryDiagnoser]
public class BridgeMessageBenchmarks
{
    private const int Messages = 10_000;
    private readonly JsonData param = JsonMapper.ToObject("""{"openId":"u123456","serverId":17,"zoneId":"z2","language":"en","scene":3,"extraInfo":{"vip":true,"level":42}}""");
    private readonly string reply = """{"msg_id":123,"source":1,"type":0,"callback_id":456,"code":0,"failMsg":null,"data":{"token":"abc","openId":"u123456","expire":7200,"channels":[1,2,3]}}""";

    [Benchmark(OperationsPerInvoke = Messages)]
    public int BuildCallTexts()
    {
        var length = 0;
        for (var i = 0; i < Messages; i++) length += MsgUtils.PacketCallMsgV2(BridgeCore.TYPE_CALL, "requestGetBulletins", param, i + 1).Length;
        return length;
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public long ParseReplies()
    {
        var sum = 0L;
        for (var i = 0; i < Messages; i++) sum += MsgUtils.ParseMsg(reply)!.CallbackId;
        return sum;
    }
}
