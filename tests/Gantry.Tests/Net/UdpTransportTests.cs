using System.Net;
using System.Net.Sockets;
using Gantry.Engine.Core;
using Gantry.Net;

namespace Gantry.Tests.Net;

/// <summary>The Lua-facing UDP socket against the Python echo peer.</summary>
public sealed class UdpTransportTests : IDisposable
{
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
        Assert.True(net.Host.StepUntil(() => NetLua.List(counter, "events").Count == 2, Timeout));

        using var stranger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        stranger.SendTo("from a stranger"u8.ToArray(), new IPEndPoint(IPAddress.Loopback, inst.LocalEndPoint!.Port));
        var sent = Enumerable.Range(0, 200).Select(i => $"datagram {i}").ToList();
        foreach (var text in sent) inst.Send(System.Text.Encoding.UTF8.GetBytes(text));
        Assert.True(net.Host.StepUntil(() => NetLua.List(counter, "messages").Count >= sent.Count, Timeout));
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
        Thread.Sleep(200);

        inst.Destroy();
        net.StepFor(TimeSpan.FromMilliseconds(300));

        Assert.Empty(NetLua.List(counter, "messages"));
        Assert.Empty(UDPFactory.Instance!.Instances);
        Assert.Throws<InvalidOperationException>(() => inst.Send("x"u8.ToArray()));
    }

    [Fact]
    public void A_datagram_larger_than_UDP_carries_raises()
    {
        var inst = UDPFactory.Instance!.CreateUDP(null, null);
        inst.Connect(Url);

        var error = Assert.Throws<ArgumentException>(() => inst.Send(new byte[70000]));
        Assert.Contains("a datagram of 70000 bytes is larger than UDP carries", error.Message);
    }

    public void Dispose()
    {
        net.Dispose();
        peer.Dispose();
    }
}
