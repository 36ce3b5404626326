/*
 * Runs the WebSocket connection against a live echo process and checks what the callbacks report
 * as well as what the peer saw. Connected brings a socket to the connected state and returns its
 * id with the counter table its callbacks fill; the tests then send, close or reconnect and step
 * the host until the lists hold what they expect. The peer prints lines starting with "open" and
 * "closed", which OpenHeaders and the closing checks read. Certain texts, such as "close-me" and
 * "garble-me", make the peer misbehave on purpose.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text.Json;
using Gantry.Download;
using Gantry.Net;

namespace Gantry.Tests.Net;

/// <summary>The self-reconnecting WebSocket connection against the Python echo peer.</summary>
public sealed class WebSocketTransportTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);
    /// <summary>
    /// One process per test, since xUnit creates the class anew for each, so line counts start from
    /// nothing.
    /// </summary>
    private readonly PeerProcess peer = PeerProcess.WebSocketEcho();

    private string Url => $"ws://127.0.0.1:{peer.Port}/game";

    [Fact]
    public void A_Lua_script_connects_sends_and_gets_the_echo_and_the_send_report()
    {
        using var net = new NetLua(frameDelta: 0.02f);
        var run = net.Run("websocket", Url, "hello over websocket");
        net.StepUntilDone(run, Timeout);

        // 4 is the value of kEventConnectSuccess. The events reach Lua as doubles, hence 4.0 and
        // the casts elsewhere.
        Assert.Equal([4.0], NetLua.List(run, "events"));
        Assert.Equal(["hello over websocket"], NetLua.List(run, "messages"));
        Assert.Equal(1.0, run["reqID"]);
        // A send report pairs the request number that Send returned with whether the message went
        // out.
        Assert.Equal([(1.0, true)], NetLua.Pairs(run, "sends"));
        Assert.Equal("from lua", OpenHeaders(0).GetProperty("x-lua-token").GetString());
    }

    [Fact]
    public void Long_and_text_messages_arrive_whole_as_byte_strings()
    {
        using var net = new NetLua(frameDelta: 0.02f);
        var (id, counter) = Connected(net);
        var longMessage = new string('w', 12000);

        WebSocketUtils.Send(id, System.Text.Encoding.ASCII.GetBytes(longMessage));
        // This text makes the peer answer with a text message instead of an echo, so both message
        // kinds pass through the same callback, and in sending order.
        WebSocketUtils.Send(id, "text-me"u8.ToArray());
        Assert.True(net.Host.StepUntil(() => NetLua.List(counter, "messages").Count == 2, Timeout));

        Assert.Equal([longMessage, "a text message"], NetLua.List(counter, "messages"));
    }

    [Fact]
    public void A_message_past_the_longest_one_reassembled_is_a_receive_error_and_the_loop_connects_again()
    {
        using var net = new NetLua(frameDelta: 0.02f);
        var (id, counter) = Connected(net);
        // The echo of 12000 bytes exceeds this limit by 4000. The limit is lowered on the live
        // connection, before the message that breaks it is sent.
        WebSocketFactory.Instance!.GetWebSocket(id)!.MaxMessageBytes = 8000;

        WebSocketUtils.Send(id, new byte[12000]);
        // The third event is the reconnect. Sending "short" earlier could put it on the connection
        // that is failing.
        Assert.True(net.Host.StepUntil(() => NetLua.List(counter, "events").Count == 3, Timeout));
        WebSocketUtils.Send(id, "short"u8.ToArray());
        Assert.True(net.Host.StepUntil(() => NetLua.List(counter, "messages").Count == 1, Timeout));

        Assert.Equal([4.0, (double)WebSocketInst.kEventRecvError, 4.0], NetLua.List(counter, "events"));
        Assert.Equal(["short"], NetLua.List(counter, "messages"));
    }

    [Fact]
    public void A_peer_close_raises_the_closed_event_and_the_reconnect_sends_the_headers_again()
    {
        using var net = new NetLua(frameDelta: 0.02f);
        var (id, counter) = Connected(net, headers: ("Authorization", "Bearer t0ken"));

        WebSocketUtils.Send(id, "close-me"u8.ToArray());
        // Three events mean connected, closed by the peer, connected again, without a second
        // Connect call from the test.
        Assert.True(net.Host.StepUntil(() => NetLua.List(counter, "events").Count == 3, Timeout));

        Assert.Equal([4.0, (double)WebSocketInst.kEventClosed, 4.0], NetLua.List(counter, "events"));
        Assert.Empty(NetLua.List(counter, "messages"));
        Assert.Equal("Bearer t0ken", OpenHeaders(0).GetProperty("authorization").GetString());
        // Index 1 is the reconnect's handshake. The header was set once, before the first connect,
        // so the socket has to keep it between connections.
        Assert.Equal("Bearer t0ken", OpenHeaders(1).GetProperty("authorization").GetString());
        Assert.True(WebSocketUtils.IsConnected(id));
    }

    [Fact]
    public void After_a_receive_error_the_loop_connects_again_on_a_fresh_client_and_the_echo_works()
    {
        using var log = Engine.Tests.Assets.EngineLogCapture.Start();
        using var net = new NetLua(frameDelta: 0.02f);
        var (id, counter) = Connected(net);
        // Keeps the first client so the end of the test can tell a new object from the old one
        // reused.
        var spent = WebSocketFactory.Instance!.GetWebSocket(id)!.client;

        WebSocketUtils.Send(id, "garble-me"u8.ToArray());
        Assert.True(net.Host.StepUntil(() => NetLua.List(counter, "events").Count == 3, Timeout));
        WebSocketUtils.Send(id, "still here"u8.ToArray());
        Assert.True(net.Host.StepUntil(() => NetLua.List(counter, "messages").Count == 1, Timeout));

        Assert.Equal([4.0, (double)WebSocketInst.kEventRecvError, 4.0], NetLua.List(counter, "events"));
        Assert.Equal(["still here"], NetLua.List(counter, "messages"));
        Assert.NotSame(spent, WebSocketFactory.Instance.GetWebSocket(id)!.client);
        // The failure is reported through the event alone; a recoverable receive error must not
        // also appear as a log error or warning.
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Cancel_closes_normally_and_later_sends_report_failure_without_an_event()
    {
        using var net = new NetLua(frameDelta: 0.02f);
        var (id, counter) = Connected(net);

        WebSocketUtils.Cancel(id);
        // Waits for the peer rather than for local state, so the closing handshake has really
        // reached the other side. 1000 is the protocol's code for a normal closure.
        Assert.True(net.Host.StepUntil(() => peer.Lines.Any(line => line.StartsWith("closed", StringComparison.Ordinal)), Timeout));
        // A cancelled socket still hands out a request number, 1 as the first send on this id; the
        // failure follows through the send callback.
        var reqID = WebSocketUtils.Send(id, "after cancel"u8.ToArray());
        Assert.True(net.Host.StepUntil(() => NetLua.List(counter, "sends").Count == 1, Timeout));

        Assert.Contains("closed 1000", peer.Lines);
        Assert.False(WebSocketUtils.IsConnected(id));
        Assert.Equal(1, reqID);
        Assert.Equal([(1.0, false)], NetLua.Pairs(counter, "sends"));
        // The list still holds just the connect: neither the cancel nor the failed send adds an
        // event.
        Assert.Equal([4.0], NetLua.List(counter, "events"));
    }

    [Theory]
    [InlineData("X-Split", "v\r\nX-Injected: 1")]
    [InlineData("Bad Name", "v")]
    public void A_header_the_handshake_cannot_carry_raises_a_Lua_error_and_the_connect_goes_out_with_the_others(string key, string value)
    {
        using var net = new NetLua(frameDelta: 0.02f);
        var id = WebSocketUtils.Create(null, null, null);
        net.Lua.SetPath("id", id);
        net.Lua.SetPath("key", key);
        net.Lua.SetPath("value", value);

        // pcall turns the raised error into false and a message, so the script can go on and set
        // the good header after the refused one.
        var refused = net.Lua.DoString("""
            local ok, err = pcall(WebSocketUtils.SetHeader, id, key, value)
            WebSocketUtils.SetHeader(id, "X-Good", "kept")
            return ok, err
            """, "headers");
        WebSocketUtils.Connect(id, Url);

        Assert.Equal(false, refused[0]);
        Assert.Contains("invalid", (string)refused[1]!);
        Assert.True(net.Host.StepUntil(() => WebSocketUtils.IsConnected(id), Timeout));
        var sent = OpenHeaders(0);
        Assert.Equal("kept", sent.GetProperty("x-good").GetString());
        // The peer gives header names in lower case. The injected name must be absent, not merely
        // empty.
        Assert.False(sent.TryGetProperty("x-injected", out _));
    }

    /// <summary>
    /// The first value only labels the failure message. The calls in a case run back to back, with
    /// no host step between them, so they overlap with the closing of the old connection.
    /// </summary>
    public static TheoryData<string, Action<int, string>> CallsWhileTheOldConnectionCloses => new()
    {
        { "a reconnect then Destroy", (id, url) => { WebSocketUtils.Connect(id, url); WebSocketUtils.Destroy(id); } },
        { "two reconnects", (id, url) => { WebSocketUtils.Connect(id, url); WebSocketUtils.Connect(id, url); } },
    };

    [Theory]
    [MemberData(nameof(CallsWhileTheOldConnectionCloses))]
    public void The_last_call_made_while_the_old_connection_closes_wins_and_Cancel_then_ends_every_connection(string what, Action<int, string> calls)
    {
        using var net = new NetLua(frameDelta: 0.02f);
        var (id, counter) = Connected(net);

        calls(id, Url);
        // Time for overlapping loops to finish opening and closing. Cancel follows even where the
        // socket is already destroyed, so both cases must end with nothing open.
        net.StepFor(TimeSpan.FromSeconds(2));
        WebSocketUtils.Cancel(id);
        net.StepFor(TimeSpan.FromSeconds(1));

        var lines = peer.Lines;
        // Equal counts mean that each connection the peer saw open was also closed. A leftover
        // loop would leave one more "open" than "closed".
        Assert.True(lines.Count(l => l.StartsWith("open", StringComparison.Ordinal)) == lines.Count(l => l.StartsWith("closed", StringComparison.Ordinal)),
            $"{what}: a connection outlived the loop that made it: {string.Join(" | ", lines)}");
        Assert.All(NetLua.List(counter, "events"), code => Assert.Equal((double)WebSocketInst.kEventConnectSuccess, code));
    }

    [Fact]
    public void Quitting_the_game_while_connected_closes_the_connection()
    {
        // Declared without using because disposing the host is the step under test.
        var net = new NetLua(frameDelta: 0.02f);
        Connected(net);

        net.Dispose();

        Assert.Equal("closed 1000", peer.WaitForLine(line => line.StartsWith("closed", StringComparison.Ordinal), Timeout));
    }

    public void Dispose()
    {
        peer.Dispose();
    }

    private (int Id, Gantry.Lua.LuaTable Counter) Connected(NetLua net, params (string Key, string Value)[] headers)
    {
        var counter = net.Counter();
        var id = WebSocketUtils.Create(NetLua.Function(counter, "evt"), NetLua.Function(counter, "recv"), NetLua.Function(counter, "send"));
        // Headers go in before Connect, since the opening handshake carries them.
        foreach (var (key, value) in headers) WebSocketUtils.SetHeader(id, key, value);
        WebSocketUtils.Connect(id, Url);
        Assert.True(net.Host.StepUntil(() => WebSocketUtils.IsConnected(id), Timeout));
        // Connected means the connect was reported and a send made now goes out.
        Assert.Equal([4.0], NetLua.List(counter, "events"));
        return (id, counter);
    }

    /// <summary>
    /// The index counts from zero in order of opening: for 1 it waits until two "open" lines exist
    /// and takes the second. The rest of that line is JSON with a "headers" object.
    /// </summary>
    private JsonElement OpenHeaders(int connection)
    {
        peer.WaitForLine(line => line.StartsWith("open", StringComparison.Ordinal) && peer.Lines.Count(l => l.StartsWith("open", StringComparison.Ordinal)) > connection, Timeout);
        var line = peer.Lines.Where(l => l.StartsWith("open ", StringComparison.Ordinal)).ElementAt(connection);
        using var document = JsonDocument.Parse(line["open ".Length..]);
        // The element belongs to the document, which is disposed on return; Clone makes a copy
        // that outlives it.
        return document.RootElement.GetProperty("headers").Clone();
    }
}
