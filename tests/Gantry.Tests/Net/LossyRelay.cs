/*
 * Passes datagrams between two loopback sockets, one for each side, each read by its own
 * background thread. The client's address is learned from what it sends, and replies go to the
 * latest one. Both directions share one random generator and one drop counter.
 */
using System.Net;
using System.Net.Sockets;

namespace Gantry.Tests.Net;

/// <summary>
/// A UDP relay on 127.0.0.1 between one client and one server that drops a share of the datagrams
/// in each direction (with a fixed seed, so a failure can be replayed).
/// </summary>
internal sealed class LossyRelay : IDisposable
{
    private readonly Socket facingClient = Bound();
    private readonly Socket facingServer = Bound();
    private readonly IPEndPoint server;
    private readonly double dropShare;
    private readonly Random random = new(1234);
    /// <summary>
    /// Written by the thread facing the client and read by the one facing the server.
    /// </summary>
    private volatile IPEndPoint? client;
    private volatile bool stopped;
    private int dropped;

    public LossyRelay(IPEndPoint server, double dropShare)
    {
        this.server = server;
        this.dropShare = dropShare;
        Start(facingClient, (source, datagram) =>
        {
            client = source;
            Forward(facingServer, datagram, server);
        });
        Start(facingServer, (source, datagram) =>
        {
            // Datagrams from other senders, or arriving before a client is known, are discarded
            // without counting as dropped.
            if (source.Equals(this.server) && client is { } to) Forward(facingClient, datagram, to);
        });
    }

    public IPEndPoint EndPoint => (IPEndPoint)facingClient.LocalEndPoint!;

    public int Dropped => Volatile.Read(ref dropped);

    public void Dispose()
    {
        // Set before the sockets close: closing makes the blocked receives throw, and the loops
        // then see the flag and end.
        stopped = true;
        facingClient.Dispose();
        facingServer.Dispose();
    }

    private static Socket Bound()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system pick a free port, which EndPoint reports.
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    private void Forward(Socket through, ReadOnlySpan<byte> datagram, IPEndPoint to)
    {
        bool drop;
        // Random is not thread-safe, hence the lock. The draw lies in [0, 1), so with a share of
        // 0.1 a draw of 0.07 drops and 0.4 forwards.
        lock (random) drop = random.NextDouble() < dropShare;
        if (drop) Interlocked.Increment(ref dropped);
        else through.SendTo(datagram, to);
    }

    private void Start(Socket socket, Action<IPEndPoint, byte[]> onDatagram) => new Thread(() =>
    {
        var buffer = new byte[65536];
        EndPoint source = new IPEndPoint(IPAddress.Any, 0);
        while (!stopped)
        {
            // Covers the forwarding send too; an error while still running loses that datagram and
            // the loop goes on.
            try
            {
                var length = socket.ReceiveFrom(buffer, ref source);
                onDatagram((IPEndPoint)source, buffer[..length]);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Stopped.
            }
        }
    }) { IsBackground = true }.Start();
}
