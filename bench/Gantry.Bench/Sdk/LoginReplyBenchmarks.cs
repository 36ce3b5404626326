using BenchmarkDotNet.Attributes;
using Gantry.Formats;
using Gantry.Sdk.Ralix;

namespace Gantry.Bench.Sdk;

/// <summary>
/// Reading 10 000 login replies (JSON text) into their records; the time divided by 10 000 is the
/// cost of one reply (goal: under 10 µs each). Reading the text into nodes alone shows how much of
/// it the record mapping adds.
/// </summary>
[MemoryDiagnoser]
public class LoginReplyBenchmarks
{
    private const int Replies = 10_000;

    private readonly string reply = """
        {"code":0,"message":"success","extraErrorCode":0,"extraErrorMessage":"","additionalInfo":"",
         "token":"eyJhbGciOiJIUzI1NiJ9.payload.signature","unknownKey":{"nested":[1,2,3]},
         "userInfo":{"userType":1,"isGuest":true,"sdkOpenId":"open-1234567890","userId":"u-987654321","channel":"official",
                     "channelId":"1","conflictUserId":"","loginTime":"1735000000","accountCode":"ac","cancelLogoff":false,
                     "nickName":"Guest 42","encryptedNickname":"enc","avatarUrl":"https://example.invalid/a.png","eternalAvatar":"",
                     "connectInfos":[{"puid":1234567890123,"user_type":5,"nickname":"g","avatar_url":"","eternal_avatar":"","encrypted_nickname":""}]}}
        """;

    [Benchmark(OperationsPerInvoke = Replies)]
    public int ReadLoginReplies()
    {
        var length = 0;
        for (var i = 0; i < Replies; i++) length += SdkUtil.ToObject<LoginResultRet>(reply).token!.Length;
        return length;
    }

    [Benchmark(OperationsPerInvoke = Replies)]
    public int ReadLoginReplyNodes()
    {
        var count = 0;
        for (var i = 0; i < Replies; i++) count += JsonMapper.ToObject(reply).Count;
        return count;
    }
}
