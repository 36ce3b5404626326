using System.Net;
using System.Net.Sockets;
using Gantry.Runtime;
using Gantry.Download;
using Gantry.Engine.Core;
using Gantry.Lua;

namespace Gantry.Net;

/// <summary>
/// One UDP socket for Lua: one <see cref="Send"/> is one datagram to the connected server, and
/// every datagram from it reaches <c>recvFunc</c> as one byte string on the main thread. The socket
/// is connected, so the system drops datagrams from any other source.
/// </summary>
[LuaExport]
public sealed class UDPInst : TransportInst
{
    private const int LargestDatagram = 65536;

    private readonly UDPFactory factory;
    private Socket? _udp = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private IPEndPoint? _endPoint;
    private bool receiving;
    private int connectRequest;

    internal UDPInst(UDPFactory factory, LuaFunction? evtFunc, LuaFunction? recvFunc)
        : base("udp", evtFunc, recvFunc)
    {
        this.factory = factory;
    }

    /// <summary>The codes of <c>evtFunc</c>; <see cref="ConnectSucc"/> means the socket is connected (UDP has no handshake).</summary>
    [LuaExport]
    [LuaName("UDPInst.Event")]
    public enum Event
    {
        ConnectSucc = 1,
    }

    /// <summary>Set by the first connect that completes; never cleared.</summary>
    public bool isReady { get; private set; }

    [LuaHide]
    public IPEndPoint? EndPoint => _endPoint;

    [LuaHide]
    public IPEndPoint? LocalEndPoint => _udp?.LocalEndPoint as IPEndPoint;

    /// <summary>Connects the socket to "scheme://host:port" (the scheme is not looked at); a later connect re-targets it.</summary>
    public void Connect(string url) => _ = ConnectAsync(url);

    /// <summary>Connects to the group's current URL with its suffix.</summary>
    public void Connect(UrlGroup urlGroup) => Connect(urlGroup.Get() ?? "");

    /// <summary>Sends one datagram. Before a connect, after <see cref="Destroy"/>, or for a datagram too large for UDP it raises an error.</summary>
    public void Send(byte[] bytes)
    {
        if (!isReady || _udp is null) throw new InvalidOperationException("udp Send: the socket is not connected");
        try
        {
            _udp.Send(bytes);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.MessageSize)
        {
            throw new ArgumentException($"udp Send: a datagram of {bytes.Length} bytes is larger than UDP carries");
        }
        catch (SocketException e)
        {
            // The server's side refused an earlier datagram; UDP gives no guarantee, so this one is just lost.
            EngineLog.Warning($"udp Send to {_endPoint}: {e.SocketErrorCode}");
        }
    }

    /// <summary>Closes the socket for good and removes the instance from the factory; no callback runs afterwards.</summary>
    public override void Destroy()
    {
        EngineLog.Info("udp Destroy");
        factory.Forget(this);
        connectRequest++;
        _udp?.Dispose();
        _udp = null;
        ClearCallback();
    }

    private async Task ConnectAsync(string url)
    {
        var request = ++connectRequest;
        var endPoint = await NetEndPoint.ResolveAsync(url, "udp");
        if (endPoint is null || request != connectRequest || _udp is not { } socket) return;
        _endPoint = endPoint;
        EngineLog.Info($"udp connect:{endPoint.Address} {endPoint.Port}");
        try
        {
            socket.Connect(endPoint);
        }
        catch (SocketException e)
        {
            EngineLog.Error($"udp connect {url}: {e.Message}");
            return;
        }
        // One receive chain per socket: a second one beside it could hand datagrams over out of order.
        if (!receiving)
        {
            receiving = true;
            StartReceiveChain(socket);
        }
        isReady = true;
        PostEvent((int)Event.ConnectSucc);
    }

    private void StartReceiveChain(Socket socket) => _ = Task.Run(async () =>
    {
        var buffer = new byte[LargestDatagram];
        while (true)
        {
            int length;
            try
            {
                length = await socket.ReceiveAsync(buffer, SocketFlags.None).ConfigureAwait(false);
            }
            catch (SocketException e) when (e.SocketErrorCode != SocketError.OperationAborted)
            {
                // The system's report on an earlier datagram (no listener, or a host, network or filter on the way
                // refused it): the socket still works, and the server may be reachable later.
                continue;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            PostMessage(buffer[..length], () => _udp == socket);
        }
    });
}
