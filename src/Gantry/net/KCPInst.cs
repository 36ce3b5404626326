using System.Net;
using Gantry.Runtime;
using Gantry.Download;
using Gantry.Engine.Core;
using Gantry.Lua;

namespace Gantry.Net;

/// <summary>
/// One KCP connection for Lua: one <see cref="Send"/> is one message, and every message received
/// reaches <c>recvFunc</c> whole, on the main thread. The KCP settings are the protocol's defaults.
/// A dedicated thread ticks the KCP clock every 10 ms for the instance's whole life; each connect
/// starts a receive loop that hands messages to the main thread.
/// </summary>
[LuaExport]
public sealed class KCPInst : TransportInst
{
    private const int TickMs = 10;

    // Messages handed to the main thread and not yet handled there. Past this many the receive loop
    // waits, so KCP's receive window fills and slows the server instead of the hand-over growing.
    internal const int MaxUndeliveredMessages = 256;

    private readonly KCPFactory factory;
    private readonly Thread _taskUpdate;
    private IPEndPoint? _endPoint;
    private volatile VurnKcpClient? _kcpClient;
    private volatile bool _isConnected;
    private volatile bool _isDestroyed;
    private CancellationTokenSource? receiveCancellationTokenSource;
    private volatile SemaphoreSlim? deliveryRoom;
    private int connectRequest;

    internal KCPInst(KCPFactory factory, LuaFunction? evtFunc, LuaFunction? recvFunc)
        : base("kcp", evtFunc, recvFunc)
    {
        this.factory = factory;
        _taskUpdate = new Thread(TickUntilDestroyed) { IsBackground = true, Name = "kcp update" };
        _taskUpdate.Start();
    }

    /// <summary>
    /// The codes of <c>evtFunc</c>. <see cref="ConnectSucc"/> means the local side is ready to
    /// send: the socket and the KCP object exist. It does not mean the server answered.
    /// </summary>
    [LuaExport]
    [LuaName("KCPInst.Event")]
    public enum Event
    {
        ConnectSucc = 1,
    }

    /// <summary>True from a connect's ready event until <see cref="Disconnect"/>.</summary>
    public bool isConnected => _isConnected;

    /// <summary>The endpoint of the last connect that resolved.</summary>
    [LuaHide]
    public IPEndPoint? EndPoint => _endPoint;

    [LuaHide]
    public bool IsDestroyed => _isDestroyed;

    internal VurnKcpClient? Client => _kcpClient;

    /// <summary>Messages of the current receive loop on their way to the main thread.</summary>
    internal int UndeliveredMessages => deliveryRoom is { } room ? MaxUndeliveredMessages - room.CurrentCount : 0;

    /// <summary>The update thread; it ends within one tick of <see cref="Destroy"/>.</summary>
    [LuaHide]
    public Thread UpdateThread => _taskUpdate;

    /// <summary>Disconnects, then connects to "scheme://host:port" (the scheme is not looked at) with conversation <paramref name="convID"/>.</summary>
    public void Connect(string url, uint convID) => _ = ConnectAsync(url, convID);

    /// <summary>Connects to the group's current URL with its suffix.</summary>
    public void Connect(UrlGroup urlGroup, uint convID) => Connect(urlGroup.Get() ?? "", convID);

    /// <summary>Queues the bytes as one message; ignored when not connected. A message above the KCP limit raises an error.</summary>
    public void Send(byte[]? bytes)
    {
        var client = _kcpClient;
        if (client is null || bytes is null) return;
        if (!client.Send(bytes, bytes.Length))
            throw new ArgumentException($"a KCP message holds at most {client.kcp.MaxMessageSize} bytes; this one has {bytes.Length}");
    }

    /// <summary>Closes the KCP object and its socket and stops the receive loop; messages still on their way to Lua are dropped.</summary>
    public void Disconnect()
    {
        connectRequest++;
        var client = _kcpClient;
        if (client is not null)
        {
            _kcpClient = null;
            client.Dispose();
        }
        if (!_isConnected) return;
        _isConnected = false;
        receiveCancellationTokenSource?.Cancel();
        receiveCancellationTokenSource?.Dispose();
        receiveCancellationTokenSource = null;
    }

    /// <summary>Ends the instance for good and removes it from the factory; Lua makes a new one to connect again.</summary>
    public override void Destroy()
    {
        factory.Forget(this);
        Disconnect();
        ClearCallback();
        _isDestroyed = true;
    }

    private async Task ConnectAsync(string url, uint convID)
    {
        Disconnect();
        var request = connectRequest;
        var endPoint = await NetEndPoint.ResolveAsync(url, "kcp");
        // A later Connect, Disconnect or Destroy made while the name was looked up wins.
        if (endPoint is null || request != connectRequest || _isDestroyed) return;
        _endPoint = endPoint;
        Disconnect();
        try
        {
            _kcpClient = new VurnKcpClient(0, endPoint, convID);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            EngineLog.Error($"kcp connect {url}: {e.Message}");
            return;
        }
        if (!_isConnected)
        {
            _isConnected = true;
            receiveCancellationTokenSource = new CancellationTokenSource();
            StartReceiveLoop(_kcpClient, receiveCancellationTokenSource.Token);
        }
        PostEvent((int)Event.ConnectSucc);
    }

    private void StartReceiveLoop(VurnKcpClient client, CancellationToken cancellation)
    {
        var room = new SemaphoreSlim(MaxUndeliveredMessages, MaxUndeliveredMessages);
        deliveryRoom = room;
        _ = Task.Run(() => ReceiveUntilCancelled(client, room, cancellation), CancellationToken.None);
    }

    private async Task ReceiveUntilCancelled(VurnKcpClient client, SemaphoreSlim room, CancellationToken cancellation)
    {
        try
        {
            while (!cancellation.IsCancellationRequested)
            {
                var message = await client.ReceiveAsync(cancellation).ConfigureAwait(false);
                await room.WaitAsync(cancellation).ConfigureAwait(false);
                PostMessage(message, () => !cancellation.IsCancellationRequested, () => room.Release());
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
        {
            // Disconnected.
        }
    }

    private void TickUntilDestroyed()
    {
        VurnKcpClient? reportedDead = null;
        while (!_isDestroyed)
        {
            Thread.Sleep(TickMs);
            var client = _kcpClient;
            if (!_isConnected || client is null) continue;
            client.Update(MonotonicClock.NowMs);
            if (client.kcp.IsDeadLink && reportedDead != client)
            {
                reportedDead = client;
                EngineLog.Warning($"kcp {client.kcp.Conv}: no acknowledgement from {client.EndPoint} after {Kcp.DeadLink} transmissions of one segment");
            }
        }
    }
}
