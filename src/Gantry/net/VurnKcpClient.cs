using System.Net;
using System.Net.Sockets;
using Gantry.Engine.Core;

namespace Gantry.Net;

/// <summary>
/// One KCP conversation over one UDP socket bound to a free local port. A dedicated thread feeds
/// the datagrams that come from the server endpoint into the KCP object; datagrams from anywhere
/// else are dropped. Output datagrams go straight from the KCP object's buffer to the socket.
/// </summary>
public sealed class VurnKcpClient : IKcpOutput, IDisposable
{
    private const int ReceivePollMs = 10;
    private const int ReceiveBufferBytes = 1 << 20;

    private readonly Socket client;
    private readonly SocketAddress serverAddress;
    private readonly Thread receiveThread;
    private readonly SemaphoreSlim messageArrived = new(0, 1);
    private volatile bool _disposed;
    private int rejectedDatagrams;

    public VurnKcpClient(int port, IPEndPoint endPoint, uint convID)
    {
        EndPoint = endPoint;
        serverAddress = endPoint.Serialize();
        // A full window of segments arrives in one burst; the system's default buffer drops part of it.
        client = new Socket(endPoint.AddressFamily, SocketType.Dgram, ProtocolType.Udp) { ReceiveBufferSize = ReceiveBufferBytes };
        client.Bind(new IPEndPoint(endPoint.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, port));
        kcp = new Kcp(convID, this);
        receiveThread = new Thread(ReceiveDatagrams) { IsBackground = true, Name = $"kcp {convID} receive" };
        receiveThread.Start();
    }

    public Kcp kcp { get; }

    /// <summary>Where output datagrams go, and the only source whose datagrams are taken in.</summary>
    public IPEndPoint EndPoint { get; }

    public bool IsDisposed => _disposed;

    public IPEndPoint LocalEndPoint => (IPEndPoint)client.LocalEndPoint!;

    /// <summary>Datagrams from the server that were not KCP segments of this conversation.</summary>
    public int RejectedDatagrams => Volatile.Read(ref rejectedDatagrams);

    void IKcpOutput.Output(ReadOnlySpan<byte> datagram)
    {
        if (_disposed) return;
        try
        {
            client.SendTo(datagram, SocketFlags.None, serverAddress);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // A lost datagram: KCP sends it again.
        }
    }

    /// <summary>Queues one message; false when it is larger than <see cref="Kcp.MaxMessageSize"/>.</summary>
    public bool Send(byte[] datagram, int bytes) => kcp.Send(datagram.AsSpan(0, bytes));

    public void Update(uint nowMs)
    {
        if (!_disposed) kcp.Update(nowMs);
    }

    /// <summary>
    /// The next whole message. While there is none it looks again every 10 ms, or as soon as a
    /// datagram has completed one. Cancelled or disposed, it ends with an exception.
    /// </summary>
    public async Task<byte[]> ReceiveAsync(CancellationToken cancellation)
    {
        while (true)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var message = kcp.ReceiveMessage();
            if (message is not null) return message;
            await messageArrived.WaitAsync(ReceivePollMs, cancellation).ConfigureAwait(false);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        client.Dispose();
    }

    private void ReceiveDatagrams()
    {
        var buffer = new byte[65536];
        var source = new SocketAddress(EndPoint.AddressFamily);
        while (!_disposed)
        {
            try
            {
                var length = client.ReceiveFrom(buffer, SocketFlags.None, source);
                if (!source.Equals(serverAddress)) continue;
                if (!kcp.Input(buffer.AsSpan(0, length), MonotonicClock.NowMs)) NoteRejected(length);
                else if (messageArrived.CurrentCount == 0 && kcp.PeekSize() >= 0) SignalMessage();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Closed by Dispose, or an error report for an earlier send (ICMP unreachable): the loop decides.
            }
        }
    }

    private void SignalMessage()
    {
        try
        {
            messageArrived.Release();
        }
        catch (SemaphoreFullException)
        {
            // Already signalled.
        }
    }

    private void NoteRejected(int length)
    {
        if (Interlocked.Increment(ref rejectedDatagrams) == 1)
            EngineLog.Warning($"kcp {kcp.Conv}: dropped a datagram of {length} bytes from {EndPoint} that is not a KCP segment of this conversation (later ones are counted, not logged)");
    }
}
