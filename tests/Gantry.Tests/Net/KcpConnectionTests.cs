/*
 * Tests the KCP connection that Lua scripts use, from connecting to the end of its thread. The
 * tests marked with the go tool talk to an external echo process; the others use an echo inside
 * the test, a bare UDP socket or no peer at all. Network work goes on apart from the game's
 * frames, while events and messages reach the Lua callbacks only when the host steps. Tests
 * therefore step the host when they expect a callback and spin without stepping when they watch
 * the network side alone.
 */
using System.Net;
using System.Net.Sockets;
using Gantry.Engine.Core;
using Gantry.Lua;
using Gantry.Net;
using Gantry.Tests.Util;

namespace Gantry.Tests.Net;

/// <summary>The Lua-facing KCP connection with the protocol defaults, against the Go echo peer.</summary>
public sealed class KcpConnectionTests : IDisposable
{
    /// <summary>
    /// An upper limit, not a delay: the waits end as soon as their condition holds.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);
    private readonly NetLua net = new();

    [ToolFact("go")]
    public void A_Lua_script_connects_and_gets_a_message_larger_than_one_segment_back_whole()
    {
        using var peer = PeerProcess.KcpEcho(fast: false);
        // At 1376 bytes a segment, these 5003 bytes need four segments. The different ending would
        // reveal a lost tail.
        var message = new string('k', 5000) + "end";

        // The conversation number lies above the signed 32-bit range, so it has to pass through
        // Lua as an unsigned value.
        var run = net.Run("kcp", $"kcp://127.0.0.1:{peer.Port}", 0xFFFF_FFF0u, message);
        net.StepUntilDone(run, Timeout);

        Assert.Equal(true, run["connected"]);
        Assert.Equal([1.0], NetLua.List(run, "events"));
        Assert.Equal([message], NetLua.List(run, "messages"));
    }

    [ToolFact("go")]
    public void A_second_connect_replaces_the_first_client_and_disconnect_silences_the_connection()
    {
        using var peer = PeerProcess.KcpEcho(fast: false);
        var counter = net.Counter();
        var inst = KCPFactory.Instance!.CreateKCP(NetLua.Function(counter, "evt"), NetLua.Function(counter, "recv"));
        var url = $"kcp://127.0.0.1:{peer.Port}";

        inst.Connect(url, 1);
        var first = inst.Client!;
        // The second connect must dispose of the first client, not just drop the reference. The
        // two 1.0 entries checked below are one connect event for each call.
        inst.Connect(url, 2);
        Assert.NotSame(first, inst.Client);
        Assert.True(first.IsDisposed);

        inst.Send("ping"u8.ToArray());
        Assert.True(net.Host.StepUntil(() => NetLua.List(counter, "messages").Count == 1, Timeout));
        Assert.Equal([1.0, 1.0], NetLua.List(counter, "events"));

        // The echo of this message may still be on its way when the connection closes. Half a
        // second of frames gives it time to arrive, and it must not reach Lua. Sending after the
        // disconnect must do nothing and not throw.
        inst.Send("lost"u8.ToArray());
        inst.Disconnect();
        inst.Send("ignored"u8.ToArray());
        net.StepFor(TimeSpan.FromMilliseconds(500));

        Assert.False(inst.isConnected);
        Assert.Null(inst.Client);
        Assert.Equal(["ping"], NetLua.List(counter, "messages"));
    }

    [Fact]
    public void Destroy_ends_the_instance_for_good_and_the_factory_forgets_it()
    {
        var inst = KCPFactory.Instance!.CreateKCP(null, null);
        var other = KCPFactory.Instance!.CreateKCP(null, null);

        // One instance ends itself and the other is ended through the factory; both ways must
        // remove it from Instances and stop its thread. Join returns true only if the thread has
        // ended in time.
        inst.Destroy();
        KCPFactory.Instance!.DestroyKCP(other);

        Assert.Empty(KCPFactory.Instance!.Instances);
        Assert.True(inst.UpdateThread.Join(Timeout));
        Assert.True(other.UpdateThread.Join(Timeout));
        // A connect after destruction must have no effect.
        inst.Connect("kcp://127.0.0.1:9", 1);
        Assert.False(inst.isConnected);
    }

    /// <summary>
    /// The first two URLs fail for lack of a proper host and port. The third is well formed, but
    /// names under .invalid are reserved and never resolve, so it fails at the address lookup.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:7000", "is not an absolute URL with a host and a port")]
    [InlineData("kcp://127.0.0.1", "is not an absolute URL with a host and a port")]
    [InlineData("kcp://no-such-host.invalid:7000", "no address found for host \"no-such-host.invalid\"")]
    public void A_connect_that_cannot_start_sends_no_event_and_logs_why(string url, string error)
    {
        using var capture = EngineLog.Capture();
        var counter = net.Counter();
        var inst = KCPFactory.Instance!.CreateKCP(NetLua.Function(counter, "evt"), null);

        inst.Connect(url, 1);
        Assert.True(net.Host.StepUntil(() => capture.Errors.Any(), Timeout));
        // A few more frames after the error, so that an event delivered late would still be
        // caught.
        net.Host.Step(5);

        Assert.False(inst.isConnected);
        Assert.Empty(NetLua.List(counter, "events"));
        Assert.Contains(error, Assert.Single(capture.Errors).Message);
    }

    [Fact]
    public void A_message_beyond_the_KCP_limit_raises_a_Lua_error()
    {
        // This socket never answers; it just provides an open local port to connect to.
        using var server = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        server.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var inst = KCPFactory.Instance!.CreateKCP(null, null);
        inst.Connect($"kcp://127.0.0.1:{((IPEndPoint)server.LocalEndPoint!).Port}", 1);
        net.Lua.SetPath("conn", inst);

        // The limit is 127 segments of 1376 bytes, 174752 in all, and the second call sends one
        // byte more. The last pcall expands in the return, so the results are the first outcome,
        // the second outcome and its error text.
        var results = net.Lua.DoString("""
            local fits = pcall(conn.Send, conn, string.rep("x", 127 * 1376))
            return fits, pcall(conn.Send, conn, string.rep("x", 127 * 1376 + 1))
            """, "oversized");

        Assert.Equal(true, results[0]);
        Assert.Equal(false, results[1]);
        Assert.Contains("a KCP message holds at most 174752 bytes; this one has 174753", (string)results[2]!);
    }

    [Fact]
    public void Datagrams_from_strangers_are_dropped_and_bad_ones_from_the_server_are_counted_once_logged()
    {
        using var capture = EngineLog.Capture();
        using var server = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        using var stranger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        server.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        using var client = new VurnKcpClient(0, (IPEndPoint)server.LocalEndPoint!, 5);
        var to = new IPEndPoint(IPAddress.Loopback, client.LocalEndPoint.Port);
        var push = KcpWire.Push(conv: 5, sn: 0, payload: "hi"u8);

        // The stranger's datagram is valid KCP for this conversation, so its sender is the only
        // reason to drop it. It is not counted as rejected.
        stranger.SendTo(push, to);
        server.SendTo(KcpWire.Push(conv: 6, sn: 0, payload: "other conversation"u8), to);
        server.SendTo("not kcp at all"u8.ToArray(), to);
        // The valid datagram goes last on purpose: once it can be read, the two bad ones sent
        // before it from the same socket have been handled, so their count is final.
        server.SendTo(push, to);

        Assert.True(SpinWait.SpinUntil(() => client.kcp.PeekSize() >= 0, Timeout));
        Assert.Equal("hi"u8.ToArray(), client.kcp.ReceiveMessage());
        Assert.Null(client.kcp.ReceiveMessage());
        // Two rejections but a single warning: counting goes on after the first one is logged.
        Assert.Equal(2, client.RejectedDatagrams);
        Assert.Contains("not a KCP segment of this conversation", Assert.Single(capture.Warnings).Message);
    }

    [Fact]
    public void Messages_the_main_thread_has_not_taken_yet_stop_the_receive_loop_at_the_limit_and_then_all_arrive_in_order()
    {
        using var echo = new OurKcpEcho(conv: 9, fast: true);
        var counter = net.Counter();
        var inst = KCPFactory.Instance!.CreateKCP(NetLua.Function(counter, "evt"), NetLua.Function(counter, "recv"));
        inst.Connect($"kcp://127.0.0.1:{echo.EndPoint.Port}", 9);
        Assert.True(SpinWait.SpinUntil(() => inst.isConnected, Timeout));
        // Must be larger than MaxUndeliveredMessages, or the wait for the limit below would time
        // out.
        const int sent = 600;

        // No frame runs meanwhile, so nothing is handed to Lua: the loop must stop at the limit.
        for (var i = 0; i < sent; i++) inst.Send(System.Text.Encoding.ASCII.GetBytes($"m{i}"));
        Assert.True(SpinWait.SpinUntil(() => inst.UndeliveredMessages == KCPInst.MaxUndeliveredMessages, Timeout));
        // A count still climbing past the limit would also equal it for a moment, so it is checked
        // again after a pause.
        Thread.Sleep(500);
        Assert.Equal(KCPInst.MaxUndeliveredMessages, inst.UndeliveredMessages);

        // Each frame hands waiting messages to Lua and makes room for more, so the messages held
        // back must now arrive without loss, from m0 to m599.
        Assert.True(net.Host.StepUntil(() => NetLua.List(counter, "messages").Count == sent, Timeout));
        Assert.Equal(Enumerable.Range(0, sent).Select(i => (object?)$"m{i}"), NetLua.List(counter, "messages"));
        Assert.Equal(0, inst.UndeliveredMessages);
    }

    public void Dispose() => net.Dispose();
}
