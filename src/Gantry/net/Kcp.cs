namespace Gantry.Net;

/// <summary>Receives each datagram a <see cref="Kcp"/> wants on the wire; the span is only valid during the call.</summary>
public interface IKcpOutput
{
    void Output(ReadOnlySpan<byte> datagram);
}

/// <summary>
/// The KCP protocol (an ARQ over datagrams) in message mode: every <see cref="Send"/> is one message,
/// split into fragments of at most <see cref="Mss"/> bytes and put back together by the receiver.
/// It starts with the protocol's defaults (MTU 1400, windows 32/128, 100 ms flush interval, no-delay
/// off, RTO 200 ms with a 100 ms floor, slow-start threshold 2, fast-resend limit 5, dead link after
/// 20 transmissions of one segment). Every public member takes one lock, so input, update, send and
/// receive may come from different threads; <see cref="IKcpOutput.Output"/> is called under it.
/// Segments and their buffers are pooled: steady traffic allocates nothing per segment.
/// </summary>
public sealed class Kcp
{
    public const int DefaultMtu = 1400;
    public const int DefaultSendWindow = 32;
    public const int DefaultReceiveWindow = 128;
    public const int DefaultInterval = 100;
    public const int DefaultRto = 200;
    public const int MinRto = 100;
    public const int NoDelayMinRto = 30;
    public const int MaxRto = 60000;
    public const int InitialSsthresh = 2;
    public const int MinSsthresh = 2;
    public const int FastResendLimit = 5;
    public const int DeadLink = 20;

    /// <summary>A message may have fewer fragments than the protocol's receive window (128), so any peer can hold it whole.</summary>
    public const int MaxFragments = DefaultReceiveWindow - 1;

    private const int ProbeInitial = 7000;
    private const int ProbeLimit = 120000;
    private const int AskSend = 1;
    private const int AskTell = 2;

    private readonly Lock gate = new();
    private readonly IKcpOutput output;
    private readonly byte[] buffer;
    private readonly Queue<KcpSegment> sendQueue = new();
    private readonly List<KcpSegment> sendBuffer = [];
    private readonly Queue<KcpSegment> receiveQueue = new();
    private readonly List<KcpSegment> receiveBuffer = [];
    private readonly Stack<KcpSegment> pool = new();
    private readonly (uint Sn, uint Ts)[] acks = new (uint, uint)[DefaultReceiveWindow];
    private int ackCount;

    private uint sndUna, sndNxt, rcvNxt;
    private uint ssthresh = InitialSsthresh;
    private int rxRttval, rxSrtt;
    private uint rxRto = DefaultRto, rxMinrto = MinRto;
    private uint sndWnd = DefaultSendWindow, rcvWnd = DefaultReceiveWindow, rmtWnd = DefaultReceiveWindow;
    private uint cwnd, incr;
    private int probe;
    private uint current, interval = DefaultInterval, tsFlush = DefaultInterval;
    private bool updated;
    private uint tsProbe, probeWait;
    private int nodelay;
    private uint fastresend;
    private bool nocwnd;
    private bool deadLink;

    public Kcp(uint conv, IKcpOutput output)
    {
        Conv = conv;
        this.output = output;
        buffer = new byte[Mtu];
    }

    public uint Conv { get; }

    public int Mtu => DefaultMtu;

    /// <summary>The largest payload of one segment: the MTU less the header.</summary>
    public int Mss => Mtu - KcpSegment.HeaderSize;

    /// <summary>The largest message <see cref="Send"/> takes.</summary>
    public int MaxMessageSize => MaxFragments * Mss;

    public uint Interval { get { lock (gate) return interval; } }

    public uint Rto { get { lock (gate) return rxRto; } }

    public uint RtoFloor { get { lock (gate) return rxMinrto; } }

    public uint SendWindow { get { lock (gate) return sndWnd; } }

    public uint ReceiveWindow { get { lock (gate) return rcvWnd; } }

    public uint RemoteWindow { get { lock (gate) return rmtWnd; } }

    public uint CongestionWindow { get { lock (gate) return cwnd; } }

    public uint Ssthresh { get { lock (gate) return ssthresh; } }

    public bool NoDelayMode { get { lock (gate) return nodelay != 0; } }

    /// <summary>True once one segment has gone out <see cref="DeadLink"/> times without an acknowledgement.</summary>
    public bool IsDeadLink { get { lock (gate) return deadLink; } }

    /// <summary>Segments sent but not acknowledged, plus those still waiting for the window.</summary>
    public int WaitingToSend { get { lock (gate) return sendBuffer.Count + sendQueue.Count; } }

    /// <summary>
    /// The protocol's speed setting: <paramref name="noDelay"/> 1 lowers the RTO floor to 30 ms and
    /// grows timed-out RTOs by half instead of doubling them; the flush interval is kept within 10 to
    /// 5000 ms; <paramref name="resend"/> resends a segment skipped by that many later acknowledgements
    /// (0 never); <paramref name="noCongestionWindow"/> sends up to the windows alone. A negative value keeps its setting.
    /// </summary>
    public void NoDelay(int noDelay, int intervalMs, int resend, int noCongestionWindow)
    {
        lock (gate)
        {
            if (noDelay >= 0)
            {
                nodelay = noDelay;
                rxMinrto = noDelay != 0 ? (uint)NoDelayMinRto : MinRto;
            }
            if (intervalMs >= 0) interval = (uint)Math.Clamp(intervalMs, 10, 5000);
            if (resend >= 0) fastresend = (uint)resend;
            if (noCongestionWindow >= 0) nocwnd = noCongestionWindow != 0;
        }
    }

    /// <summary>Sets the send and receive windows in segments; the receive window is never below 128; 0 keeps a window.</summary>
    public void WindowSize(int send, int receive)
    {
        lock (gate)
        {
            if (send > 0) sndWnd = (uint)send;
            if (receive > 0) rcvWnd = (uint)Math.Max(receive, DefaultReceiveWindow);
        }
    }

    /// <summary>Queues one message. Returns false, queueing nothing, when it needs more than <see cref="MaxFragments"/> fragments.</summary>
    public bool Send(ReadOnlySpan<byte> message)
    {
        var mss = Mss;
        var count = message.Length <= mss ? 1 : (message.Length + mss - 1) / mss;
        if (count > MaxFragments) return false;
        lock (gate)
        {
            for (var i = 0; i < count; i++)
            {
                var size = Math.Min(message.Length, mss);
                var segment = Rent();
                segment.SetPayload(message[..size]);
                segment.frg = (byte)(count - i - 1);
                sendQueue.Enqueue(segment);
                message = message[size..];
            }
        }
        return true;
    }

    /// <summary>The size of the next whole message, or -1 when none has arrived complete.</summary>
    public int PeekSize()
    {
        lock (gate) return PeekSizeLocked();
    }

    /// <summary>The next whole message as an array of exactly its length, or null when none is complete.</summary>
    public byte[]? ReceiveMessage()
    {
        lock (gate)
        {
            var size = PeekSizeLocked();
            if (size < 0) return null;
            var message = new byte[size];
            Receive(message);
            return message;
        }
    }

    /// <summary>
    /// Feeds one datagram. Returns false, changing nothing, when it is not a well-formed run of
    /// segments of this conversation, or has a push of more fragments than the receive window holds
    /// (such a message could never be read whole and would stop every later one).
    /// <paramref name="nowMs"/>, when given, is the clock at arrival: round trips are then measured
    /// to the moment the acknowledgement came in, not to the last update. Acknowledgements that move
    /// the send window flush at once (after the first update), so a stream is not held to one
    /// window per interval.
    /// </summary>
    public bool Input(ReadOnlySpan<byte> datagram, uint? nowMs = null)
    {
        lock (gate)
        {
            if (!IsWellFormed(datagram)) return false;
            if (nowMs is { } now && Diff(now, current) > 0) current = now;
            var previousUna = sndUna;
            var hasAck = false;
            uint maxAck = 0, latestTs = 0;
            while (datagram.Length >= KcpSegment.HeaderSize)
            {
                var header = new KcpHeader(datagram);
                var payload = datagram.Slice(KcpSegment.HeaderSize, (int)header.Length);
                datagram = datagram[(KcpSegment.HeaderSize + (int)header.Length)..];
                rmtWnd = header.Wnd;
                ParseUna(header.Una);
                ShrinkBuffer();
                switch (header.Cmd)
                {
                    case KcpSegment.CmdAck:
                        if (Diff(current, header.Ts) >= 0) UpdateAck(Diff(current, header.Ts));
                        ParseAck(header.Sn);
                        ShrinkBuffer();
                        if (!hasAck || Diff(header.Sn, maxAck) > 0)
                        {
                            hasAck = true;
                            maxAck = header.Sn;
                            latestTs = header.Ts;
                        }
                        break;
                    case KcpSegment.CmdPush:
                        ReceivePush(header, payload);
                        break;
                    case KcpSegment.CmdWindowAsk:
                        probe |= AskTell;
                        break;
                }
            }
            if (hasAck) ParseFastAck(maxAck);
            if (Diff(sndUna, previousUna) > 0)
            {
                GrowCongestionWindow();
                // The window slid: what it now admits goes out at once, with the acknowledgements
                // owed, instead of waiting for the next interval.
                Flush();
            }
            return true;
        }
    }

    /// <summary>
    /// Advances the protocol's clock to <paramref name="nowMs"/> (milliseconds of a monotonic clock,
    /// wrapping at 2^32) and flushes when the interval has passed.
    /// </summary>
    public void Update(uint nowMs)
    {
        lock (gate)
        {
            current = nowMs;
            if (!updated)
            {
                updated = true;
                tsFlush = current;
            }
            var slap = Diff(current, tsFlush);
            if (slap is >= 10000 or < -10000)
            {
                tsFlush = current;
                slap = 0;
            }
            if (slap < 0) return;
            tsFlush += interval;
            if (Diff(current, tsFlush) >= 0) tsFlush = current + interval;
            Flush();
        }
    }

    private bool IsWellFormed(ReadOnlySpan<byte> datagram)
    {
        if (datagram.Length < KcpSegment.HeaderSize) return false;
        while (datagram.Length >= KcpSegment.HeaderSize)
        {
            var header = new KcpHeader(datagram);
            if (header.Conv != Conv || !header.HasKnownCommand) return false;
            if (header.Length > (uint)(datagram.Length - KcpSegment.HeaderSize)) return false;
            if (header.Cmd == KcpSegment.CmdPush && header.Frg >= rcvWnd) return false;
            datagram = datagram[(KcpSegment.HeaderSize + (int)header.Length)..];
        }
        return datagram.IsEmpty;
    }

    private void ReceivePush(KcpHeader header, ReadOnlySpan<byte> payload)
    {
        if (Diff(header.Sn, rcvNxt + rcvWnd) >= 0) return;
        PushAck(header.Sn, header.Ts);
        if (Diff(header.Sn, rcvNxt) < 0) return;
        var segment = Rent();
        segment.conv = header.Conv;
        segment.cmd = header.Cmd;
        segment.frg = header.Frg;
        segment.wnd = header.Wnd;
        segment.ts = header.Ts;
        segment.sn = header.Sn;
        segment.una = header.Una;
        segment.SetPayload(payload);
        ParseData(segment);
    }

    private int PeekSizeLocked()
    {
        if (receiveQueue.Count == 0) return -1;
        var first = receiveQueue.Peek();
        if (first.frg == 0) return first.length;
        if (receiveQueue.Count < first.frg + 1) return -1;
        var size = 0;
        foreach (var segment in receiveQueue)
        {
            size += segment.length;
            if (segment.frg == 0) break;
        }
        return size;
    }

    private void Receive(Span<byte> target)
    {
        var recover = receiveQueue.Count >= rcvWnd;
        var written = 0;
        while (receiveQueue.Count > 0)
        {
            var segment = receiveQueue.Dequeue();
            segment.Payload.CopyTo(target[written..]);
            written += segment.length;
            var last = segment.frg == 0;
            Return(segment);
            if (last) break;
        }
        MoveReadyToQueue();
        // The peer stopped at a full window; tell it at once that there is room again.
        if (receiveQueue.Count < rcvWnd && recover) probe |= AskTell;
    }

    private void ParseData(KcpSegment segment)
    {
        var sn = segment.sn;
        if (Diff(sn, rcvNxt + rcvWnd) >= 0 || Diff(sn, rcvNxt) < 0)
        {
            Return(segment);
            return;
        }
        var index = receiveBuffer.Count - 1;
        for (; index >= 0; index--)
        {
            var held = receiveBuffer[index].sn;
            if (held == sn)
            {
                Return(segment);
                return;
            }
            if (Diff(sn, held) > 0) break;
        }
        receiveBuffer.Insert(index + 1, segment);
        MoveReadyToQueue();
    }

    private void MoveReadyToQueue()
    {
        var moved = 0;
        while (moved < receiveBuffer.Count)
        {
            var segment = receiveBuffer[moved];
            if (segment.sn != rcvNxt || receiveQueue.Count >= rcvWnd) break;
            receiveQueue.Enqueue(segment);
            rcvNxt++;
            moved++;
        }
        receiveBuffer.RemoveRange(0, moved);
    }

    private void UpdateAck(int rtt)
    {
        if (rxSrtt == 0)
        {
            rxSrtt = rtt;
            rxRttval = rtt / 2;
        }
        else
        {
            var delta = Math.Abs(rtt - rxSrtt);
            rxRttval = (3 * rxRttval + delta) / 4;
            rxSrtt = Math.Max(1, (7 * rxSrtt + rtt) / 8);
        }
        var rto = (uint)rxSrtt + Math.Max(interval, 4 * (uint)rxRttval);
        rxRto = Math.Clamp(rto, rxMinrto, MaxRto);
    }

    private void ShrinkBuffer() => sndUna = sendBuffer.Count > 0 ? sendBuffer[0].sn : sndNxt;

    private void ParseAck(uint sn)
    {
        if (Diff(sn, sndUna) < 0 || Diff(sn, sndNxt) >= 0) return;
        for (var i = 0; i < sendBuffer.Count; i++)
        {
            var segment = sendBuffer[i];
            if (segment.sn == sn)
            {
                sendBuffer.RemoveAt(i);
                Return(segment);
                return;
            }
            if (Diff(sn, segment.sn) < 0) return;
        }
    }

    private void ParseUna(uint una)
    {
        var acknowledged = 0;
        while (acknowledged < sendBuffer.Count && Diff(una, sendBuffer[acknowledged].sn) > 0)
        {
            Return(sendBuffer[acknowledged]);
            acknowledged++;
        }
        sendBuffer.RemoveRange(0, acknowledged);
    }

    private void ParseFastAck(uint sn)
    {
        if (Diff(sn, sndUna) < 0 || Diff(sn, sndNxt) >= 0) return;
        foreach (var segment in sendBuffer)
        {
            if (Diff(sn, segment.sn) < 0) break;
            if (sn != segment.sn) segment.fastack++;
        }
    }

    private void PushAck(uint sn, uint ts)
    {
        // A flood of pushes between two flushes must not grow the list: a full list goes out at once.
        if (ackCount == acks.Length)
        {
            var written = WriteAcks(AdvertisedWindow());
            output.Output(buffer.AsSpan(0, written));
        }
        acks[ackCount++] = (sn, ts);
    }

    private void GrowCongestionWindow()
    {
        if (cwnd >= rmtWnd) return;
        var mss = (uint)Mss;
        if (cwnd < ssthresh)
        {
            cwnd++;
            incr += mss;
        }
        else
        {
            if (incr < mss) incr = mss;
            incr += mss * mss / incr + mss / 16;
            if ((cwnd + 1) * mss <= incr) cwnd = (incr + mss - 1) / mss;
        }
        if (cwnd > rmtWnd)
        {
            cwnd = rmtWnd;
            incr = rmtWnd * mss;
        }
    }

    private uint UnusedWindow() => receiveQueue.Count < rcvWnd ? rcvWnd - (uint)receiveQueue.Count : 0;

    private void Flush()
    {
        if (!updated) return;
        var window = AdvertisedWindow();
        var written = WriteAcks(window);

        UpdateProbe();
        if ((probe & AskSend) != 0) written = WriteControl(written, KcpSegment.CmdWindowAsk, window);
        if ((probe & AskTell) != 0) written = WriteControl(written, KcpSegment.CmdWindowTell, window);
        probe = 0;

        var sendLimit = Math.Min(sndWnd, rmtWnd);
        if (!nocwnd) sendLimit = Math.Min(cwnd, sendLimit);
        while (Diff(sndNxt, sndUna + sendLimit) < 0 && sendQueue.Count > 0)
        {
            var segment = sendQueue.Dequeue();
            segment.conv = Conv;
            segment.cmd = KcpSegment.CmdPush;
            segment.wnd = window;
            segment.ts = current;
            segment.sn = sndNxt++;
            segment.una = rcvNxt;
            segment.resendts = current;
            segment.rto = rxRto;
            segment.fastack = 0;
            segment.xmit = 0;
            sendBuffer.Add(segment);
        }

        var resendAfter = fastresend > 0 ? fastresend : uint.MaxValue;
        var firstRtoSlack = nodelay == 0 ? rxRto >> 3 : 0;
        var lost = false;
        var fastResent = false;
        foreach (var segment in sendBuffer)
        {
            var send = false;
            if (segment.xmit == 0)
            {
                send = true;
                segment.xmit++;
                segment.rto = rxRto;
                segment.resendts = current + segment.rto + firstRtoSlack;
            }
            else if (Diff(current, segment.resendts) >= 0)
            {
                send = true;
                segment.xmit++;
                segment.rto += nodelay == 0 ? Math.Max(segment.rto, rxRto) : (nodelay < 2 ? segment.rto : rxRto) / 2;
                segment.resendts = current + segment.rto;
                lost = true;
            }
            else if (segment.fastack >= resendAfter && segment.xmit <= FastResendLimit)
            {
                send = true;
                segment.xmit++;
                segment.fastack = 0;
                segment.resendts = current + segment.rto;
                fastResent = true;
            }
            if (!send) continue;
            segment.ts = current;
            segment.wnd = window;
            segment.una = rcvNxt;
            written = MakeRoom(written, KcpSegment.HeaderSize + segment.length);
            written += segment.Encode(buffer.AsSpan(written));
            if (segment.xmit >= DeadLink) deadLink = true;
        }
        if (written > 0) output.Output(buffer.AsSpan(0, written));

        if (fastResent)
        {
            ssthresh = Math.Max((sndNxt - sndUna) / 2, MinSsthresh);
            cwnd = ssthresh + resendAfter;
            incr = cwnd * (uint)Mss;
        }
        if (lost)
        {
            ssthresh = Math.Max(cwnd / 2, MinSsthresh);
            cwnd = 1;
            incr = (uint)Mss;
        }
        if (cwnd < 1)
        {
            cwnd = 1;
            incr = (uint)Mss;
        }
    }

    private void UpdateProbe()
    {
        if (rmtWnd != 0)
        {
            tsProbe = 0;
            probeWait = 0;
            return;
        }
        if (probeWait == 0)
        {
            probeWait = ProbeInitial;
            tsProbe = current + probeWait;
        }
        else if (Diff(current, tsProbe) >= 0)
        {
            var wait = Math.Max(probeWait, ProbeInitial);
            probeWait = Math.Min(wait + wait / 2, ProbeLimit);
            tsProbe = current + probeWait;
            probe |= AskSend;
        }
    }

    private ushort AdvertisedWindow() => (ushort)Math.Min(UnusedWindow(), ushort.MaxValue);

    /// <summary>Writes the waiting acknowledgements from the start of the buffer, sending each datagram they fill; returns the bytes left in it.</summary>
    private int WriteAcks(ushort window)
    {
        var written = 0;
        for (var i = 0; i < ackCount; i++)
        {
            written = MakeRoom(written, KcpSegment.HeaderSize);
            KcpSegment.WriteHeader(buffer.AsSpan(written), Conv, KcpSegment.CmdAck, 0, window, acks[i].Ts, acks[i].Sn, rcvNxt, 0);
            written += KcpSegment.HeaderSize;
        }
        ackCount = 0;
        return written;
    }

    private int WriteControl(int written, byte cmd, ushort window)
    {
        written = MakeRoom(written, KcpSegment.HeaderSize);
        KcpSegment.WriteHeader(buffer.AsSpan(written), Conv, cmd, 0, window, 0, 0, rcvNxt, 0);
        return written + KcpSegment.HeaderSize;
    }

    /// <summary>Sends what the buffer holds when <paramref name="needed"/> more bytes would pass the MTU.</summary>
    private int MakeRoom(int written, int needed)
    {
        if (written + needed <= Mtu) return written;
        output.Output(buffer.AsSpan(0, written));
        return 0;
    }

    private KcpSegment Rent() => pool.TryPop(out var segment) ? segment : new KcpSegment(Mss);

    private void Return(KcpSegment segment) => pool.Push(segment);

    /// <summary>Sequence numbers and time stamps wrap, so they are compared by their signed distance.</summary>
    private static int Diff(uint later, uint earlier) => (int)(later - earlier);
}
