using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using Gantry.Download;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Lua;

namespace Gantry.Net;

/// <summary>
/// One self-reconnecting WebSocket connection. Once connected it receives message after message;
/// after a failure or a loss it connects again, to the next URL of its group, waiting longer after
/// each quick failure, until Lua cancels it. Every step runs on the main thread between awaits, so
/// the Lua callbacks are called directly.
/// </summary>
public sealed class WebSocketInst
{
    public const int kSingleBufferSize = 5120;
    public const int kResetRetryThreshold = 120;
    public const int kMaxExceptionCountBeforeReset = 3;
    public const int kEventConnectError = 1;
    public const int kEventRecvError = 2;
    public const int kEventSendError = 3;
    public const int kEventConnectSuccess = 4;

    /// <summary>The peer closed the connection; the loop connects again.</summary>
    public const int kEventClosed = 5;

    private const double ConnectingPollSeconds = 0.1;
    private const int RequestNumberModulo = 10000;
    private static readonly TimeSpan DisposeDelay = TimeSpan.FromMilliseconds(1000);
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    private static readonly int[] kRetryDelayList = [0, 2, 4, 6, 8, 16, 32, 64];
    private static readonly ConcurrentBag<byte[]> singleBufferBag = [];
    private static readonly ConcurrentBag<MemoryStream> bufferStreamBag = [];

    private readonly SemaphoreSlim sendingSemaphore = new(1, 1);
    // The collection the client objects keep their own headers in: a name or value they would refuse is refused when set, not at every later connect.
    private readonly WebHeaderCollection headers = new();
    private LuaFunction? evtFunc;
    private LuaFunction? recvFunc;
    private LuaFunction? sendFunc;
    private CancellationTokenSource? curCTS;

    // The client whose connect has finished. A client reports Open while its connect is still being
    // completed on a pool thread, and until that is done it refuses to send.
    private ClientWebSocket? connectedClient;
    private Task? receiveInFlight;
    private int sendReqID;

    // Counts Connect, Cancel and Destroy calls, so that a loop whose start is overtaken while the old connection closes never starts.
    private int loopGeneration;

    public WebSocketInst(LuaFunction? evtFunc, LuaFunction? recvFunc, LuaFunction? sendFunc) => SetCallback(evtFunc, recvFunc, sendFunc);

    /// <summary>Where an error happened.</summary>
    public enum Timing
    {
        None = 0,
        Connecting = 1,
        Receiving = 2,
        Sending = 3,
    }

    public ClientWebSocket? client { get; private set; }

    public int retryTimes { get; private set; }

    /// <summary>
    /// How long an opening handshake may take before the attempt counts as failed. The client has no
    /// limit of its own, so a server that takes the connection and never answers would hold the loop for ever.
    /// </summary>
    internal TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>The longest message reassembled: the most a byte string handed to Lua can hold.</summary>
    internal long MaxMessageBytes { get; set; } = Array.MaxLength;

    /// <summary>Application time (real seconds since start) of the last attempt; -1 before the first.</summary>
    public double lastConnectTime { get; private set; } = -1;

    public string? connectingUrl { get; private set; }

    /// <summary>Receive and send failures since the last success.</summary>
    public int resetTrigger { get; private set; }

    /// <summary>
    /// Sets a request header of the opening handshake. Headers belong to the instance: every client
    /// object it makes, on connect and on each reconnect, sends them.
    /// </summary>
    public void SetHeader(string key, string value)
    {
        headers.Set(key, value);
        if (client is { State: WebSocketState.None } fresh) fresh.Options.SetRequestHeader(key, value);
    }

    /// <summary>Stops any running loop and starts a new one over the group's URLs.</summary>
    public void Connect(UrlGroup urlGroup) => _ = RunConnectLoop(urlGroup);

    /// <summary>True once the connect has finished and been reported, until the connection goes.</summary>
    public bool IsConnected() => SendableClient() is not null;

    public void ResetConnectTime()
    {
        retryTimes = 0;
        lastConnectTime = -1;
        resetTrigger = 0;
    }

    /// <summary>Sends the bytes as one binary message in the background; returns its request number at once.</summary>
    public int Send(byte[]? bytes)
    {
        sendReqID = (sendReqID + 1) % RequestNumberModulo;
        var reqID = sendReqID;
        _ = DoSendAsync(bytes, reqID);
        return reqID;
    }

    public void SetCallback(LuaFunction? evt, LuaFunction? recv, LuaFunction? send)
    {
        ClearCallback();
        evtFunc = evt;
        recvFunc = recv;
        sendFunc = send;
    }

    public void ClearCallback()
    {
        NetCallback.Release(ref evtFunc);
        NetCallback.Release(ref recvFunc);
        NetCallback.Release(ref sendFunc);
    }

    public void Destroy()
    {
        ClearCallback();
        _ = CancelAsync();
    }

    /// <summary>
    /// Stops the loop and closes the connection with a normal closure (1000). A close without a
    /// status (which the peer reports as 1005) cannot be sent here: the client writes the 1005 code
    /// itself into the frame, which the protocol forbids, and strict peers answer with a protocol error.
    /// </summary>
    public async Task CancelAsync()
    {
        loopGeneration++;
        curCTS?.Cancel();
        curCTS = null;
        connectingUrl = null;
        var detached = client;
        client = null;
        if (detached is null) return;
        if (detached.State == WebSocketState.Open)
        {
            try
            {
                using var limit = new CancellationTokenSource(CloseWait);
                // A pending receive takes the peer's answer to the close; without one, the close waits for it itself.
                if (receiveInFlight is { IsCompleted: false } pending)
                {
                    await detached.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, limit.Token);
                    await pending.WaitAsync(limit.Token);
                }
                else
                {
                    await detached.CloseAsync(WebSocketCloseStatus.NormalClosure, null, limit.Token);
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or InvalidOperationException)
            {
                // The connection is going anyway.
            }
        }
        detached.Dispose();
    }

    /// <summary>Zeroes what the stream holds and empties it, so no message outlives its delivery in pooled memory.</summary>
    public static void Clear(MemoryStream stream)
    {
        // Past its length the buffer is still clear from earlier uses (or never written).
        Array.Clear(stream.GetBuffer(), 0, (int)stream.Length);
        stream.Position = 0;
        stream.SetLength(0);
    }

    /// <summary>A new client object with the instance's headers takes the place of the current one, which is disposed a second later.</summary>
    internal void InitClient()
    {
        var old = client;
        if (old is not null) _ = Task.Delay(DisposeDelay).ContinueWith(_ => old.Dispose(), TaskScheduler.Default);
        client = new ClientWebSocket();
        foreach (var key in headers.AllKeys) client.Options.SetRequestHeader(key, headers[key]);
    }

    internal void HandleWSException(WebSocketException exception, Timing timing)
    {
        switch (timing)
        {
            case Timing.Connecting:
                if (client is { State: WebSocketState.Closed or WebSocketState.Aborted }) InitClient();
                break;
            case Timing.Receiving or Timing.Sending when exception.WebSocketErrorCode is WebSocketError.NotAWebSocket
                or WebSocketError.ConnectionClosedPrematurely or WebSocketError.InvalidState:
                InitClient();
                break;
            case Timing.Receiving or Timing.Sending:
                AddAndCheckResetTrigger();
                break;
        }
    }

    internal void HandleException(Exception exception, Timing timing)
    {
        EngineLog.Warning($"websocket {timing}: {exception.GetType().Name}: {exception.Message}");
        if (timing is Timing.Receiving or Timing.Sending) AddAndCheckResetTrigger();
    }

    private void AddAndCheckResetTrigger()
    {
        resetTrigger++;
        if (resetTrigger < kMaxExceptionCountBeforeReset) return;
        resetTrigger = 0;
        InitClient();
    }

    private async Task RunConnectLoop(UrlGroup urlGroup)
    {
        var closing = CancelAsync();
        var generation = loopGeneration;
        await closing;
        // A later Connect, Cancel or Destroy made while the old connection closed wins.
        if (generation != loopGeneration) return;
        InitClient();
        var loop = new CancellationTokenSource();
        curCTS = loop;
        var cancellation = loop.Token;
        try
        {
            while (!cancellation.IsCancellationRequested && client is { } current)
            {
                switch (current.State)
                {
                    case WebSocketState.Open:
                        await DoRecvAsync(current, cancellation);
                        break;
                    case WebSocketState.Connecting:
                        await RealtimeDelay.Wait(ConnectingPollSeconds, cancellation);
                        break;
                    default:
                        connectingUrl = urlGroup.Get();
                        await DoConnectAsync(Unstarted(current), cancellation);
                        urlGroup.Next();
                        break;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Cancelled: the loop ends without an event.
        }
        catch (Exception e)
        {
            // Nothing awaits the loop: a failure no step expects would otherwise end it unseen.
            EngineLog.Exception(e);
        }
        finally
        {
            loop.Dispose();
        }
    }

    /// <summary>
    /// A client object connects only once: one already used (an error that is not counted as a loss
    /// of the connection, such as a protocol error while receiving, leaves it aborted) gives way to a new one.
    /// </summary>
    private ClientWebSocket Unstarted(ClientWebSocket current)
    {
        if (current.State == WebSocketState.None) return current;
        InitClient();
        return client!;
    }

    private async Task DoConnectAsync(ClientWebSocket current, CancellationToken cancellation)
    {
        await RealtimeDelay.Wait(kRetryDelayList[Math.Min(retryTimes, kRetryDelayList.Length - 1)], cancellation);
        var now = Time.RealtimeSinceStartupAsDouble;
        retryTimes = now > lastConnectTime + kResetRetryThreshold ? 0 : retryTimes + 1;
        lastConnectTime = now;
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        limit.CancelAfter(ConnectTimeout);
        try
        {
            await current.ConnectAsync(new Uri(connectingUrl ?? ""), limit.Token);
            if (cancellation.IsCancellationRequested) return;
            connectedClient = current;
            resetTrigger = 0;
            RaiseEvent(kEventConnectSuccess);
        }
        catch (WebSocketException e) when (!cancellation.IsCancellationRequested)
        {
            InitClient();
            RaiseEvent(kEventConnectError);
            HandleWSException(e, Timing.Connecting);
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            // Out of time: a failed attempt like a refused one.
            InitClient();
            RaiseEvent(kEventConnectError);
        }
        catch (Exception e) when (!cancellation.IsCancellationRequested && e is UriFormatException or ArgumentException or InvalidOperationException)
        {
            EngineLog.Error($"websocket connect \"{connectingUrl}\": {e.Message}");
            InitClient();
        }
    }

    private async Task DoRecvAsync(ClientWebSocket current, CancellationToken cancellation)
    {
        var buffer = singleBufferBag.TryTake(out var pooled) ? pooled : new byte[kSingleBufferSize];
        var stream = bufferStreamBag.TryTake(out var pooledStream) ? pooledStream : new MemoryStream();
        try
        {
            // Not cancelled by the token: cancelling a receive aborts the connection, and Cancel closes it properly instead.
            WebSocketReceiveResult result;
            do
            {
                var receive = current.ReceiveAsync(new ArraySegment<byte>(buffer), CancellationToken.None);
                receiveInFlight = receive;
                result = await receive;
                if (stream.Length + result.Count > MaxMessageBytes)
                {
                    if (!cancellation.IsCancellationRequested) RefuseLongMessage();
                    return;
                }
                stream.Write(buffer, 0, result.Count);
                Array.Clear(buffer, 0, result.Count);
            }
            while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
            if (cancellation.IsCancellationRequested) return;
            if (result.MessageType == WebSocketMessageType.Close)
            {
                await AnswerClose(current, result);
                return;
            }
            resetTrigger = 0;
            NetCallback.Call(recvFunc, "websocket receive", stream.ToArray());
        }
        catch (WebSocketException e) when (!cancellation.IsCancellationRequested)
        {
            RaiseEvent(kEventRecvError);
            HandleWSException(e, Timing.Receiving);
        }
        catch (Exception e) when (!cancellation.IsCancellationRequested && e is InvalidOperationException or ObjectDisposedException)
        {
            HandleException(e, Timing.Receiving);
        }
        finally
        {
            singleBufferBag.Add(buffer);
            Clear(stream);
            bufferStreamBag.Add(stream);
        }
    }

    /// <summary>The rest of a message past the limit cannot be skipped: the connection goes, and the loop connects again.</summary>
    private void RefuseLongMessage()
    {
        EngineLog.Error($"websocket receive: a message longer than {MaxMessageBytes} bytes; the connection is dropped");
        RaiseEvent(kEventRecvError);
        InitClient();
    }

    /// <summary>The peer closed: answer its close, tell Lua, and let the loop connect again with a fresh client object.</summary>
    private async Task AnswerClose(ClientWebSocket current, WebSocketReceiveResult result)
    {
        try
        {
            using var limit = new CancellationTokenSource(CloseWait);
            var status = result.CloseStatus is { } given && given != WebSocketCloseStatus.Empty ? given : WebSocketCloseStatus.NormalClosure;
            await current.CloseOutputAsync(status, result.CloseStatusDescription, limit.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or InvalidOperationException)
        {
            // Already gone.
        }
        if (client == current) InitClient();
        RaiseEvent(kEventClosed);
    }

    private async Task DoSendAsync(byte[]? bytes, int reqID)
    {
        // The request number reaches Lua before the send's report does, even when it fails at once.
        await Task.Yield();
        var succ = false;
        await sendingSemaphore.WaitAsync();
        try
        {
            if (SendableClient() is { } current && bytes is not null)
            {
                await current.SendAsync(new ArraySegment<byte>(bytes), WebSocketMessageType.Binary, true, CancellationToken.None);
                succ = true;
                resetTrigger = 0;
            }
        }
        catch (WebSocketException e)
        {
            RaiseEvent(kEventSendError);
            HandleWSException(e, Timing.Sending);
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            HandleException(e, Timing.Sending);
        }
        finally
        {
            sendingSemaphore.Release();
        }
        NetCallback.Call(sendFunc, "websocket send", reqID, succ);
    }

    private ClientWebSocket? SendableClient() =>
        client is { State: WebSocketState.Open } current && ReferenceEquals(current, connectedClient) ? current : null;

    private void RaiseEvent(int code) => NetCallback.Call(evtFunc, "websocket event", code, null);
}
