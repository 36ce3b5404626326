/*
 * Checks how the WebSocket connect loop behaves when attempts fail, when a URL is unusable and
 * when receiving breaks. Most scenarios create a socket by id through WebSocketUtils, start the
 * loop with Connect and step the host while callbacks record into a counter table.
 * RefusingListeners and RefusedUrl supply two kinds of failure: a refused handshake and a refused
 * TCP connection. The error accounting is tested on a WebSocketInst directly, without a
 * connection.
 */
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
        // Puts the host clock beyond the 120 second window from the outset, so times below are
        // taken relative to start rather than to zero.
        net.Host.Clock.Advance(130);
        using var servers = new RefusingListeners("a", "b");
        var counter = net.Counter();
        var id = WebSocketUtils.Create(NetLua.Function(counter, "evt"), null, null);
        var inst = WebSocketFactory.Instance!.GetWebSocket(id)!;

        var start = net.Host.Loop.Time.RealtimeSinceStartupAsDouble;
        WebSocketUtils.Connect(id, new UrlGroup(servers.Urls));
        var attempts = new List<double>();
        var failures = new List<double>();
        Assert.True(net.Host.StepUntil(() =>
        {
            // An attempt takes its time at least a frame after the one before, so none is missed here.
            if (inst.lastConnectTime >= 0 && (attempts.Count == 0 || inst.lastConnectTime - start > attempts[^1])) attempts.Add(inst.lastConnectTime - start);
            if (NetLua.List(counter, "events").Count > failures.Count) failures.Add(net.Host.Loop.Time.RealtimeSinceStartupAsDouble - start);
            return failures.Count == 4;
        }, Timeout));

        Assert.All(NetLua.List(counter, "events"), code => Assert.Equal((double)WebSocketInst.kEventConnectError, code));
        // The servers tell which URL each attempt took: an attempt can start and fail within one frame.
        Assert.Equal(["a", "b", "a", "b"], servers.Accepted);
        // The wait before each attempt, from the call or from the failure before it (seen within a frame).
        var waits = attempts.Select((at, i) => at - (i == 0 ? 0 : failures[i - 1]));
        // A failure is stamped when a frame notices it, slightly after it happened, so a wait can
        // come out a little short; this is why the lower bound lies below zero.
        Assert.All(waits.Zip(new[] { 0.0, 0, 2, 4 }), pair => Assert.InRange(pair.First - pair.Second, -0.05, 0.1));
        // The first attempt is not a retry, so four failures leave 3.
        Assert.Equal(3, inst.retryTimes);

        WebSocketUtils.Cancel(id);
        // Passes 120 seconds since the last attempt, which is what lets the next Connect start
        // counting afresh.
        net.Host.Clock.Advance(130);
        WebSocketUtils.Connect(id, new UrlGroup(servers.Urls));
        var before = NetLua.List(counter, "events").Count;
        Assert.True(net.Host.StepUntil(() => NetLua.List(counter, "events").Count > before, Timeout));
        // One failure leaves 0, just as four left 3 above. Had the count carried on, it would not
        // be back at 0.
        Assert.Equal(0, inst.retryTimes);
    }

    [Fact]
    public void A_server_that_takes_the_connection_and_never_answers_fails_the_attempt_after_the_time_out_and_the_group_moves_on()
    {
        using var net = new NetLua(frameDelta: 0.02f);
        using var peer = PeerProcess.WebSocketEcho();
        // The system completes the TCP connection from the listener's backlog although nothing
        // accepts it, so the client's handshake request goes out and waits for an answer that
        // never comes.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            var counter = net.Counter();
            var id = WebSocketUtils.Create(NetLua.Function(counter, "evt"), null, null);
            // Set before Connect so that the first attempt uses it. One second is far below the
            // test's own limit, which leaves room for the second URL.
            WebSocketFactory.Instance!.GetWebSocket(id)!.ConnectTimeout = TimeSpan.FromSeconds(1);

            WebSocketUtils.Connect(id, new UrlGroup(new[] { $"ws://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/silent", $"ws://127.0.0.1:{peer.Port}/good" }));

            Assert.True(net.Host.StepUntil(() => WebSocketUtils.IsConnected(id), Timeout));
            Assert.Equal([(double)WebSocketInst.kEventConnectError, (double)WebSocketInst.kEventConnectSuccess], NetLua.List(counter, "events"));
            // The peer's own line proves that the connection was opened under the second URL's
            // path.
            Assert.Contains("\"/good\"", peer.WaitForLine(line => line.StartsWith("open", StringComparison.Ordinal), Timeout));
        }
        finally
        {
            silent.Stop();
        }
    }

    [Fact]
    public void Destroy_during_an_attempt_stops_every_callback()
    {
        using var net = new NetLua(frameDelta: 0.02f);
        var counter = net.Counter();
        var id = WebSocketUtils.Create(NetLua.Function(counter, "evt"), NetLua.Function(counter, "recv"), NetLua.Function(counter, "send"));
        WebSocketUtils.Connect(id, RefusedUrl("x"));
        WebSocketUtils.Send(id, "never"u8.ToArray());

        // No step runs between Connect, Send and Destroy, so the attempt and the queued message
        // are still unfinished when the socket goes.
        WebSocketUtils.Destroy(id);
        net.StepFor(TimeSpan.FromMilliseconds(500));

        Assert.Empty(NetLua.List(counter, "events"));
        Assert.Empty(NetLua.List(counter, "sends"));
        Assert.Null(WebSocketFactory.Instance!.GetWebSocket(id));
        // After Destroy the id is unknown: a send returns -1 instead of a request number, and the
        // connection query answers false instead of throwing.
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
        // Waiting for a second error shows that a bad URL does not end the loop; a single one
        // could come from a loop that gave up.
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

        // Neither a connection nor a payload is needed to draw a number. Index i holds i + 1 up to
        // 9999 at index 9998; the next send gets 0, a value the first send does not get.
        var numbers = Enumerable.Range(0, 10001).Select(_ => WebSocketUtils.Send(id, null)).ToArray();

        Assert.Equal(1, numbers[0]);
        Assert.Equal(9999, numbers[9998]);
        Assert.Equal(0, numbers[9999]);
        Assert.Equal(1, numbers[10000]);
    }

    /// <summary>
    /// Faulted is tolerated twice and replaces the client on the third, which also sets the count
    /// back to 0. The other errors replace it at once and leave the count alone, so Faulted
    /// followed by InvalidState ends at 1 with a new client.
    /// </summary>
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
        // Built without the factory and never connected, so the errors passed in below are what
        // moves the count. InitClient must come first, or there would be no client to compare
        // with.
        var inst = new WebSocketInst(null, null, null);
        inst.InitClient();
        var first = inst.client;

        foreach (var error in errors) inst.HandleWSException(new WebSocketException(error), WebSocketInst.Timing.Receiving);

        // The count is checked along with the client because the two do not move together: an
        // immediate replacement keeps earlier faults counted.
        Assert.Equal(resetTrigger, inst.resetTrigger);
        Assert.Equal(replaced, !ReferenceEquals(first, inst.client));
    }

    /// <summary>A loopback URL on which nothing listens (the port was free a moment ago).</summary>
    private static string RefusedUrl(string path)
    {
        // Binding to port 0 makes the system pick a free port. Listen is never called and the
        // socket is closed on return, after the text is built, so a connect to that port is
        // refused.
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return $"ws://127.0.0.1:{((IPEndPoint)probe.LocalEndPoint!).Port}/{path}";
    }

    /// <summary>Loopback listeners that take each connection, note which one took it, and refuse the handshake.</summary>
    private sealed class RefusingListeners : IDisposable
    {
        /// <summary>
        /// A complete answer with an empty body, so the client sees a finished HTTP refusal rather
        /// than a connection cut short.
        /// </summary>
        private static readonly byte[] Forbidden = "HTTP/1.1 403 Forbidden\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray();
        private readonly List<TcpListener> listeners = [];
        private readonly CancellationTokenSource stop = new();

        public RefusingListeners(params string[] names)
        {
            foreach (var name in names)
            {
                // The port is chosen by the system when the listener starts, so Start has to
                // precede reading it for the URL.
                var listener = new TcpListener(IPAddress.Loopback, 0);
                listener.Start();
                listeners.Add(listener);
                Urls.Add($"ws://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/{name}");
                // The accept loop runs unobserved until Dispose ends it; its expected exceptions
                // are caught inside.
                _ = AcceptAll(listener, name);
            }
        }

        public List<string> Urls { get; } = [];

        /// <summary>
        /// Filled by the accept loops off the test thread while the test reads it, hence a
        /// concurrent queue.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentQueue<string> Accepted { get; } = new();

        private async Task AcceptAll(TcpListener listener, string name)
        {
            try
            {
                while (true)
                {
                    using var connection = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
                    // Noted before the refusal is written, so the name is already in the queue
                    // when the client's failure event is seen.
                    Accepted.Enqueue(name);
                    var stream = connection.GetStream();
                    // The request is read before answering, because closing a socket with unread
                    // input can reset the connection and lose the answer.
                    await stream.ReadAsync(new byte[4096], stop.Token).ConfigureAwait(false);
                    await stream.WriteAsync(Forbidden, stop.Token).ConfigureAwait(false);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // Stopped with the test.
            }
        }

        public void Dispose()
        {
            // Cancelling first ends the pending accepts and reads; the source is disposed last
            // because the loops use its token.
            stop.Cancel();
            foreach (var listener in listeners) listener.Stop();
            stop.Dispose();
        }
    }
}
