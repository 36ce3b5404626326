/*
 * Tracks calls that await a native reply and routes incoming native messages to game-side
 * handlers. Register files a handler under a fresh id, and it leaves the map either through
 * HandleReply or through the timed Sweep. Both remove it under the same lock, so whichever comes
 * first decides the outcome and the other finds nothing. HandleNativeCall takes messages the
 * native side starts and dispatches them by type to an API, a listener or the remote event list.
 * Time-outs are noticed only between StartTimer and StopTimer.
 */
using Gantry.Engine.Loop;
using Gantry.Formats;

namespace Gantry.Sdk.Ostrel;

/// <summary>
/// One engine's bridge: the maps of <see cref="BridgeCore"/>, its time-out sweep and the clock the
/// handlers' ages are read from (the engine's real clock, which only goes forward). The sweep runs
/// on a pool thread under <see cref="_lock"/>, which guards the reply handlers; the other maps
/// belong to the main thread.
/// </summary>
internal sealed class BridgeState
{
    private const int SweepIntervalMilliseconds = 1000;
    // Ids whose handlers timed out, so their late replies are dropped quietly; only the newest are kept.
    private const int ExpiredIdsKept = 1024;

    public readonly Dictionary<long, BridgeCallBack> CallbackMap = [];
    public readonly Dictionary<string, BridgeCallBack> EventMap = [];
    public readonly Dictionary<string, IBridgeAPI> ApiMap = [];
    public readonly Dictionary<string, BridgeAPI> BridgeDelegateMap = [];
    public readonly List<string> LocalEventList = [];
    public readonly List<string> RemoteEventList = [];
    /// <summary>
    /// In milliseconds; the limit for handlers registered with a time-out of zero or less. It is
    /// read at each sweep, so a change also affects handlers already waiting.
    /// </summary>
    public long MaxTimeoutTime = BridgeCore.TIMEOUT_TIME;

    private readonly object _lock = new();
    /// <summary>
    /// Scratch list that Sweep refills on each pass, used only under the lock.
    /// </summary>
    private readonly List<long> CallbackList = [];
    /// <summary>
    /// Holds the same ids as the set below, in order of expiry, so the oldest can be forgotten
    /// first.
    /// </summary>
    private readonly Queue<long> expiredOrder = new();
    private readonly HashSet<long> expired = [];
    private readonly FrameLoop loop;
    private Timer? Timer;

    public BridgeState() => loop = FrameLoop.Current ?? throw new InvalidOperationException("The bridge needs a running engine.");

    public bool IsTimerStarted => Timer is not null;

    /// <summary>
    /// Clock seconds as 100-nanosecond ticks: 2.5 s gives 25,000,000.
    /// </summary>
    private long NowTicks => (long)(loop.Time.Clock.Seconds * TimeSpan.TicksPerSecond);

    public void StartTimer()
    {
        // A repeated start keeps the running timer, so two sweeps are never scheduled side by
        // side.
        if (Timer is not null) return;
        Timer = new Timer(_ => Sweep(), null, SweepIntervalMilliseconds, SweepIntervalMilliseconds);
        LogUtils.D("Start Timer");
    }

    public void StopTimer()
    {
        Timer?.Dispose();
        Timer = null;
    }

    public long Register(BridgeCallBack callBack, long timeout)
    {
        callBack.TimeoutTime = timeout;
        var id = MsgUtils.GetCallBackId();
        lock (_lock)
        {
            while (CallbackMap.ContainsKey(id)) id++;
            // Stamped before the handler enters the map and under the lock, so a sweep cannot
            // measure its age from an unset time.
            callBack.AddTime = NowTicks;
            CallbackMap[id] = callBack;
        }

        return id;
    }

    public void HandleReply(BridgeMsg msg)
    {
        LogUtils.D("HandleNativeCallBack");
        // A success is delivered only for TYPE_CALL, while a failure of any type goes on to its
        // handler.
        if (msg.Code == BridgeCore.SUCCESS && msg.Type != BridgeCore.TYPE_CALL) return;
        // Taking the handler removes it, so a second reply with the same id invokes nothing. The
        // callback then runs outside the lock.
        if (TakeHandler(msg.CallbackId) is not { } handler) return;
        try
        {
            if (msg.Code != BridgeCore.SUCCESS) handler.OnFailed?.Invoke(msg.Code, msg.FailMsg);
            else handler.OnSuccess?.Invoke(msg.Data);
        }
        catch (Exception e)
        {
            LogUtils.E(e.Message + "\n" + e.StackTrace);
        }
    }

    public void HandleNativeCall(BridgeMsg msg)
    {
        LogUtils.D("HandleNativeCall");
        if (msg.Target.Length == 0) return;
        switch (msg.Type)
        {
            case BridgeCore.TYPE_CALL:
                CallApi(msg);
                break;
            case BridgeCore.TYPE_LISTEN:
                // One entry per target however often it is listened to, so a single unlisten
                // clears it.
                if (!RemoteEventList.Contains(msg.Target)) RemoteEventList.Add(msg.Target);
                break;
            case BridgeCore.TYPE_UNLISTEN:
                RemoteEventList.Remove(msg.Target);
                break;
            case BridgeCore.TYPE_EVENT:
                DeliverEvent(msg);
                break;
        }
    }

    private BridgeCallBack? TakeHandler(long id)
    {
        lock (_lock)
        {
            if (CallbackMap.Remove(id, out var handler)) return handler;
            if (!expired.Contains(id)) LogUtils.W("A native reply for the unknown callback id " + id + " was dropped.");
            return null;
        }
    }

    private void CallApi(BridgeMsg msg)
    {
        var context = new OstrelContext(msg);
        // ApiMap wins when both maps hold the target. A BridgeAPI whose delegate is null counts as
        // unregistered, and the caller gets ERROR_UNSUPPORT.
        if (ApiMap.TryGetValue(msg.Target, out var api))
        {
            LogUtils.D("OnCall:" + msg.Target);
            api.OnCall(context, msg.Param);
        }
        else if (BridgeDelegateMap.TryGetValue(msg.Target, out var bridgeApi) && bridgeApi.OnCallBridgeAPI is { } onCall)
        {
            LogUtils.D("OnCallBridgeAPI:" + msg.Target);
            onCall(context, msg.Param);
        }
        else
        {
            var text = "There is No Api Named[" + msg.Target + "],Are you had registered?";
            LogUtils.W(text);
            context.CallBackFailed(BridgeCore.ERROR_UNSUPPORT, text);
        }
    }

    // A listener that throws loses its own event only; the dispatch and later events go on.
    private void DeliverEvent(BridgeMsg msg)
    {
        if (!EventMap.TryGetValue(msg.Target, out var listener) || listener.OnSuccess is not { } onSuccess) return;
        try
        {
            onSuccess(msg.Data);
        }
        catch (Exception e)
        {
            LogUtils.E("The listener of " + msg.Target + " failed: " + e.Message + "\n" + e.StackTrace);
        }
    }

    private void Sweep()
    {
        try
        {
            lock (_lock)
            {
                if (CallbackMap.Count == 0) return;
                CallbackList.Clear();
                // Walks a copy of the keys because ExpireIfDue removes entries from the map during
                // the loop.
                CallbackList.AddRange(CallbackMap.Keys);
                var now = NowTicks;
                foreach (var id in CallbackList) ExpireIfDue(id, now);
            }
        }
        catch (Exception e)
        {
            // An exception escaping a timer callback would end the process, so it stops here.
            LogUtils.D(e.ToString());
        }
    }

    private void ExpireIfDue(long id, long now)
    {
        if (!CallbackMap.TryGetValue(id, out var handler)) return;
        var limit = handler.TimeoutTime > 0 ? handler.TimeoutTime : MaxTimeoutTime;
        // Whole milliseconds, limit included: with a limit of 3000, an age of 3000 stays and 3001
        // expires. With a sweep each second, expiry can come about a second late.
        if ((now - handler.AddTime) / TimeSpan.TicksPerMillisecond <= limit) return;
        CallbackMap.Remove(id);
        RememberExpired(id);
        LogUtils.D("Remove timeout callback:" + id);
        // Queued with the stored loop, since this runs on a pool thread, so OnTimeout runs on the
        // main thread rather than inside the sweep.
        Loom.QueueOnMainThread(loop, () =>
        {
            if (handler.OnTimeout is { } onTimeout) onTimeout();
            else LogUtils.D("Callback onTimeout is null, type: " + handler.GetType().Name);
        });
    }

    private void RememberExpired(long id)
    {
        expired.Add(id);
        expiredOrder.Enqueue(id);
        // The 1025th id pushes out the oldest; a late reply to that one is then logged as unknown.
        if (expiredOrder.Count > ExpiredIdsKept) expired.Remove(expiredOrder.Dequeue());
    }
}
