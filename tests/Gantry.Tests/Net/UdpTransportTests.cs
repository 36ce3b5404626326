/*
 * Exercises the UDP transport over loopback, from the connect event to the last datagram. xUnit
 * builds a new instance of the class for each test, so each has its own NetLua host and echo
 * process, and Dispose ends both. The callbacks record into the lists of a counter table, which
 * the tests read while the test thread steps the host.
 */
using System.Net;
using System.Net.Sockets;
using Gantry.Engine.Core;
using Gantry.Net;

namespace Gantry.Tests.Net;

/// <summary>The Lua-facing UDP socket against the Python echo peer.</summary>
public sealed class UdpTransportTests : IDisposable
{
    /// <summary>
    /// An upper bound for one wait, not a delay: the waits end as soon as their condition holds.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);
    private readonly NetLua net = new();
    private readonly PeerProcess peer = PeerProcess.UdpEcho();

    private string Url => $"udp://127.0.0.1:{peer.Port}";

    [Fact]
    public void A_Lua_script_connects_and_gets_two_datagrams_back_in_order()
    {
        using var capture = EngineLog.Capture();
        var run = net.Run("udp", Url, "hello over udp");
        net.StepUntilDone(run, Timeout);

        Assert.Equal([1.0], NetLua.List(run, "events"));
        Assert.Equal(["hello over udp", "hello over udp again"], NetLua.List(run, "messages"));
        // The script records a send made before the connect as a pair: false, then the error text.
        var early = NetLua.List(run, "sendBeforeConnect");
        Assert.Equal(false, early[0]);
        Assert.Contains("udp Send: the socket is not connected", (string)early[1]!);
        Assert.Contains(capture.Entries, e => e.Message == $"udp connect:127.0.0.1 {peer.Port}");
    }

    [Fact]
    public void Only_the_connected_server_reaches_Lua_and_a_second_connect_keeps_one_receive_chain()
    {
        var counter = net.Counter();
        var inst = UDPFactory.Instance!.CreateUDP(NetLua.Function(counter, "evt"), NetLua.Function(counter, "recv"));
        inst.Connect(Url);
        inst.Connect(Url);
        // Both connects must have reported before anything is sent, so the datagrams below meet
        // the socket in its final state and LocalEndPoint can be read.
        Assert.True(net.Host.StepUntil(() => NetLua.List(counter, "events").Count == 2, Timeout));

        using var stranger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // The stranger sends first. If its text got through, it would appear in the list and break
        // the comparison with the sent texts.
        stranger.SendTo("from a stranger"u8.ToArray(), new IPEndPoint(IPAddress.Loopback, inst.LocalEndPoint!.Port));
        var sent = Enumerable.Range(0, 200).Select(i => $"datagram {i}").ToList();
        foreach (var text in sent) inst.Send(System.Text.Encoding.UTF8.GetBytes(text));
        // With == a surplus datagram arriving in the same step could jump past 200 and end in a
        // time-out; >= stops the wait and leaves the comparison to show the surplus.
        Assert.True(net.Host.StepUntil(() => NetLua.List(counter, "messages").Count >= sent.Count, Timeout));
        // A duplicate may come late, so the host runs on a little before the lists are compared.
        net.StepFor(TimeSpan.FromMilliseconds(200));

        // Loopback loses nothing; one chain hands the datagrams over exactly once each, in order.
        Assert.Equal(sent, NetLua.List(counter, "messages"));
    }

    [Fact]
    public void After_Destroy_no_callback_runs_and_Send_raises()
    {
        var counter = net.Counter();
        var inst = UDPFactory.Instance!.CreateUDP(NetLua.Function(counter, "evt"), NetLua.Function(counter, "recv"));
        inst.Connect(Url);
        net.Host.Step();
        inst.Send("echoed after the end"u8.ToArray());
        // The host is not stepped here, which gives the echo time to come back before Destroy
        // without the test driving its delivery.
        Thread.Sleep(200);

        inst.Destroy();
        net.StepFor(TimeSpan.FromMilliseconds(300));

        Assert.Empty(NetLua.List(counter, "messages"));
        Assert.Empty(UDPFactory.Instance!.Instances);
        Assert.Throws<InvalidOperationException>(() => inst.Send("x"u8.ToArray()));
    }

    [IcmpTheory]
    [InlineData(IcmpReport.PortUnreachable)]
    [InlineData(IcmpReport.ProtocolUnreachable)]
    [InlineData(IcmpReport.AdministrativelyProhibited)]
    public void After_the_system_reports_an_earlier_datagram_unreachable_later_datagrams_still_reach_Lua(byte code)
    {
        using var server = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        server.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var serverPort = ((IPEndPoint)server.LocalEndPoint!).Port;
        var counter = net.Counter();
        var inst = UDPFactory.Instance!.CreateUDP(null, NetLua.Function(counter, "recv"));
        inst.Connect($"udp://127.0.0.1:{serverPort}");
        Assert.True(net.Host.StepUntil(() => inst.isReady, Timeout));
        var local = inst.LocalEndPoint!;

        // The report names both ports of the flow, so the socket must be ready and its local port
        // known. The pause lets the report arrive ahead of the datagram that must survive it.
        IcmpReport.Unreachable(code, local.Port, serverPort);
        Thread.Sleep(100);
        server.SendTo("still here"u8.ToArray(), local);

        Assert.True(net.Host.StepUntil(() => NetLua.List(counter, "messages").Count == 1, Timeout));
        Assert.Equal(["still here"], NetLua.List(counter, "messages"));
    }

    [Fact]
    public void A_datagram_larger_than_UDP_carries_raises()
    {
        var inst = UDPFactory.Instance!.CreateUDP(null, null);
        inst.Connect(Url);

        // UDP's length field has 16 bits, so 70000 cannot fit. Connect is not waited for, yet the
        // size is the error expected.
        var error = Assert.Throws<ArgumentException>(() => inst.Send(new byte[70000]));
        Assert.Contains("a datagram of 70000 bytes is larger than UDP carries", error.Message);
    }

    public void Dispose()
    {
        net.Dispose();
        peer.Dispose();
    }
}
