using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Gantry.Download;
using Gantry.Lua;
using Gantry.Net;

namespace Gantry.Tests.Net;

/// <summary>The WebSocket connect loop's back-off, URL rotation, request numbers and error accounting, with no server listening.</summary>
public sealed class WebSocketRetryTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    [Fact]
    public void Failed_attempts_walk_the_group_and_wait_0_0_2_4_seconds_then_the_count_restarts_after_120_seconds()
    {
        using var net = new NetLua(frameDelta: 0.02f);
        net.Host.Clock.Advance(130);
        var refused = new[] { RefusedUrl("a"), RefusedUrl("b") };
        var counter = net.Counter();
        var id = WebSocketUtils.Create(NetLua.Function(counter, "evt"), null, null);
        var inst = WebSocketFactory.Instance!.GetWebSocket(id)!;

        var start = net.Host.Loop.Time.RealtimeSinceStartupAsDouble;
        WebSocketUtils.Connect(id, new UrlGroup(refused));
        var attempts = new List<(double At, string? Url)>();
        var failures = new List<double>();
        Assert.True(net.Host.StepUntil(() =>
        {
            // An attempt starts when its time is taken; its URL stays until it has failed.
            if (inst.lastConnectTime >= 0 && (attempts.Count == 0 || inst.lastConnectTime - start > attempts[^1].At))
                attempts.Add((inst.lastConnectTime - start, inst.connectingUrl));
            if (NetLua.List(counter, "events").Count > failures.Count) failures.Add(net.Host.Loop.Time.RealtimeSinceStartupAsDouble - start);
            return failures.Count == 4;
        }, Timeout));

        Assert.All(NetLua.List(counter, "events"), code => Assert.Equal((double)WebSocketInst.kEventConnectError, code));
        Assert.Equal([refused[0], refused[1], refused[0], refused[1]], attempts.Select(a => a.Url));
        // The wait before each attempt, from the call or from the failure before it (seen within a frame).
        var waits = attempts.Select((attempt, i) => attempt.At - (i == 0 ? 0 : failures[i - 1]));
        Assert.All(waits.Zip(new[] { 0.0, 0, 2, 4 }), pair => Assert.InRange(pair.First - pair.Second, -0.05, 0.1));
        Assert.Equal(3, inst.retryTimes);

        WebSocketUtils.Cancel(id);
        net.Host.Clock.Advance(130);
        WebSocketUtils.Connect(id, new UrlGroup(refused));
        var before = NetLua.List(counter, "events").Count;
        Assert.True(net.Host.StepUntil(() => NetLua.List(counter, "events").Count > before, Timeout));
        Assert.Equal(0, inst.retryTimes);
    }

    [Fact]
    public void Destroy_during_an_attempt_stops_every_callback()
    {
        using var net = new NetLua(frameDelta: 0.02f);
        var counter = net.Counter();
        var id = WebSocketUtils.Create(NetLua.Function(counter, "evt"), NetLua.Function(counter, "recv"), NetLua.Function(counter, "send"));
        WebSocketUtils.Connect(id, RefusedUrl("x"));
        WebSocketUtils.Send(id, "never"u8.ToArray());

        WebSocketUtils.Destroy(id);
        net.StepFor(TimeSpan.FromMilliseconds(500));

        Assert.Empty(NetLua.List(counter, "events"));
        Assert.Empty(NetLua.List(counter, "sends"));
        Assert.Null(WebSocketFactory.Instance!.GetWebSocket(id));
        Assert.Equal(-1, WebSocketUtils.Send(id, "unknown id"u8.ToArray()));
        Assert.False(WebSocketUtils.IsConnected(id));
    }

    [Fact]
    public void A_malformed_URL_is_logged_at_each_attempt_and_raises_no_event()
    {
        using var net = new NetLua(frameDelta: 0.02f);
        using var capture = Gantry.Engine.Core.EngineLog.Capture();
        var counter = net.Counter();
        var id = WebSocketUtils.Create(NetLua.Function(counter, "evt"), null, null);

        WebSocketUtils.Connect(id, "not a url");
        Assert.True(net.Host.StepUntil(() => capture.Errors.Count() >= 2, Timeout));

        Assert.All(capture.Errors, e => Assert.StartsWith("websocket connect \"not a url\": ", e.Message));
        Assert.Empty(NetLua.List(counter, "events"));
        Assert.False(WebSocketUtils.IsConnected(id));
    }

    [Fact]
    public void Request_numbers_count_to_9999_then_start_again_at_0()
    {
        using var net = new NetLua(frameDelta: 0.02f);
        var id = WebSocketUtils.Create(null, null, null);

        var numbers = Enumerable.Range(0, 10001).Select(_ => WebSocketUtils.Send(id, null)).ToArray();

        Assert.Equal(1, numbers[0]);
        Assert.Equal(9999, numbers[9998]);
        Assert.Equal(0, numbers[9999]);
        Assert.Equal(1, numbers[10000]);
    }

    public static TheoryData<WebSocketError[], int, bool> Accounting => new()
    {
        // errors while receiving, resetTrigger after them, whether the client object was replaced
        { [WebSocketError.Faulted, WebSocketError.Faulted], 2, false },
        { [WebSocketError.Faulted, WebSocketError.Faulted, WebSocketError.Faulted], 0, true },
        { [WebSocketError.ConnectionClosedPrematurely], 0, true },
        { [WebSocketError.NotAWebSocket], 0, true },
        { [WebSocketError.InvalidState], 0, true },
        { [WebSocketError.Faulted, WebSocketError.InvalidState], 1, true },
    };

    [Theory]
    [MemberData(nameof(Accounting))]
    public void Receive_errors_replace_the_client_at_once_or_on_the_third_in_a_row(WebSocketError[] errors, int resetTrigger, bool replaced)
    {
        using var net = new NetLua(frameDelta: 0.02f);
        var inst = new WebSocketInst(null, null, null);
        inst.InitClient();
        var first = inst.client;

        foreach (var error in errors) inst.HandleWSException(new WebSocketException(error), WebSocketInst.Timing.Receiving);

        Assert.Equal(resetTrigger, inst.resetTrigger);
        Assert.Equal(replaced, !ReferenceEquals(first, inst.client));
    }

    /// <summary>A loopback URL on which nothing listens (the port was free a moment ago).</summary>
    private static string RefusedUrl(string path)
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return $"ws://127.0.0.1:{((IPEndPoint)probe.LocalEndPoint!).Port}/{path}";
    }
}
