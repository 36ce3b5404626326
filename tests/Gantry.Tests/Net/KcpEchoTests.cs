using System.Net;
using Gantry.Tests.Util;

namespace Gantry.Tests.Net;

/// <summary>
/// A thousand messages of 1 byte to 64 KB go out through our KCP client and come back from an echo
/// peer: the Go peer built on an independent KCP implementation, or a peer made of our own KCP;
/// directly, and through a relay that drops a tenth of the datagrams both ways.
/// </summary>
public sealed class KcpEchoTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [ToolTheory("go")]
    [InlineData("go", 0.0)]
    [InlineData("go", 0.1)]
    [InlineData("ours", 0.0)]
    [InlineData("ours", 0.1)]
    public void A_thousand_messages_come_back_whole_and_in_order(string peer, double dropShare)
    {
        const uint conv = 0x8000_0011;
        using var goPeer = peer == "go" ? PeerProcess.KcpEcho(fast: true) : null;
        using var ourPeer = peer == "ours" ? new OurKcpEcho(conv, fast: true) : null;
        var server = goPeer is not null ? new IPEndPoint(IPAddress.Loopback, goPeer.Port) : ourPeer!.EndPoint;
        using var relay = dropShare > 0 ? new LossyRelay(server, dropShare) : null;
        using var traffic = new KcpTraffic(relay?.EndPoint ?? server, conv, fast: true);
        var messages = KcpModes.Messages(1000);

        var echoes = traffic.Exchange(messages, Timeout);

        Assert.Equal(messages.Count, echoes.Count);
        for (var i = 0; i < messages.Count; i++) Assert.True(messages[i].AsSpan().SequenceEqual(echoes[i]), $"message {i} of {messages[i].Length} bytes");
        if (relay is not null) Assert.InRange(relay.Dropped, 100, int.MaxValue);
        Assert.Equal(0, traffic.Client.RejectedDatagrams);
    }
}
