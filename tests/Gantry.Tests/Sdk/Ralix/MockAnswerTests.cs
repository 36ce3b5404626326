/*
 * Serves bridge calls and events from JSON files instead of a native side. The constructor writes
 * a mock folder under a temporary package folder, Start points a new host at it, and InitMockData
 * then reads the files into the method and event tables that Call, CallSync and InvokeMockEvent
 * look up. That order matters: the tables depend on the host's package folder and on its
 * development flag. Answers and events arrive before the call returns, so no test here steps a
 * frame.
 */
using Gantry.Engine.App;
using Gantry.Engine.Hosting;
using Gantry.Engine.Tests.Assets;
using Gantry.Formats;
using Gantry.Sdk.Ostrel;
using Gantry.Sdk.Ralix;

namespace Gantry.Tests.Sdk.Ralix;

/// <summary>Bridge answers and events served from the mock folder's files.</summary>
public sealed class MockAnswerTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs that overlap from sharing or deleting each other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "gantry-mock-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stays null until a test calls Start, since the tests differ in the kind of build they need.
    /// </summary>
    private HeadlessHost? host;

    public MockAnswerTests()
    {
        var mock = Path.Combine(root, "package", MockUtils.FolderName);
        Directory.CreateDirectory(mock);
        // In mode 0 the "enable" flag of an entry decides: requestLogin and the event load,
        // requestPay does not.
        File.WriteAllText(Path.Combine(mock, "a.json"), """
            {"name":"account","mode":0,
             "methods":[{"target":"requestLogin","enable":true,"data":{"token":"m"}},{"target":"requestPay","enable":false,"data":{}}],
             "events":[{"target":"requestLoginResult","enable":true,"data":[{"tag":"a","v":1},{"tag":"b","v":2},"plain"]}]}
            """);
        // The JSON is cut off, so this file must be skipped with a warning without stopping the
        // files after it.
        File.WriteAllText(Path.Combine(mock, "b.json"), """{"mode":0,"methods":[""");
        // In mode 1 entries load whatever "enable" says: getLevel has it false and requestLogin
        // lacks it, yet both are found. Being read after a.json, this file's requestLogin wins.
        File.WriteAllText(Path.Combine(mock, "c.json"), """{"mode":1,"methods":[{"target":"getLevel","enable":false,"data":5},{"target":"requestLogin","data":{"token":"later"}}]}""");
        // Mode 2 turns the file off, so even an enabled entry gives no answer and no warning.
        File.WriteAllText(Path.Combine(mock, "d.json"), """{"mode":2,"methods":[{"target":"requestQuit","enable":true,"data":1}]}""");
        File.WriteAllText(Path.Combine(mock, "e.xjson"), """{"mode":1,"methods":[{"target":"requestXjson","data":1}]}""");
        File.WriteAllText(Path.Combine(mock, "f.json"), """{"mode":"all"}""");
    }

    public void Dispose()
    {
        // The host goes first because its documents and package folders lie under the folder
        // deleted next.
        host?.Dispose();
        Directory.Delete(root, recursive: true);
    }

    private void Start(bool developmentBuild) => host = new HeadlessHost(new AppOptions
    {
        DocumentsFolder = Path.Combine(root, "documents"),
        PackageFolder = Path.Combine(root, "package"),
        IsDevelopmentBuild = developmentBuild,
    });

    [Fact]
    public void Only_good_json_files_load_and_later_ones_replace_earlier_answers()
    {
        Start(developmentBuild: true);
        using var log = EngineLogCapture.Start();
        MockUtils.InitMockData();
        Assert.Equal(["getLevel", "requestLogin"], MockUtils.MethodMockData.Keys.Order());
        // Exactly two warnings in file order are allowed, so d.json and e.xjson have to be passed
        // over silently.
        Assert.Collection(log.Warnings, line => Assert.Contains("b.json skipped", line), line => Assert.Contains("f.json skipped", line));

        var answers = new List<string>();
        Assert.True(MockUtils.Call("requestLogin", null, new BridgeCallBack { OnSuccess = data => answers.Add(data!.ToJson()) }));
        // False tells the caller that no mock answered; the callback must not run either, or "pay"
        // would show up in the answers.
        Assert.False(MockUtils.Call("requestPay", null, new BridgeCallBack { OnSuccess = data => answers.Add("pay") }));
        Assert.Equal(["""{"token":"later"}"""], answers);

        Assert.True(MockUtils.CallSync("getLevel", out var level));
        Assert.Equal(5, level);
        Assert.False(MockUtils.CallSync("requestQuit", out _));
    }

    [Fact]
    public void A_mock_event_picks_the_payload_with_the_tag_or_else_the_first_and_reaches_the_listener()
    {
        Start(developmentBuild: true);
        MockUtils.InitMockData();
        var events = new List<string>();
        BridgeCore.Listen("requestLoginResult", true, new BridgeCallBack { OnSuccess = data => events.Add(data!.ToJson()) });
        MockUtils.InvokeMockEvent("requestLoginResult", "b");
        MockUtils.InvokeMockEvent("requestLoginResult", "none");
        // The cast picks the overload that takes a tag. A null tag, like the unknown "none", gives
        // the first payload.
        MockUtils.InvokeMockEvent("requestLoginResult", (string?)null);
        // No mock event has this name, so the call leaves no trace in the list.
        MockUtils.InvokeMockEvent("requestPayResult", "b");
        MockUtils.InvokeMockEvent("requestLoginResult", JsonMapper.ToObject("""{"direct":true}"""));
        Assert.Equal(["""{"tag":"b","v":2}""", """{"tag":"a","v":1}""", """{"tag":"a","v":1}""", """{"direct":true}"""], events);
    }

    [Fact]
    public void A_build_that_is_not_for_development_reads_no_mock_file()
    {
        // The files are the same as in the other tests; the build flag alone keeps the tables
        // empty.
        Start(developmentBuild: false);
        MockUtils.InitMockData();
        Assert.Empty(MockUtils.MethodMockData);
        Assert.Empty(MockUtils.EventMockData);
        Assert.False(MockUtils.Call("requestLogin", null, new BridgeCallBack()));
    }
}
