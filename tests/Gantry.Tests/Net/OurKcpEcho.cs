/*
 * Returns each message to its sender through a Kcp engine driven by two background threads. One
 * receives datagrams, feeds them to the engine and queues each completed message for sending; the
 * other updates the engine about every 10 ms. The engine sends by calling back into Output, which
 * uses the address of the last sender.
 */
using System.Net;
using System.Net.Sockets;
using Gantry.Net;

namespace Gantry.Tests.Net;

/// <summary>An echo peer made of our own <see cref="Kcp"/> on a plain socket, the counterpart of the Go peer.</summary>
internal sealed class OurKcpEcho : IKcpOutput, IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Kcp kcp;
    private volatile bool stopped;
    private IPEndPoint? client;

    public OurKcpEcho(uint conv, bool fast)
    {
        // The socket is bound and the engine configured before either thread starts, since both
        // threads use them at once.
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        kcp = new Kcp(conv, this);
        if (fast) KcpModes.Fast(kcp);
        new Thread(Receive) { IsBackground = true }.Start();
        new Thread(() =>
        {
            while (!stopped)
            {
                kcp.Update(MonotonicClock.NowMs);
                Thread.Sleep(10);
            }
        }) { IsBackground = true }.Start();
    }

    public IPEndPoint EndPoint => (IPEndPoint)socket.LocalEndPoint!;

    public void Output(ReadOnlySpan<byte> datagram)
    {
        // Until a first datagram arrives there is nowhere to send.
        if (client is not { } to || stopped) return;
        try
        {
            socket.SendTo(datagram, to);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Disposed while the update thread was sending; an exception here would end the test run.
        }
    }

    public void Dispose()
    {
        stopped = true;
        socket.Dispose();
    }

    private void Receive()
    {
        var buffer = new byte[65536];
        EndPoint source = new IPEndPoint(IPAddress.Any, 0);
        while (!stopped)
        {
            try
            {
                var length = socket.ReceiveFrom(buffer, ref source);
                // Recorded before Input, which can itself send acknowledgements through Output.
                client = (IPEndPoint)source;
                // The result is ignored because a refused datagram changes nothing, and the loop
                // below then finds no new message.
                kcp.Input(buffer.AsSpan(0, length));
                while (kcp.ReceiveMessage() is { } message) kcp.Send(message);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Stopped.
            }
        }
    }
}
